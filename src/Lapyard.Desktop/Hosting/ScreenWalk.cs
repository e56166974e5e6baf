using DailyChallenges;
using Lapyard.Desktop.Services;
using Lapyard.Game.achievements;
using Lapyard.Game.cars;
using Lapyard.Game.comfort;
using Lapyard.Game.economy;
using Lapyard.Game.persistence;
using Lapyard.Game.presentation;
using Lapyard.Game.rewards;
using Lapyard.Game.shell;
using Lapyard.Game.stats;
using Lapyard.Platform.Engine;
using Quorvex.Module.DoubleSpinner;
using Lapyard.Game.maps;

namespace Lapyard.Desktop.Hosting;

/// <summary>
/// Opens one screen of the first map for a picture of it (--show with --screenshot): the map past
/// its tutorial with a few cars parked, then the screen asked for, opened the way play opens it.
/// The language and UI scale are the data folder's own, so a walk over every screen in every
/// language writes them into fresh folders (bench/screens.sh --walk).
/// </summary>
internal sealed class ScreenWalk(string screen, DesktopServiceSet services)
{
    public static readonly string[] Screens =
        ["map", "shop", "level-up", "unlock", "welcome-back", "ledger", "wheel", "challenges", "settings", "statistics", "achievements", "restore", "rate", "video", "folder", "export", "more", "move"];

    int frame;

    /// <summary>Once a frame before the game's own: lets the map wake, parks cars, then opens the screen.</summary>
    public void BeforeFrame(GameWorld world)
    {
        if (world.Scenes.ActiveScene?.Name != "Main") return;
        frame++;
        using var _ = world.Enter();
        if (frame == 2) Park();
        else if (frame == 4) Open(world);
    }

    static void Park()
    {
        Lapyard.Game.tutorial.TutorialController.Instance?.DeactivateTutorial();
        var game = GameController.Instance!;
        var spots = ParkingController.Instance!.GetParkingSpots();
        int[] levels = [0, 0, 1, 2];
        for (int i = 0; i < Math.Min(levels.Length, spots.Count); i++)
            if (spots[i].CurrCar == null && spots[i].GameObject.ActiveInHierarchy) game.SpawnNewCarFromLoad(spots[i], levels[i]);
    }

    void Open(GameWorld world)
    {
        switch (screen)
        {
            case "shop": ShopPopupController.Instance?.ShowShop(); break;
            case "level-up": LevelPopupController.Instance?.ShowLevelPopup(); break;
            case "unlock": GameController.Instance?.UnlockCar(3, true); break;
            case "welcome-back": IdleEarningsPopupController.Instance?.ShowEarningsPopup(123456.0, TimeSpan.FromMinutes(200)); break;
            case "ledger":
                // Fourteen hours away, eight of them paid, with crates and spins: every line the details can show.
                AwayLedger.Begin("Main", 600, 14 * 3600, 0, 8 * 3600);
                AwayLedger.RecordActive(600, 4_500.0);
                AwayLedger.RecordIdle(8 * 3600, 118_956.0);
                AwayLedger.RecordCrates(3);
                AwayLedger.RecordSpins(2);
                IdleEarningsPopupController.Instance?.ShowEarningsPopup(123456.0, TimeSpan.FromSeconds(14 * 3600 + 600));
                world.Find<LedgerView>()?.ShowDetails(true);
                break;
            case "wheel": DoubleSpinnerController.Instance?.ShowSpinner(); break;
            case "challenges": DailyChallengePrompt.Instance?.OpenPrompt(); break;
            case "settings": FoldoutMenu.Instance?.PressedShowFoldout(); break;
            case "statistics": StatisticsScreen.Instance?.Show(); break;
            case "achievements":
                // Two won, so the picture shows how the language writes their dates.
                foreach (var a in AchievementEngine.Book.Catalogue.achievements.Take(2))
                    AchievementEngine.Book.Record.unlocked[a.id] = new DateTime(2027, 1, 3, 12, 0, 0, DateTimeKind.Utc);
                AchievementGallery.Instance?.Show();
                break;
            case "restore":
                // A save written over once leaves a backup to list.
                Lapyard.Game.persistence.DataController.Instance?.Save();
                Lapyard.Game.persistence.DataController.Instance?.Save();
                RestoreMenu.Instance?.Show();
                break;
            case "rate":
                world.Services.Settings.SetInt(ImprovedRateUsPrompt.CanRequestKey, 1);
                ImprovedRateUsPrompt.Instance?.RequestRateUs();
                break;
            case "video": services.Overlay.Show(30f, _ => { }); break;
            case "folder":
                // The data-folder button, pressed: on a system without an opener, its toast.
                FoldoutMenu.Instance?.PressedShowFoldout();
                world.Find<AboutRow>()?.PressedOpenDataFolder();
                break;
            case "more": ComfortMenu.Instance?.Show(); break;
            case "move":
                // The move row pressed with a new folder beside the data folder on the clipboard
                // (a game on --data-dir offers no move, and says so).
                ComfortMenu.Instance?.Show();
                world.Services.Clipboard.SetText(world.Services.Files.Root + "-moved");
                ComfortMenu.Instance?.PressedMoveFolder();
                break;
            case "export":
                RestoreMenu.Instance?.Show();
                RestoreMenu.Instance?.PressedExport();
                break;
        }
    }
}
