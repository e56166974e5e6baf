using Lapyard.Game.shell;
using Lapyard.Platform.UI;
using Lapyard.Tests.game;

namespace Lapyard.Tests.shell;

/// <summary>The settings menu's last row: the version, the data folder and the button that opens it.</summary>
public sealed class AboutRowScenario
{
    [Fact]
    public void TheMenuShowsTheVersionAndDataFolderAndOpensTheFolderOnlyWhileFoldedOut()
    {
        using var map = new MainMap();
        var row = map.Host.Find<AboutRow>()!;
        Assert.False(map.Host.Run(() => FoldoutMenu.Instance!.IsVisible));

        map.ClickButton("SettingsButton");
        map.Host.Step(20);
        Assert.Equal(map.Host.DataDir, row.folder.Value);
        Assert.StartsWith("Lapyard ", row.version.Value);
        int clicks = map.Played("sfx_button");
        map.ClickButton("OpenDataFolder");
        Assert.Equal(1, map.Host.PlatformInfo.DataFolderOpened);
        Assert.Equal(clicks + 1, map.Played("sfx_button"));

        // Folded in, the row is hidden and a stray call opens nothing (past the button's half-second guard).
        map.Host.Advance(0.6);
        map.ClickButton("SettingsButton");
        map.Host.Step(20);
        map.Host.Run(() => row.PressedOpenDataFolder());
        Assert.Equal(1, map.Host.PlatformInfo.DataFolderOpened);
    }

    [Fact]
    public void WithoutAFolderOpenerTheButtonSaysWhereTheFolderIsAndCopiesThePath()
    {
        using var map = new MainMap();
        map.Host.PlatformInfo.CanOpenDataFolder = false;
        map.ClickButton("SettingsButton");
        map.Host.Step(20);
        map.ClickButton("OpenDataFolder");
        map.Host.Step();

        Assert.Equal(map.Host.DataDir, ((Lapyard.Platform.Services.MemoryClipboard)map.Host.World.Services.Clipboard).Text);
        Assert.Equal(string.Format(AboutRow.FolderCopied, map.Host.DataDir), map.Toast);
        // A message with a path stays long enough to be read, well past a refusal's glance.
        map.Host.Advance(3);
        Assert.NotNull(map.Toast);
        map.Host.Advance(InformationPopupController.MaxShowSeconds);
        Assert.Null(map.Toast);
    }

    /// <summary>
    /// The opener answers some frames later: the game goes on meanwhile, and a refusal still says
    /// where the folder is, even when the menu folded in before the answer came.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnOpenersLateAnswerStillBringsTheFallback(bool opens)
    {
        using var map = new MainMap();
        map.Host.PlatformInfo.AnswersLater = true;
        map.Host.PlatformInfo.CanOpenDataFolder = opens;
        map.ClickButton("SettingsButton");
        map.Host.Step(20);
        map.ClickButton("OpenDataFolder");
        map.Host.Step(10);
        Assert.Null(map.Toast);

        map.Host.Advance(0.6);
        map.ClickButton("SettingsButton");
        map.Host.Step(20);
        Assert.False(map.Host.Run(() => FoldoutMenu.Instance!.IsVisible));
        map.Host.PlatformInfo.AnswerDataFolder();
        map.Host.Step();

        var clipboard = ((Lapyard.Platform.Services.MemoryClipboard)map.Host.World.Services.Clipboard).Text;
        if (opens)
        {
            Assert.Null(map.Toast);
            Assert.Null(clipboard);
        }
        else
        {
            Assert.Equal(string.Format(AboutRow.FolderCopied, map.Host.DataDir), map.Toast);
            Assert.Equal(map.Host.DataDir, clipboard);
        }
    }

    [Theory]
    [InlineData("No more space", InformationPopupController.ShowSeconds)]
    [InlineData("Exported to /home/ann/.local/share/Lapyard/lapyard-export.txt and copied to the clipboard", 5.35f)]
    [InlineData("没有更多空间了", InformationPopupController.ShowSeconds)]
    public void AToastStaysAsLongAsItsMessageTakesToRead(string message, float seconds) =>
        Assert.Equal(seconds, InformationPopupController.ReadingSeconds(message), 1);

    [Fact]
    public void TheVersionIsThePlatformsOwn()
    {
        using var host = Lapyard.Platform.Hosting.HeadlessHost.Create(Lapyard.Game.LapyardGame.Instance, new() { Culture = MainMap.English });
        host.PlatformInfo.Version = "2.3.4";
        using var map = new MainMap(host);
        Assert.Equal("Lapyard 2.3.4", map.Host.Find<AboutRow>()!.version.Value);
    }
}
