using Lapyard.Game.economy;
using Lapyard.Game.shell;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;

namespace Lapyard.Game.presentation;

/// <summary>The popup that greets a newly reached car level with its picture.</summary>
public sealed class UnlockPopupController : Component
{
    public const string Animation = "Unlock";

    public GameObject? popup;
    public Image? carImage;
    public Text? title;
    bool isActive;
    int shownCount;

    public static UnlockPopupController? Instance => GameWorld.Current.Instances.Get<UnlockPopupController>();

    public bool IsActive => isActive;
    /// <summary>How many times the popup was opened in this scene.</summary>
    public int ShownCount => shownCount;

    protected override void OnCreated()
    {
        World.Instances.ClaimFirst(this);
        (popup ?? GameObject).SetActive(false);
    }

    public void ShowUnlockObject(string sprite, bool isArea, bool isPostcard)
    {
        var game = GameController.Instance;
        isActive = true;
        shownCount++;
        var root = popup ?? GameObject;
        root.SetActive(true);
        World.Tweens.PlayForward(root, Animation);
        if (carImage != null) carImage.Sprite = sprite;
        if (game != null) game.UIIsOpen = true;
        World.Services.Sound.Play("sfx_unlock");
        VibrationController.Vibrate(VibrationController.VibrationType.Success);
    }

    public void HideUnlockObject()
    {
        var game = GameController.Instance;
        isActive = false;
        if (game != null) game.UIIsOpen = false;
        World.Services.Sound.Play("sfx_button");
        var root = popup ?? GameObject;
        if (World.Tweens.PlayBackwards(root, Animation) == 0) root.SetActive(false);
    }
}
