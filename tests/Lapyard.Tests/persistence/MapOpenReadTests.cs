using Lapyard.Fixtures;
using Lapyard.Game;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Services;
using Lapyard.Tests.platform;

namespace Lapyard.Tests.persistence;

public class MapOpenReadTests
{
    [Fact]
    public void OpeningTheMapOnAFullSaveReadsTheSaveOnceAndAFocusRegainedAfterASaveReadsItAgain()
    {
        CountingFiles? files = null;
        var host = HeadlessHost.Create(LapyardGame.Instance, new HeadlessOptions
        {
            Culture = System.Globalization.CultureInfo.GetCultureInfo("en-US"),
            WrapFiles = inner => files = new CountingFiles(inner),
        });
        using var _ = host;
        FullMapFixture.LoadAndSave(host);

        // The load and the time-only restore both run as the scene loads and starts.
        files!.Reads.Clear();
        host.LoadScene("Main");
        Assert.Equal(1, files.Reads.Count(n => n == "/data.txt"));
        host.Step();
        Assert.Equal(21, host.FindAll<Lapyard.Game.cars.Car>().Count);

        // Leaving saves the map; coming back reads what was written.
        host.SetFocus(false);
        files.Reads.Clear();
        host.SetFocus(true);
        host.Step();
        Assert.Equal(1, files.Reads.Count(n => n == "/data.txt"));
    }
}
