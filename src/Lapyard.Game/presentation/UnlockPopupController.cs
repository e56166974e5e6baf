using Lapyard.Game.content;
using Lapyard.Game.economy;
using Lapyard.Game.persistence;
using Lapyard.Game.screen;
using Lapyard.Game.shell;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;
using Lapyard.Game.maps;

namespace Lapyard.Game.presentation;

/// <summary>
/// The popup that greets a newly reached car level with its picture, or a newly opened area with
/// its postcard. Reaching the car level that opens the area first shows the car; the postcard
/// follows when that popup closes.
/// </summary>
public sealed class UnlockPopupController : Component
{
    public const string Animation = "Unlock";

    public GameObject? popup;
    public Image? unlockedObject;
    public GameObject? postCardObject;
    /// <summary>The popup's title: it names what was unlocked.</summary>
    public Text? title;
    public bool newArea;
    bool isActive;
    int shownCount;

    ScreenLayer? layer;

    /// <summary>The popup's layer: modal, hides the settings menu and the side buttons.</summary>
    public ScreenLayer Layer => layer ??= new ScreenLayer("unlock", popup ?? GameObject, LayerEffects.Modal | LayerEffects.HidesMenu | LayerEffects.HidesSideButtons);

    public static UnlockPopupController? Instance => GameWorld.Current.Instances.Get<UnlockPopupController>();

    // Collaborators, found on first use and kept (see Collaborators).
    LevelManager? levelManager;
    LevelManager? MapManager => Collaborators.Keep(ref levelManager, this);
    GameController? gameController;
    GameController? Game => Collaborators.Keep(ref gameController, this);

    public bool IsActive => isActive;
    /// <summary>How many times the popup was opened in this scene.</summary>
    public int ShownCount => shownCount;

    protected override void OnCreated()
    {
        World.Instances.ClaimFirst(this);
        (popup ?? GameObject).SetActive(false);
        postCardObject?.SetActive(false);
    }

    protected override void OnStarted()
    {
        MapManager?.UpdateUnlockRequirements();
        // A game loaded with the area's car level reached but the area not yet opened shows the postcard now.
        var game = Game;
        if (game == null || game.areaUnlocked || game.unlockArea == null) return;
        if (game.GetHighestCarLevel() >= game.unlockCarLevel) ShowUnlockObject(game.unlockArea, true, true);
    }

    public void ShowUnlockObject(string _objectToUnlock, bool _showAfterUnlockCar, bool _area)
    {
        MapManager?.UpdateUnlockRequirements();
        var game = Game;
        if (_area)
        {
            if (game != null) game.areaUnlocked = true;
            postCardObject?.SetActive(true);
            unlockedObject?.GameObject.SetActive(false);
        }
        else
        {
            postCardObject?.SetActive(false);
            unlockedObject?.GameObject.SetActive(true);
        }
        if (title != null)
        {
            var heading = _area ? "NEW AREA!" : "NEW CAR!";
            title.Value = heading;
            title.Term = heading;
        }
        ScreenLayers.For(this)?.Show(Layer);
        World.Services.Sound.Play("sfx_unlock");
        VibrationController.Vibrate(VibrationController.VibrationType.Success);

        isActive = true;
        shownCount++;
        var root = popup ?? GameObject;
        root.SetActive(true);
        World.Tweens.PlayForward(root, Animation);
        if (_area && postCardObject?.GetComponent<Image>() is { } postcard) postcard.Sprite = _objectToUnlock;
        else if (!_area && unlockedObject != null) unlockedObject.Sprite = _objectToUnlock;

        if (game != null && game.GetHighestCarLevel() == game.unlockCarLevel && !_showAfterUnlockCar && !game.areaUnlocked)
            newArea = true;
    }

    public void HideUnlockPopup()
    {
        var game = Game;
        isActive = false;
        ScreenLayers.For(this)?.Hide(Layer);
        World.Services.Sound.Play("sfx_button");
        var root = popup ?? GameObject;
        if (World.Tweens.PlayBackwards(root, Animation) == 0) root.SetActive(false);
    }

    /// <summary>Shows the area postcard when the car popup just closed was the one that opens it.</summary>
    public void ShowAreaUnlock()
    {
        MapManager?.UpdateUnlockRequirements();
        if (!newArea) return;
        newArea = false;
        var game = Game;
        if (game?.unlockArea is not { } postcard) return;
        ShowUnlockObject(postcard, false, true);
    }
}
