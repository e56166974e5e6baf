/*
 * Opens and closes the level-up popup and grants its currency reward. ShowLevelPopup activates the
 * root, plays the animation, raises the layer, then picks the unlock pictures by level;
 * HideLevelPopup lowers the layer and plays the same animation backwards. Both return at once
 * without a GameController. The reward is added on showing, not on closing, so show the popup once
 * per level gained.
 */
using Lapyard.Game.cars;
using Lapyard.Game.presentation;
using Lapyard.Game.screen;
using Lapyard.Game.shell;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;
using Quorvex.Zarnith;

namespace Lapyard.Game.economy;

/// <summary>
/// The level-up popup: one more car on the track, one more parking spot, and from level 13 a
/// currency reward of twice the shop price of the level four below the highest unlocked.
/// </summary>
public sealed class LevelPopupController : Component
{
    public const string Animation = "LevelUp";

    public GameObject? popup;
    public GameObject? unlockRaceSpot;
    public GameObject? unlockParkingSpot;
    public GameObject? unlockCurrencyReward;
    public Text? currencyValue;
    public Text? levelLabel;
    bool isActive;

    /// <summary>
    /// Built on the first read of Layer and then reused, so Show and Hide get the same object.
    /// Assign popup before that read; a later change does not reach the layer.
    /// </summary>
    ScreenLayer? layer;

    /// <summary>The popup's layer: modal, hides the settings menu and the side buttons.</summary>
    public ScreenLayer Layer => layer ??= new ScreenLayer("level-up", popup ?? GameObject, LayerEffects.Modal | LayerEffects.HidesMenu | LayerEffects.HidesSideButtons);

    public static LevelPopupController? Instance => GameWorld.Current.Instances.Get<LevelPopupController>();

    public bool IsActive => isActive;

    protected override void OnCreated()
    {
        World.Instances.ClaimFirst(this);
        (popup ?? GameObject).SetActive(false);
    }

    public void ShowLevelPopup()
    {
        var game = GameController.Instance;
        if (game == null) return;
        isActive = true;
        var root = popup ?? GameObject;
        root.SetActive(true);
        World.Tweens.PlayForward(root, Animation);
        ScreenLayers.For(this)?.Show(Layer);
        World.Services.Sound.Play("sfx_unlock");
        VibrationController.Vibrate(VibrationController.VibrationType.Success);
        if (levelLabel != null) levelLabel.Value = game.CurrLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);

        int level = game.CurrLevel;
        if (level > 10 && unlockRaceSpot is { ActiveSelf: true }) unlockRaceSpot.SetActive(false);
        if (level > 12 && unlockParkingSpot is { ActiveSelf: true })
        {
            unlockParkingSpot.SetActive(false);
            unlockCurrencyReward?.SetActive(true);
        }
        // Tests the object, not the level. Once switched on at level 13 it is not switched off
        // here, so later levels pay too; it must start inactive for lower levels to pay nothing.
        if (unlockCurrencyReward is { ActiveSelf: true })
        {
            // The price table is never read below its first row.
            int row = Math.Max(0, game.HighestCarLevelUnlock - 4);
            // With highest unlocked level 10 the row is 6; with 3 it is held at 0.
            var reward = game.GetShopCarPrice(row) * 2;
            if (currencyValue != null) currencyValue.Value = Value.SafeString(reward);
            game.CurrencyToAdd = game.CurrencyToAdd + reward;
        }
    }

    public void HideLevelPopup()
    {
        var game = GameController.Instance;
        if (game == null) return;
        ScreenLayers.For(this)?.Hide(Layer);
        World.Services.Sound.Play("sfx_button");
        // Cleared before the closing animation ends, so IsActive is already false while the popup
        // is still shrinking away.
        isActive = false;
        var root = popup ?? GameObject;
        var backwards = World.Tweens.PlayBackwards(root, Animation);
        // Zero means no animation was there to play back, so the root is switched off directly.
        if (backwards == 0) root.SetActive(false);
        if (game.CurrLevel <= 15) ParkingController.Instance?.LastUnlockedSpot?.PlayUnlockHighlight();
    }
}
