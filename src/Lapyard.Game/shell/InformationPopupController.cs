using System.Numerics;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;

namespace Lapyard.Game.shell;

/// <summary>
/// The toast in the middle of the screen for every refusal of the game ("No more space", …): it
/// pops in with a sound and a warning pulse and hides 0.75 s after the latest message.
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
    /// <summary>Where a message shows, in world units: over the track's infield, where it hides no car and no button.</summary>
    public Vector2 shownAt;

    public string? CurrentText => notificationText?.Value;

    protected override void OnCreated()
    {
        World.Instances.ClaimFirst(this);
        shownScale = Transform.LocalScale;
        // Parked off to the side until the first message.
        Transform.Position = new Vector3(10, 0, Transform.Position.Z);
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
        Transform.Position = new Vector3(shownAt.X, shownAt.Y, Transform.Position.Z);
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
