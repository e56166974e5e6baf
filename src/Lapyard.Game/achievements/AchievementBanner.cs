using System.Collections;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Timing;
using Lapyard.Platform.UI;

namespace Lapyard.Game.achievements;

/// <summary>
/// The small banner under the top bar that announces an achievement ("Achievement: Full house").
/// It shows the queued achievements one at a time and takes no pointer input at all, so it never
/// stops a press or a drag; it sits clear of every button.
/// </summary>
public sealed class AchievementBanner : Component
{
    public const float FadeIn = 0.25f, Hold = 2.6f, FadeOut = 0.35f;
    public const string Prefix = "Achievement:";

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

    IEnumerator Show(Achievement a)
    {
        Shown = a;
        var text = World.Services.Localization;
        if (label != null) label.Value = text.Translate(Prefix) + " " + text.Translate(a.name);
        if (icon != null) icon.Sprite = a.Sprite;
        banner?.SetActive(true);
        for (float t = 0; t < FadeIn; t += World.Time.UnscaledDeltaTime)
        {
            SetAlpha(t / FadeIn);
            yield return Wait.NextFrame;
        }
        SetAlpha(1);
        yield return new WaitRealSeconds(Hold);
        for (float t = 0; t < FadeOut; t += World.Time.UnscaledDeltaTime)
        {
            SetAlpha(1 - t / FadeOut);
            yield return Wait.NextFrame;
        }
        banner?.SetActive(false);
        Shown = null;
        showing = null;
        ShowNext();
    }

    void SetAlpha(float a)
    {
        if (group != null) group.Alpha = Math.Clamp(a, 0, 1);
    }
}
