/*
 * Drives the settings menu's sound rows on a real map and checks three places against each other:
 * the row's label, the values held by the sound service and the stored settings. One test presses
 * the rows in an open menu and then restarts the host, another feeds stored levels straight to
 * SoundSettings, and the last seeds an older setting before the map loads. Restarted state is read
 * through a second MainMap built on the host that Restart returns.
 */
using Lapyard.Game.sound;
using Lapyard.Platform.UI;
using Lapyard.Tests.game;

namespace Lapyard.Tests.shell;

/// <summary>The settings menu's music, effects and background rows: what a press sets, what the service gets, and what a restart keeps.</summary>
public class SoundSettingsScenario
{
    static string Label(MainMap map, string row) =>
        map.Object(row).Children.First(c => c.Name == "Label").GetComponent<Text>()!.Value;

    [Fact]
    public void PressesStepTheVolumesAndARestartKeepsThem()
    {
        // Not a using declaration, because the map is disposed by hand once its host has been
        // restarted into the second map.
        var map = new MainMap();
        Assert.Equal("MUSIC 50%", Label(map, "MusicRow"));
        Assert.Equal((0.5f, 1f, true), (map.Host.Sound.MusicVolume, map.Host.Sound.EffectsVolume, map.Host.Sound.QuietInBackground));
        map.Host.Run(() => Lapyard.Game.shell.FoldoutMenu.Instance!.PressedShowFoldout());
        map.Host.Step(20);
        map.ClickButton("MusicRow");
        map.Host.Advance(0.6);
        map.Host.Click(map.Host.ToScreen(map.Object("EffectsRow").Children.First(c => c.Name == "Switch")));
        map.Host.Advance(0.6);
        map.Host.Click(map.Host.ToScreen(map.Object("QuietRow").Children.First(c => c.Name == "Switch")));
        map.Host.Step();
        Assert.Equal("MUSIC 25%", Label(map, "MusicRow"));
        Assert.Equal("EFFECTS 75%", Label(map, "EffectsRow"));
        Assert.Equal((0.25f, 0.75f, false), (map.Host.Sound.MusicVolume, map.Host.Sound.EffectsVolume, map.Host.Sound.QuietInBackground));

        map.Host.Quit();
        using var again = new MainMap(map.Host.Restart());
        map.Dispose();
        Assert.Equal((0.25f, 0.75f, false), (again.Host.Sound.MusicVolume, again.Host.Sound.EffectsVolume, again.Host.Sound.QuietInBackground));
        Assert.Equal("EFFECTS 75%", Label(again, "EffectsRow"));
    }

    /// <summary>
    /// Levels run 100, 75, 50, 25, 0 and then wrap to 100. A stored value is first brought to the
    /// nearest step, then moved down: 60 reads as 50 and gives 25, 999 reads as 100 and gives 75,
    /// -40 reads as 0 and gives 100.
    /// </summary>
    [Theory]
    [InlineData(100, 75)]
    [InlineData(25, 0)]
    [InlineData(0, 100)]
    [InlineData(-40, 100)]
    [InlineData(999, 75)]
    [InlineData(60, 25)]
    public void APressStepsDownAndATamperedLevelReadsAsTheNearestStep(int stored, int next)
    {
        using var map = new MainMap();
        map.Host.Run(() => map.Host.Settings.SetInt(SoundSettings.MusicKey, stored));
        Assert.Equal(next, map.Host.Run(() => SoundSettings.Next(SoundSettings.Music(map.Host.Settings))));
    }

    /// <summary>
    /// The test stores only the effects switch, as off, and no music level. The music must then
    /// start at 0 instead of its usual 50%.
    /// </summary>
    [Fact]
    public void APlayerWhoHadTheSoundOffStartsWithoutMusic()
    {
        using var host = Lapyard.Platform.Hosting.HeadlessHost.Create(Lapyard.Game.LapyardGame.Instance, new Lapyard.Platform.Hosting.HeadlessOptions { Culture = MainMap.English });
        host.Settings.SetInt(Lapyard.Game.shell.FoldoutMenu.SfxKey, 0);
        host.Settings.Save();
        using var again = new MainMap(host.Restart());
        Assert.Equal(0f, again.Host.Sound.MusicVolume);
        Assert.Equal("MUSIC 0%", Label(again, "MusicRow"));
    }
}
