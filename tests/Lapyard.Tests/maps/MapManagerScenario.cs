/*
 * Runs the game on a headless host through MapWorld and checks how the map manager unlocks,
 * switches and times maps. Each test starts its own world, acts on game objects inside Host.Run,
 * moves time with Host.Advance or the clock, then reads the manager's settings, the log or the
 * files on disk. Index 0 in levelSettings is the scene "Main" and index 1 is "A2_Main". Tests that
 * start from a prepared timing file must write it before the host is created, because the game
 * reads it while starting.
 */
using Lapyard.Game.cars;
using Lapyard.Game.economy;
using Lapyard.Game.persistence;
using Lapyard.Game.rewards;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Services;
using Lapyard.Tests.game;
using Quorvex.Zarnith;
using Lapyard.Game.maps;

namespace Lapyard.Tests.maps;

/// <summary>The map manager on the real maps: unlocks, the map bar, switching and the timing file.</summary>
public sealed class MapManagerScenario
{
    static bool Shown(MapWorld map, int level) => map.Host.Run(() => map.Manager.levelSettings[level].button!.GameObject.ActiveSelf);
    static bool Dot(MapWorld map, int level) => map.Host.Run(() => map.Manager.levelSettings[level].NotificationIcon!.ActiveSelf);

    /// <summary>
    /// Gets to the unlock through the game's own rule: car levels 1 to 14 are unlocked first, then
    /// the manager compares them with its requirements. MapWorld.Unlock, used by other tests, is
    /// the shortcut when the rule itself is not under test.
    /// </summary>
    static void ReachUnlockLevel(MapWorld map) => map.Host.Run(() =>
    {
        for (int l = 1; l <= 14; l++) GameController.Instance!.UnlockCar(l, false);
        LevelManager.Instance!.UpdateUnlockRequirements();
    });

    [Fact]
    public void TheSecondMapAppearsInTheBarAtCarLevelFourteenAndSurvivesACrashRightAfter()
    {
        // Not a using declaration: this world must stay undisposed until the second game has been
        // checked, so that nothing done on disposal can add to the files the second game reads.
        var map = new MapWorld();
        // With a single map unlocked the bar shows no button at all, not even the one for the
        // current map.
        Assert.False(Shown(map, 0) || Shown(map, 1) || Dot(map, 0));
        ReachUnlockLevel(map);
        Assert.True(Shown(map, 0) && Shown(map, 1));
        Assert.False(Shown(map, 2));

        // No focus loss, pause or quit: the process just ends.
        using var again = new MapWorld(HeadlessHost.Create(Lapyard.Game.LapyardGame.Instance, new HeadlessOptions { DataDir = map.Host.DataDir, Culture = MainMap.English }));
        Assert.True(again.Host.Run(() => again.Manager.levelSettings[1].unlocked));
        Assert.True(Shown(again, 1));
        map.Dispose();
    }

    [Fact]
    public void ReachingTheUnlockLevelOnTheLastMapUnlocksNothing()
    {
        using var map = new MapWorld(scene: "A3_Main");
        ReachUnlockLevel(map);
        // The 1 is the map being played; reaching the level here adds no further one.
        Assert.Equal(1, map.Host.Run(() => map.Manager.UnlockedCount));
        Assert.DoesNotContain(map.Host.Log, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void ASwitchShowsTheLoadingScreenSavesTheLeftMapAndOpensTheNewOneWithItsOwnSave()
    {
        using var map = new MapWorld();
        map.Unlock(1);
        // An amount that differs from the 1000 checked on the second map, so a balance carried
        // over or a save mixed up between maps would show.
        map.Host.Run(() => map.Game.CurrCurrency = 5555);
        map.Host.Run(() => map.Manager.LevelButtonPressed(1));
        Assert.True(map.Host.Run(() => map.Manager.LoadingScreenShown && map.Manager.IsLoading));
        map.Host.Run(() => map.Manager.LevelButtonPressed(0)); // a second tap during the switch
        Assert.True(map.Host.StepUntil(() => map.Scene == "A2_Main", 120));
        Assert.Equal(1, map.Host.Run(() => map.Manager.currentLevel));
        Assert.True(map.Host.Files.Exists("/data.txt"));
        // CurrencyToAdd is counted in, so money not yet credited to the balance does not upset the
        // sum.
        Assert.Equal(1000, map.Host.Run(() => (map.Game.CurrCurrency + map.Game.CurrencyToAdd).ToLong()));
        map.Host.Advance(1.5);
        Assert.False(map.Host.Run(() => map.Manager.LoadingScreenShown));

        map.SwitchTo(0);
        Assert.Equal("Main", map.Scene);
        Assert.True(map.Host.Files.Exists("/data_desert.txt"));
        Assert.Equal(5555, map.Host.Run(() => map.Game.CurrCurrency.ToLong()));
    }

    [Fact]
    public void AFocusLossWithAPauseRecordsOneEntryPerMapAndAReturnWithAResumeOneMore()
    {
        using var map = new MapWorld();
        map.Unlock(1);
        int Entries(string scene) => map.Host.Run(() => map.Manager.levelSaveData!.levelData[scene].list.Count);
        // Counts are compared with this baseline, so entries already recorded by the unlock do not
        // matter.
        int main = Entries("Main"), desert = Entries("A2_Main");
        map.Host.SetFocus(false);
        map.Host.SetPaused(true);
        Assert.Equal((main + 1, desert + 1), (Entries("Main"), Entries("A2_Main")));
        // The third map is still locked, so no time is recorded for it.
        Assert.Equal(0, Entries("A3_Main"));
        map.Host.SetPaused(false);
        map.Host.SetFocus(true);
        // The return settles the map shown and starts its timeline afresh; the other map keeps collecting.
        Assert.Equal((0, desert + 2), (Entries("Main"), Entries("A2_Main")));
    }

    [Fact]
    public void TheMapBarSlidesAwayWhileAPopupIsOpen()
    {
        using var map = new MapWorld();
        map.Unlock(1);
        var bar = map.Host.Run(() => LevelButtons.Instance!);
        map.Host.Run(() => Lapyard.Game.rewards.ShopPopupController.Instance!.ShowShop());
        map.Host.Advance(0.5);
        Assert.False(bar.Expanded);
        Assert.True(map.Host.Run(() => bar.Transform.LocalPosition.X) < -200);
        map.Host.Run(() => Lapyard.Game.rewards.ShopPopupController.Instance!.HideShop(false));
        map.Host.Advance(0.5);
        Assert.True(bar.Expanded);
        Assert.Equal(0f, map.Host.Run(() => bar.Transform.LocalPosition.X), 3);
    }

    [Fact]
    public void TappingTheShownMapOnlyClearsItsDot()
    {
        using var map = new MapWorld();
        map.Unlock(1);
        // Clearing the flag alone is not enough: UpdateButtons has to run for the dot to follow
        // it.
        map.Host.Run(() => { map.Manager.levelSettings[0].hasBeenClicked = false; map.Manager.UpdateButtons(); });
        Assert.True(Dot(map, 0));
        map.Host.Run(() => map.Manager.LevelButtonPressed(0));
        Assert.False(Dot(map, 0));
        Assert.False(map.Host.Run(() => map.Manager.IsLoading));
    }

    /// <summary>2 free spots at one crate a minute fill in 120 s; 100 s of hypermode runs out first.</summary>
    [Theory]
    [InlineData(100f, 100.0, LevelSetting.NotificationReason.HypermodeFinished)]
    [InlineData(0f, 120.0, LevelSetting.NotificationReason.None)]
    public void LeavingAMapArmsItsDotForWhicheverComesFirst(float hypermode, double seconds, LevelSetting.NotificationReason reason)
    {
        using var map = new MapWorld();
        map.Unlock(1);
        // All of this has to be in place before the switch, since the reason and the moment for
        // the dot are settled on leaving, as the check right after SwitchTo shows.
        map.Host.Run(() =>
        {
            RandomRewardController.Instance!.crateSpawnFrequency = 1;
            ZN_AdController.Instance!.currHypermodeDuration = hypermode;
            var lot = ParkingController.Instance!;
            GameController.Instance!.SpawnNewCarFromLoad(lot.GetParkingSpotById(0)!, 0);
            GameController.Instance!.SpawnNewCarFromLoad(lot.GetParkingSpotById(1)!, 0);
        });
        map.SwitchTo(1);
        Assert.Equal(reason, map.Host.Run(() => map.Manager.levelSettings[0].notificationReason));
        // Brackets the moment: for 100 s the dot must be absent at 98 s and present at 100.1 s.
        // The clock here starts after SwitchTo returns, so the 2 s margin also absorbs time spent
        // switching.
        map.Host.Advance(seconds - 2);
        Assert.False(Dot(map, 0));
        map.Host.Advance(2.1);
        Assert.True(Dot(map, 0));
        Assert.False(map.Host.Run(() => map.Manager.levelSettings[0].hasBeenClicked));
    }

    /// <summary>
    /// Builds the file as the game stores it, compressed first and encrypted second, and sets the
    /// settings entry that says level data exists.
    /// </summary>
    internal static void WriteTimingFile(string dataDir, string json)
    {
        var files = new FolderFileStore(dataDir);
        files.WriteAllText("/LevelData", EncryptionHelper.Encrypt(StringCompressor.CompressString(json)));
        var settings = new JsonSettingsStore(files, new CapturingLog());
        settings.SetInt("LevelManagerlevelDataExistsKey", 1);
        settings.Save();
    }

    /// <summary>
    /// One timeline without entries. It is a constant because attribute arguments, such as the
    /// InlineData below, accept nothing else.
    /// </summary>
    internal const string Empty = "{\"list\":[],\"hyperModeLeft\":0}";

    [Theory]
    [InlineData("{\"levelData\":{\"keys\":[\"Main\",\"A2_Main\",\"A3_Main\"],\"values\":[" + Empty + "," + Empty + "]}}",
        "there are 3 keys and 2 values after deserialization. Make sure that both key and value types are serializable.")]
    [InlineData("{\"levelData\":{\"keys\":[\"Main\"", "")] // cut short
    public void ATimingFileThatDoesNotLoadIsMovedAsideAndFreshTimelinesKeepWorking(string json, string message)
    {
        var dir = Lapyard.Tests.persistence.SavedMaps.NewDataDir();
        WriteTimingFile(dir, json);
        using var map = new MapWorld(HeadlessHost.Create(Lapyard.Game.LapyardGame.Instance, new HeadlessOptions { DataDir = dir, Culture = MainMap.English }));
        // Exactly one error is allowed. For the file cut short the expected message is empty,
        // which any text contains, so only the prefix is really checked there.
        var error = Assert.Single(map.Host.Log, l => l.Level == LogLevel.Error);
        Assert.StartsWith("Error loading save file!:", error.Text);
        Assert.Contains(message, error.Text);
        Assert.Contains(Directory.GetFiles(dir), f => Path.GetFileName(f).StartsWith("LevelData.damaged-", StringComparison.Ordinal));
        map.PlaceEarningCar();
        map.Away(TimeSpan.FromSeconds(30));
        // The starting 1000 plus 30 s at 10 per second.
        Assert.Equal(1300, map.Host.Run(() => map.Game.CurrCurrency.ToLong()));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void ATimelineOfAMapThatNoLongerExistsIsSkipped()
    {
        var dir = Lapyard.Tests.persistence.SavedMaps.NewDataDir();
        WriteTimingFile(dir, "{\"levelData\":{\"keys\":[\"Main\",\"Old_Map\"],\"values\":[" + Empty + "," + Empty + "]}}");
        using var map = new MapWorld(HeadlessHost.Create(Lapyard.Game.LapyardGame.Instance, new HeadlessOptions { DataDir = dir, Culture = MainMap.English }));
        map.Away(TimeSpan.FromSeconds(30));
        Assert.DoesNotContain(map.Host.Log, l => l.Level == LogLevel.Error);
        // The absence added nothing to the unknown map, yet its key is still kept.
        Assert.Empty(map.Host.Run(() => map.Manager.levelSaveData!.levelData["Old_Map"].list));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void TheTimingFileStaysSmallOverTenThousandFocusChanges()
    {
        using var map = new MapWorld();
        map.Unlock(1);
        for (int i = 0; i < 5000; i++)
        {
            // Calls the manager's handler directly instead of Host.SetFocus, so the other
            // listeners to a focus change are not involved.
            map.Host.Run(() => map.Manager.OnApplicationFocus(false));
            map.Host.Clock.Pass(TimeSpan.FromSeconds(7));
            map.Host.Run(() => map.Manager.OnApplicationFocus(true));
        }
        map.Host.Run(() => map.Manager.OnApplicationFocus(false));
        long size = new FileInfo(Path.Combine(map.Host.DataDir, "LevelData")).Length;
        // 8192 bytes for 10,001 changes is less than one byte each, so entries cannot simply pile
        // up; the lower bound rules out an empty file.
        Assert.InRange(size, 1, 8 * 1024);
    }
}
