using System.Drawing;
using System.Globalization;
using System.Numerics;
using Lapyard.Platform.Services;
using Color = Lapyard.Platform.Rendering.Color;

namespace Lapyard.Desktop.Services;

/// <summary>
/// The stand-alone ad service's "video": a full-window panel with a countdown and a close button.
/// Closing after the countdown has run out counts as watched; closing before it does not. A tap
/// (press and release) on the video panel counts as a click on the advertisement. While it shows it
/// takes every pointer event, so nothing underneath can be tapped. Its texts are terms of the
/// game's locale tables, shown in the player's language when a localisation is given.
/// </summary>
public sealed class AdOverlay(ILocalization? localization = null)
{
    public const string AdvertisementText = "Advertisement";
    public const string RewardInText = "Reward in {0} s";
    public const string RewardEarnedText = "Reward earned: close the video";
    public const string EarlyCloseText = "Closing now earns nothing";

    public const float CanvasWidth = 1080f;
    public const float CanvasHeight = 1920f;

    /// <summary>The close button, top right, large enough to hit with a mouse or a finger.</summary>
    public static readonly RectangleF CloseButton = new(CanvasWidth - 200f, 60f, 160f, 160f);

    /// <summary>The panel that plays the "video"; tapping it clicks the advertisement.</summary>
    public static readonly RectangleF VideoArea = new(90f, 560f, CanvasWidth - 180f, 620f);

    static readonly Color Backdrop = new(0.05f, 0.05f, 0.08f, 0.96f);
    static readonly Color Panel = new(0.16f, 0.18f, 0.26f);
    static readonly Color Stripe = new(0.98f, 0.74f, 0.20f);
    static readonly Color ButtonIdle = new(0.30f, 0.32f, 0.40f);
    static readonly Color ButtonHeld = new(0.45f, 0.48f, 0.58f);
    static readonly Color Soft = new(0.75f, 0.77f, 0.85f);

    Action<bool>? closed;
    Action? clicked;
    float length;
    float elapsed;
    bool pressStartedOnClose;
    bool pressStartedOnVideo;
    bool drivenByWindow;

    public bool IsShowing { get; private set; }

    /// <summary>Seconds left before closing earns the reward; 0 once watched.</summary>
    public float Remaining => IsShowing ? MathF.Max(0f, length - elapsed) : 0f;

    public bool Watched => IsShowing && elapsed >= length;

    /// <summary>
    /// Opens the overlay for a video of <paramref name="seconds"/>. <paramref name="onClosed"/> runs
    /// once when the player closes it, with whether the video was watched to the end;
    /// <paramref name="onClicked"/> runs on every tap of the video panel while it shows.
    /// </summary>
    public void Show(float seconds, Action<bool> onClosed, Action? onClicked = null)
    {
        if (IsShowing) throw new InvalidOperationException("An ad is already showing.");
        length = MathF.Max(0f, seconds);
        elapsed = 0f;
        closed = onClosed;
        clicked = onClicked;
        pressStartedOnClose = false;
        pressStartedOnVideo = false;
        IsShowing = true;
    }

    /// <summary>
    /// Runs the countdown. The service set runs it too, until the window calls this itself; from
    /// then on only the window's calls count, so the countdown never runs at double speed.
    /// </summary>
    public void Update(float unscaledDt)
    {
        drivenByWindow = true;
        Advance(unscaledDt);
    }

    internal void UpdateFromServices(float unscaledDt)
    {
        if (!drivenByWindow) Advance(unscaledDt);
    }

    void Advance(float unscaledDt)
    {
        if (!IsShowing || !(unscaledDt > 0f)) return;
        elapsed = MathF.Min(length, elapsed + unscaledDt);
    }

    /// <summary>
    /// A pointer press (<paramref name="pressed"/> true) or release at a canvas point. A press and a
    /// release both on the close button close the overlay; both on the video panel click it. Every
    /// event is swallowed while showing.
    /// </summary>
    public void HandlePointer(Vector2 canvasPoint, bool pressed)
    {
        if (!IsShowing) return;
        var onClose = CloseButton.Contains(canvasPoint.X, canvasPoint.Y);
        var onVideo = VideoArea.Contains(canvasPoint.X, canvasPoint.Y);
        if (pressed)
        {
            pressStartedOnClose = onClose;
            pressStartedOnVideo = onVideo;
            return;
        }
        var close = pressStartedOnClose && onClose;
        var click = pressStartedOnVideo && onVideo;
        pressStartedOnClose = false;
        pressStartedOnVideo = false;
        if (click) clicked?.Invoke();
        if (close) Close();
    }

    /// <summary>Closes as the close button does (the window's Escape key, say).</summary>
    public void Close()
    {
        if (!IsShowing) return;
        var watched = Watched;
        var callback = closed;
        IsShowing = false;
        closed = null;
        clicked = null;
        callback?.Invoke(watched);
    }

    public void Draw(IOverlayPainter p)
    {
        if (!IsShowing) return;
        p.FillRect(new RectangleF(0, 0, CanvasWidth, CanvasHeight), Backdrop);
        p.DrawText(Translate(AdvertisementText), new Vector2(CanvasWidth / 2, 140f), 56f, Soft);

        // The "video": a panel with a stripe sweeping across it, so the screen visibly plays.
        var video = VideoArea;
        p.FillRect(video, Panel);
        var phase = length > 0 ? elapsed / length : 1f;
        var stripeX = video.X + (video.Width - 120f) * (0.5f + 0.5f * MathF.Sin(elapsed * 2.2f));
        p.FillRect(new RectangleF(stripeX, video.Y, 120f, video.Height), Stripe.WithAlpha(0.35f));
        p.DrawText("Lapyard", new Vector2(CanvasWidth / 2, video.Y + video.Height / 2), 120f, Color.White);

        var bar = new RectangleF(video.X, video.Bottom + 40f, video.Width, 24f);
        p.FillRect(bar, ButtonIdle);
        p.FillRect(new RectangleF(bar.X, bar.Y, bar.Width * phase, bar.Height), Stripe);

        var remaining = (int)MathF.Ceiling(Remaining);
        var message = Watched ? Translate(RewardEarnedText) : Format(RewardInText, remaining);
        p.DrawText(message, new Vector2(CanvasWidth / 2, bar.Bottom + 120f), 64f, Color.White);
        if (!Watched)
            p.DrawText(Translate(EarlyCloseText), new Vector2(CanvasWidth / 2, bar.Bottom + 200f), 44f, Soft);

        p.FillRect(CloseButton, pressStartedOnClose ? ButtonHeld : ButtonIdle);
        p.DrawText("X", new Vector2(CloseButton.X + CloseButton.Width / 2, CloseButton.Y + CloseButton.Height / 2), 96f, Color.White);
    }

    string Translate(string term) => localization?.Translate(term) ?? term;

    string Format(string term, int number)
    {
        var n = number.ToString(CultureInfo.InvariantCulture);
        try { return string.Format(CultureInfo.InvariantCulture, Translate(term), n); }
        catch (FormatException) { return string.Format(CultureInfo.InvariantCulture, term, n); }
    }
}
