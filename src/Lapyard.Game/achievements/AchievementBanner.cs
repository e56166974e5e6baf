using System.Collections;
using Lapyard.Game.economy;
using Lapyard.Game.screen;
using Lapyard.Game.shell;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Timing;
using Lapyard.Platform.UI;

namespace Lapyard.Game.achievements;

/// <summary>
/// The small banner under the top bar that announces an achievement ("Achievement: Full house").
/// It shows the queued achievements one at a time and takes no pointer input at all, so it never
/// stops a press or a drag; it sits clear of the map's buttons, and waits while a popup or the
/// settings menu is open.
/// </summary>
public sealed class AchievementBanner : Component
{
    public const float FadeIn = 0.25f, Hold = 2.6f, FadeOut = 0.35f;
    public const string Format = "Achievement: {0}";

    public GameObject? banner;
    public CanvasGroup? group;
    public Image? icon;
    public Text? label;

    Routine? showing;
    Action<Achievement>? onUnlocked;

    public static AchievementBanner? Instance => GameWorld.Current.Instances.Get<AchievementBanner>();

    /// <summary>The achievement on the banner now, or null while it is hidden.</summary>
    public Achievement? Shown { get; private set; }

    protected override void OnCreated()
    {
        World.Instances.ClaimFirst(this);
        banner?.SetActive(false);
        onUnlocked = _ => ShowNext();
        AchievementEngine.AddOnUnlockedListener(onUnlocked);
    }

    // Banners queued while another map was closing still show on this one.
    protected override void OnStarted() => ShowNext();

    protected override void OnDestroyed()
    {
        if (onUnlocked != null) AchievementEngine.RemoveOnUnlockedListener(onUnlocked);
        onUnlocked = null;
    }

    void ShowNext()
    {
        if (showing != null || IsDestroyed || !IsStarted) return;
        if (!AchievementEngine.PendingBanners.TryDequeue(out var next)) return;
        showing = StartRoutine(Show(next));
    }

    /// <summary>
    /// A popup or the settings menu is open: the banner would sit over their buttons, so it waits
    /// (hidden) until they close, and then shows in full.
    /// </summary>
    public static bool Covered => ScreenLayers.Instance is { AnythingModalOpen: true };

    IEnumerator Show(Achievement a)
    {
        Shown = a;
        if (icon != null) icon.Sprite = a.Sprite;
        bool done = false;
        while (!done)
        {
            banner?.SetActive(false);
            yield return new WaitWhile(() => Covered);
            // Written as it appears, so a language chosen while it waited is the one it speaks.
            string code = Write(a);
            SetAlpha(0);
            banner?.SetActive(true);
            float t = 0;
            for (; t < FadeIn + Hold && !Covered; t += World.Time.UnscaledDeltaTime)
            {
                code = Rewrite(a, code);
                SetAlpha(t / FadeIn);
                yield return Wait.NextFrame;
            }
            if (Covered) continue;
            for (t = 0; t < FadeOut && !Covered; t += World.Time.UnscaledDeltaTime)
            {
                code = Rewrite(a, code);
                SetAlpha(1 - t / FadeOut);
                yield return Wait.NextFrame;
            }
            done = true;
        }
        banner?.SetActive(false);
        Shown = null;
        showing = null;
        ShowNext();
    }

    string Write(Achievement a)
    {
        var text = World.Services.Localization;
        if (label != null) label.Value = Localized.Format(text, Format, text.Translate(a.name));
        return text.CurrentCode;
    }

    string Rewrite(Achievement a, string writtenIn) =>
        World.Services.Localization.CurrentCode == writtenIn ? writtenIn : Write(a);

    void SetAlpha(float a)
    {
        if (group != null) group.Alpha = Math.Clamp(a, 0, 1);
    }
}
