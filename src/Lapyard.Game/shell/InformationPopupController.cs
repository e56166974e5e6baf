using System.Numerics;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;

namespace Lapyard.Game.shell;

/// <summary>
/// The toast for every refusal of the game ("No more space", …): it pops in with a sound and a
/// warning pulse and hides 0.75 s after the latest message. It lives on a canvas above the popups,
/// so a refusal made while a popup is open is seen too.
/// </summary>
public sealed class InformationPopupController : Component
{
    public const float ShowSeconds = 0.75f;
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
        Invoke(nameof(HideNotification), ShowSeconds, HideNotification);

        World.Tweens.KillTarget(GameObject);
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalScale = Vector3.Zero;
        if (group != null) group.Alpha = 0f;
        World.Tweens.Scale(GameObject, shownScale, 0.25f);
        World.Tweens.Fade(GameObject, 1f, 0.25f);

        World.Services.Sound.Play("sfx_cancel");
        VibrationController.Vibrate(VibrationController.VibrationType.Warning);
        isActive = true;
        if (notificationText != null) notificationText.Value = World.Services.Localization.Translate(text);
    }

    public void HideNotification()
    {
        World.Tweens.Fade(GameObject, 0f, 0.25f);
        Invoke(HiddenCall, 0.25f, () => isActive = false);
    }
}
