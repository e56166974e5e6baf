/*
 * Checks the version the program reports and how the desktop platform service opens the data
 * folder. DesktopPlatformInfo takes its launcher as a delegate, so the tests of OpenDataFolder
 * record, fail or stall the launch without starting a program; the last test calls Launch itself
 * and starts a real process. xUnit builds a new instance for each test case, so the folder is made
 * before the case runs and Dispose deletes it afterwards with whatever the case put inside.
 */
using System.Xml.Linq;
using Lapyard.Desktop;
using Lapyard.Desktop.Services;
using Lapyard.Platform.Hosting;

namespace Lapyard.Tests.desktop;

/// <summary>The version a player sees, and opening the data folder.</summary>
public sealed class ReleaseInfoTests : IDisposable
{
    readonly string dir = TemporaryDataFolders.MakeCreated("release");

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void TheVersionIsTheOneWrittenInTheBuildProperties()
    {
        // Climbs from the test binaries to the nearest folder holding the build properties, so the
        // test has to run from inside the source tree. Past the root, Parent is null and the
        // assertion below fails.
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder != null && !File.Exists(Path.Combine(folder.FullName, "Directory.Build.props"))) folder = folder.Parent;
        Assert.NotNull(folder);
        var written = XDocument.Load(Path.Combine(folder.FullName, "Directory.Build.props")).Descendants("Version").Single().Value;
        Assert.Equal(written, AppVersion.Current);
        Assert.Equal("Lapyard " + written, AppVersion.Line);
    }

    [Fact]
    public void VersionIsAnOptionOfItsOwn()
    {
        var (o, error) = Options.Parse(["--version"]);
        Assert.Null(error);
        Assert.True(o!.ShowVersion);
        Assert.Contains("--version", Options.Usage);
    }

    /// <summary>The folder goes to the opener as its one argument; a folder that is gone is not opened.</summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("with space; rm -rf ~", true)]
    [InlineData("gone", false)]
    public async Task OpeningTheDataFolderPassesItAsOneArgument(string sub, bool opens)
    {
        // An empty sub means dir itself, which exists already, so creating it again does nothing.
        // The folder "gone" is only named and never made. The name with a space and a semicolon
        // must come through as one string, equal to the full path.
        var folder = sub.Length == 0 ? dir : Path.Combine(dir, sub);
        if (opens) Directory.CreateDirectory(folder);
        var launched = new List<(string Program, string Argument)>();
        var log = new CapturingLog();
        var platform = new DesktopPlatformInfo(log, (p, a) => launched.Add((p, a)), dataDir: folder);
        Assert.Equal(opens, await platform.OpenDataFolder());
        if (opens) Assert.Equal(Path.GetFullPath(folder), Assert.Single(launched).Argument);
        else
        {
            Assert.Empty(launched);
            Assert.Contains(log.Lines, l => l.Text.Contains("Could not open the data folder"));
        }
    }

    [Fact]
    public async Task AnOpenerThatCannotStartIsLoggedNotThrown()
    {
        var log = new CapturingLog();
        var platform = new DesktopPlatformInfo(log, (_, _) => throw new System.ComponentModel.Win32Exception(2, "No such file"), dataDir: dir);
        Assert.False(await platform.OpenDataFolder());
        Assert.Contains(log.Lines, l => l.Text.Contains("No such file"));
    }

    /// <summary>The opener's moment to fail is waited out away from the caller, which gets the answer later.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task TheCallerDoesNotWaitForTheOpenersVerdict(bool fails)
    {
        // The launcher blocks on this event until the test sets it, so the check that the answer
        // is still pending does not depend on timing. If OpenDataFolder ran the launcher on the
        // caller's thread, the call would sit out the 30 seconds and that check would fail.
        using var deciding = new ManualResetEventSlim();
        var log = new CapturingLog();
        var platform = new DesktopPlatformInfo(log, (_, _) =>
        {
            deciding.Wait(TimeSpan.FromSeconds(30));
            if (fails) throw new InvalidOperationException("xdg-open exited with code 3");
        }, dataDir: dir);
        var answer = platform.OpenDataFolder();
        Assert.False(answer.IsCompleted);
        deciding.Set();
        Assert.Equal(!fails, await answer);
        Assert.Equal(fails, log.Lines.Any(l => l.Text.Contains("exited with code 3")));
    }

    [Theory]
    [InlineData("false", false)]
    [InlineData("true", true)]
    public void AnOpenerThatGivesUpAtOnceCountsAsNotOpened(string opener, bool opened)
    {
        // The rows name the Unix commands false and true, which ignore their arguments and exit
        // with 1 and 0. On Windows the case returns early and passes without checking anything.
        if (OperatingSystem.IsWindows()) return;
        var e = Record.Exception(() => DesktopPlatformInfo.Launch(opener, dir));
        Assert.Equal(opened, e == null);
        if (!opened) Assert.Contains("exited with code 1", e!.Message);
    }
}
