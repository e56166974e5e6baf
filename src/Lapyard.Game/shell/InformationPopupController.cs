using System.Numerics;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;

namespace Lapyard.Game.shell;

/// <summary>
/// The toast for every refusal of the game ("No more space", …): it pops in with a sound and a
/// warning pulse and hides 0.75 s after the latest message, or later for a message too long to read
/// in that time (see <see cref="ReadingSeconds"/>). It lives on a canvas above the popups,
/// so a refusal made while a popup is open is seen too.
/// </summary>
public sealed class InformationPopupController : Component
{
    public const float ShowSeconds = 0.75f;
    /// <summary>The longest a message stays, however long it is.</summary>
    public const float MaxShowSeconds = 12f;
    /// <summary>Characters a message may have and still be read in <see cref="ShowSeconds"/>.</summary>
    const int GlanceCharacters = 20;
    /// <summary>Characters read in a second past the first glance (a wide CJK character counts twice).</summary>
    const float CharactersPerSecond = 15f;
    const string HiddenCall = "Hidden";

    public Text? notificationText;
    public CanvasGroup? group;
    bool isActive;
    Vector3 shownScale = Vector3.One;

    public static InformationPopupController? Instance => GameWorld.Current.Instances.Get<InformationPopupController>();

    public bool IsActive { get => isActive; set => isActive = value; }
    /// <summary>How far to the side the toast waits, in canvas pixels, between messages.</summary>
    public static readonly Vector3 ParkedOffset = new(2000, 0, 0);

    public string? CurrentText => notificationText?.Value;

    protected override void OnCreated()
    {
        World.Instances.ClaimFirst(this);
        shownScale = Transform.LocalScale;
        // Parked off to the side until the first message.
        Transform.LocalPosition = ParkedOffset;
        if (group != null) group.Alpha = 0f;
        Transform.LocalScale = Vector3.Zero;
    }

    public void ShowNotification(string text)
    {
        // A toast shown while the last one fades must not be switched off by that fade's end.
        CancelInvoke(nameof(HideNotification));
        CancelInvoke(HiddenCall);
        var shown = World.Services.Localization.Translate(text);
        Invoke(nameof(HideNotification), ReadingSeconds(shown), HideNotification);

        World.Tweens.KillTarget(GameObject);
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalScale = Vector3.Zero;
        if (group != null) group.Alpha = 0f;
        World.Tweens.Scale(GameObject, shownScale, 0.25f);
        World.Tweens.Fade(GameObject, 1f, 0.25f);

        World.Services.Sound.Play("sfx_cancel");
        VibrationController.Vibrate(VibrationController.VibrationType.Warning);
        isActive = true;
        if (notificationText != null) notificationText.Value = shown;
    }

    /// <summary>
    /// How long a message stays: <see cref="ShowSeconds"/> for a short refusal, and for a longer one
    /// (a file's path, an explanation) as long as it takes to read, up to <see cref="MaxShowSeconds"/>.
    /// </summary>
    public static float ReadingSeconds(string text)
    {
        int weight = 0;
        foreach (var c in text ?? "") weight += c is >= '\u2E80' and <= '\u9FFF' or >= '\uAC00' and <= '\uD7AF' or >= '\uFF00' and <= '\uFFEF' ? 2 : 1;
        return Math.Min(MaxShowSeconds, ShowSeconds + Math.Max(0, weight - GlanceCharacters) / CharactersPerSecond);
    }

    public void HideNotification()
    {
        World.Tweens.Fade(GameObject, 0f, 0.25f);
        Invoke(HiddenCall, 0.25f, () => isActive = false);
    }
}
