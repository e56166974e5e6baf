/*
 * Starts the map on saves that are not regular files, too large, out of numeric range, crammed
 * with entries or dated ahead of the clock. Each test puts the bad save under SavePath in a new
 * data folder, lets a MainMap load it, then reads the balance label, the game's fields and the
 * log. A balance of "1,000" is that of a new game and so shows that the save was refused. Where
 * the way back to disk matters, a save is forced after the load and the result is read again.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using Lapyard.Game.persistence;
using Lapyard.Platform.Services;
using Lapyard.Tests.game;
using Quorvex.Zarnith;
using static Lapyard.Tests.persistence.SavedMaps;

namespace Lapyard.Tests.persistence;

/// <summary>Saves made to hurt: device files and pipes, numbers past any amount, lists of a million entries.</summary>
public class HostileSaveTests
{
    /// <summary>
    /// The two devices never reach an end of file, and opening a pipe for reading blocks until
    /// something opens it for writing.
    /// </summary>
    public enum Special { ZeroDevice, RandomDevice, Pipe }

    /// <summary>
    /// The folder must exist and the path must still be free, because neither a link nor a pipe can
    /// be made over an existing name.
    /// </summary>
    static void MakeSpecial(string path, Special kind)
    {
        switch (kind)
        {
            case Special.ZeroDevice: File.CreateSymbolicLink(path, "/dev/zero"); break;
            case Special.RandomDevice: File.CreateSymbolicLink(path, "/dev/urandom"); break;
            case Special.Pipe:
                // Waiting matters: a map started before mkfifo finishes would find no save at all
                // and log no error.
                using (var p = Process.Start("mkfifo", [path])) p.WaitForExit();
                break;
        }
    }

    /// <summary>
    /// Checks four things in turn: the load returns, it reports the file, it leaves it under its
    /// name, and a later save still gives readable JSON.
    /// </summary>
    [Theory]
    [InlineData(Special.ZeroDevice)]
    [InlineData(Special.RandomDevice)]
    [InlineData(Special.Pipe)]
    public async Task ADeviceOrPipeUnderTheSavesNameStartsAFreshMapAtOnceAndIsNotMoved(Special kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = NewDataDir();
        Directory.CreateDirectory(dir);
        MakeSpecial(dir + SavePath, kind);

        // A hang here would be the fault itself; the load must come back.
        var start = Task.Run(() => new MainMap(NewHost(dir)));
        // An endless or blocked load ends the test with a TimeoutException, though the task itself
        // is not cancelled by it.
        var map = await start.WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal("1,000", map.Label("Balance"));
        Assert.Contains(map.Errors, l => l.Text.StartsWith(SaveDataUtility.LoadErrorText) && l.Text.Contains("not a regular file"));
        Assert.Empty(Directory.GetFiles(dir, "data.txt.damaged-*"));
        // Losing focus makes the map save, so the parse below reads what was written under the
        // name the device or pipe had.
        map.Host.SetFocus(false);
        Assert.NotNull(JsonNode.Parse(ReadSaveJson(dir)));
    }

    [Fact]
    public void AFileTooBigToBeASaveIsRefusedBeforeItIsReadAndMovedAside()
    {
        var dir = NewDataDir();
        Directory.CreateDirectory(dir);
        // One byte past the limit is the smallest size that must be refused. SetLength reaches it
        // without the test writing that many bytes.
        using (var f = File.Create(dir + SavePath)) f.SetLength(FileLimits.MaxReadBytes + 1);
        var map = new MainMap(NewHost(dir));
        Assert.Equal("1,000", map.Label("Balance"));
        Assert.Single(Directory.GetFiles(dir, "data.txt.damaged-*"));
    }

    /// <summary>
    /// An amount is mantissa times ten to the exponent. 2.5e12 with exponent -3 is 2.5e9, held as
    /// 2500 with exponent 6, and 5e300 with -300 is simply 5. Amounts past the top end at 999,999
    /// with exponent 309, and those far below one end at 0.
    /// </summary>
    [Theory]
    [InlineData(1e308, int.MinValue, 0d, 0L)]
    [InlineData(1e308, long.MaxValue, 999_999d, 309L)]
    [InlineData(1e308, long.MinValue, 0d, 0L)]
    [InlineData(1e308, 300L, 999_999d, 309L)]
    [InlineData(5e300, -300L, 5d, 0L)]
    [InlineData(2.5e12, -3L, 2500d, 6L)]
    public void ASavedAmountPastAnyTheGameReachesLoadsClampedAndNormalisedWithAWarning(double mantissa, long exponent, double expectedValue, long expectedExponent)
    {
        var dir = NewDataDir();
        // The R format writes a double so that it parses back to the same value, which the extreme
        // rows depend on.
        WriteSave(dir, $$"""{ "currentCurrencyVal": {{mantissa:R}}, "currentCurrencyExp": {{exponent}}, "lifetimeEarningsVal": {{mantissa:R}}, "lifetimeEarningsExp": {{exponent}} }""".Replace("E+", "E"), plain: true);
        var map = new MainMap(NewHost(dir));
        var balance = map.Game.CurrCurrency;
        Assert.InRange(balance.coreExponent, 0, GameData.MaxExponent);
        Assert.True(double.IsFinite(balance.coreValue));
        var expected = GameData.GetValueByCore(expectedValue, expectedExponent);
        Assert.Equal(expected.ToString(), balance.ToString());
        Assert.Equal(expected.ToString(), map.Game.LifetimeEarnings.ToString());
        Assert.Contains(map.Host.Warnings(), l => l.Text.StartsWith("Save: currentCurrency") && l.Text.Contains("outside the amounts"));
        Assert.DoesNotContain("∞", map.Label("Balance"));
    }

    /// <summary>
    /// These rows keep their amount and change only its form: the exponent becomes a multiple of
    /// three, and above exponent 0 the value lies from 1,000 to under 1,000,000. So 123 with
    /// exponent 7 is 1.23e9 and loads as 1230 with exponent 6, while zero drops its exponent.
    /// </summary>
    [Theory]
    [InlineData(1e308, 0L, 100_000d, 303L)]
    [InlineData(1.5, 12L, 1500d, 9L)]
    [InlineData(123d, 7L, 1230d, 6L)]
    [InlineData(5e7, 3L, 50_000d, 6L)]
    [InlineData(2e6, 0L, 2000d, 3L)]
    [InlineData(999.5, 3L, 999_500d, 0L)]
    [InlineData(0d, 9L, 0d, 0L)]
    public void AnUnnormalisedAmountLoadsNormalisedAndReadsTheSameAfterAResave(double mantissa, long exponent, double expectedValue, long expectedExponent)
    {
        var dir = NewDataDir();
        WriteSave(dir, $$"""{ "currentCurrencyVal": {{mantissa:R}}, "currentCurrencyExp": {{exponent}}, "lifetimeEarningsVal": {{mantissa:R}}, "lifetimeEarningsExp": {{exponent}} }""".Replace("E+", "E"), plain: true);
        var map = new MainMap(NewHost(dir));
        void AssertNormal(Value v)
        {
            Assert.Equal(expectedExponent, v.coreExponent);
            // The tolerance grows with the value, and its floor of 1e-9 serves the zero row, where
            // a relative one would be nothing.
            Assert.Equal(expectedValue, v.coreValue, Math.Max(1e-9, expectedValue * 1e-12));
        }
        AssertNormal(map.Game.CurrCurrency);
        AssertNormal(map.Game.LifetimeEarnings);
        string label = map.Label("Balance");
        // Written out in full, 1e308 would take 309 digits, so a short label shows that the
        // notation was applied.
        Assert.True(label.Length < 12, "the balance reads " + label);

        map.Host.Run(() => DataController.Instance!.Save());
        map.Host.Quit();
        var again = new MainMap(map.Host.Restart());
        AssertNormal(again.Game.CurrCurrency);
        Assert.Equal(label, again.Label("Balance"));
    }

    /// <summary>
    /// Counterpart to the clamping test: the value is compared exactly, so even a rounding on load
    /// would fail here.
    /// </summary>
    [Fact]
    public void AnAmountWithinReachLoadsUntouchedAndSilently()
    {
        var dir = NewDataDir();
        WriteSave(dir, """{ "currentCurrencyVal": 123456.5, "currentCurrencyExp": 300 }""", plain: true);
        var map = new MainMap(NewHost(dir));
        Assert.Equal((123456.5, 300L), (map.Game.CurrCurrency.coreValue, map.Game.CurrCurrency.coreExponent));
        Assert.DoesNotContain(map.Host.Warnings(), l => l.Text.Contains("outside the amounts"));
    }

    [Fact]
    public void AMillionListEntriesAreReadOnlyAsFarAsTheLotAndABoundGoAndLoggedOnce()
    {
        // Applies to the two number lists; the parking list gets a quarter as many, with ids
        // running 0 to 39 over and over.
        const int huge = 1_000_000;
        var json = new StringBuilder("""{ "carsBought": [""");
        for (int i = 0; i < huge; i++) json.Append(i == 0 ? "3" : ",1");
        json.Append("""], "discountCars": [""");
        for (int i = 0; i < huge; i++) json.Append(i == 0 ? "0" : ",0");
        json.Append("""], "parkingSpotsData": [""");
        // As many parking entries as fit under the read limit beside the two lists.
        for (int i = 0; i < huge / 4; i++)
            json.Append(i == 0 ? "" : ",").Append("""{"spotId":""").Append(i % 40).Append(""","isActive":true}""");
        json.Append("] }");
        var dir = NewDataDir();
        WriteSave(dir, json.ToString(), plain: true);

        var map = new MainMap(NewHost(dir));
        // The upper bound fails a load that logs one warning for each surplus entry.
        Assert.InRange(map.Host.Warnings().Count(), 1, 40);
        Assert.Contains(map.Host.Warnings(), l => l.Text.Contains($"has {huge} entries"));
        Assert.Contains(map.Host.Warnings(), l => l.Text.Contains("parking entries for a lot of"));

        map.Host.SetFocus(false);
        var saved = JsonNode.Parse(ReadSaveJson(dir))!;
        Assert.InRange(saved["carsBought"]!.AsArray().Count, 1, GameData.MaxListEntries);
        Assert.InRange(saved["discountCars"]!.AsArray().Count, 1, GameData.MaxListEntries);
        // Each number list alone was about two million characters in the file that was loaded.
        Assert.True(new FileInfo(dir + SavePath).Length < 200_000, "the save was written back huge");
    }

    [Theory]
    [InlineData(3600, 600f, 120f)]
    [InlineData(3 * 86400, 600f, 120f)]
    [InlineData(1, 14400f, 300f)]
    public void AClockThatWentBackNeitherLengthensACooldownNorAddsHypermode(int secondsAhead, float spin, float hyper)
    {
        // The save's instant lies ahead of the clock that loads it: the clock was moved back while away.
        var dir = NewDataDir();
        // The host comes before the save here because the saved instant is counted from this
        // host's clock.
        var host = NewHost(dir);
        var ahead = host.Clock.UtcNow.AddSeconds(secondsAhead).ToFileTimeUtc();
        // timeString is JSON held as text inside the JSON, hence the escaped quotes. Its value is
        // a Windows file time, in steps of 100 nanoseconds.
        WriteSave(dir, $$"""{ "timeString": "{\"value\":{{ahead}}}", "freeSpinCooldown": {{spin}}, "hypermodeDurationLeft": {{hyper}} }""", plain: true);
        var map = new MainMap(host);
        Assert.Equal(spin, map.Game.FreeSpinCooldown);
        // Hypermode runs on from the loaded time: one frame of it has passed since.
        Assert.InRange(map.Host.Run(() => Lapyard.Game.rewards.ZN_AdController.Instance!.currHypermodeDuration), hyper - 0.05f, hyper);
        // Asks the calculation directly, saved instant first: one that lies ahead counts as no
        // time away, not as a negative time.
        Assert.Equal(0, GameData.TimeAway(host.Clock.UtcNow.AddSeconds(secondsAhead), host.Clock.UtcNow));
    }
}
