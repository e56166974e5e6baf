using Lapyard.Game.economy;
using Lapyard.Game.persistence;
using Lapyard.Game.rewards;
using Lapyard.Game.shell;
using Lapyard.Platform.Hosting;
using Lapyard.Game.maps;

namespace Lapyard.Desktop.Hosting;

/// <summary>
/// Short scripted moments on a map, for a screenshot of screens that meet: the rate prompt over the
/// open shop (asked for when the upgrade offer over it is declined) and the shop after "later"; the
/// welcome-back popup over the folded-out settings menu and the menu after COLLECT; the desk strip
/// with three cars racing, at the edge or corner kept in the settings (and with the level-up popup
/// waiting behind it). Each step runs
/// through the controllers' own handlers, as the buttons would, a set number of frames after the map started.
/// </summary>
internal sealed class ScreenshotScenario(string name)
{
    public static readonly string[] Names = ["rate-over-shop", "rate-over-shop-later", "idle-over-menu", "idle-over-menu-collect", "desk", "desk-waiting"];

    int frame = -1;

    /// <summary>Before each game frame: counts frames from the map's first, and acts on the ones the scenario names.</summary>
    public void BeforeFrame(GameWorld world)
    {
        using var scope = world.Enter();
        if (GameController.Instance is not { IsStarted: true } game) return;
        frame++;
        if (name.StartsWith("desk", StringComparison.Ordinal))
        {
            Desk(frame);
            if (name == "desk-waiting" && frame == 60) LevelPopupController.Instance?.ShowLevelPopup();
            return;
        }
        bool rate = name.StartsWith("rate", StringComparison.Ordinal);
        switch (frame)
        {
            case 1:
                Lapyard.Game.tutorial.TutorialController.Instance?.DeactivateTutorial();
                if (rate) ShopPopupController.Instance?.ShowShop();
                else FoldoutMenu.Instance?.PressedShowFoldout();
                break;
            case 30:
                if (rate) UpgradeCarPopup.Instance?.ShowUpgradeCar(game.GetIsoSprite(0));
                else IdleEarningsPopupController.Instance?.ShowEarningsPopup(48250, TimeSpan.FromMinutes(192));
                break;
            case 70:
                // "No thanks": the first closed offer asks for a rating.
                if (rate) UpgradeCarPopup.Instance?.HideUpgradeCar();
                break;
            case 110:
                if (name == "rate-over-shop-later") ImprovedRateUsPrompt.Instance?.PressedLater();
                else if (name == "idle-over-menu-collect") IdleEarningsPopupController.Instance?.HideEarningsPopup();
                break;
        }
    }

    static void Desk(int frame)
    {
        if (frame == 1)
        {
            Lapyard.Game.tutorial.TutorialController.Instance?.DeactivateTutorial();
            if (GameController.Instance is not { } game || Lapyard.Game.cars.ParkingController.Instance is not { } lot) return;
            for (int i = 0; i < 3; i++)
                if (lot.GetParkingSpotById(i) is { } spot) game.SpawnNewCarFromLoad(spot, 1 + i).HandleRaceStart(false);
        }
        if (frame == 30) Lapyard.Game.desk.DeskMode.Instance?.Enter();
    }
}
