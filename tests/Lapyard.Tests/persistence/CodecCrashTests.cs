using System.Diagnostics;
using System.Reflection;
using Lapyard.Game.persistence;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Services;

namespace Lapyard.Tests.persistence;

/// <summary>
/// A child process saves in a loop through the real write protocol and is killed (SIGKILL) at
/// random moments. After every kill the file must load, whole, as the state before the save in
/// flight or the state it was writing.
/// </summary>
public class CodecCrashTests
{
    const int Lanes = 4;
    const int KillsPerLane = 60;
    /// <summary>The name the child saves under.</summary>
    const string FileName = "/LevelData";

    /// <summary>Mirrors the child's record; the payload follows from the counter, so a torn file shows.</summary>
    public sealed class CrashState
    {
        public int counter;
        public string payload = "";

        public static string Payload(int counter)
        {
            var bytes = new byte[16 * 1024];
            new Random(counter).NextBytes(bytes);
            return Convert.ToHexString(bytes);
        }
    }

    [Fact]
    public void AKilledSaveLeavesTheOldOrTheNewStateNeverALostOrDamagedOne()
    {
        Assert.True(File.Exists(CrashChild.Path), "the crash child is not built at " + CrashChild.Path);
        var kills = new int[Lanes];
        Parallel.For(0, Lanes, lane => kills[lane] = RunLane(lane));
        Assert.Equal(Lanes * KillsPerLane, kills.Sum());
    }

    static int RunLane(int lane)
    {
        var dir = TemporaryDataFolders.MakeCreated("crash");
        var files = new FolderFileStore(dir);
        var log = new CapturingLog();
        var random = new Random(1000 + lane);
        int previous = 0, kills = 0, advanced = 0;
        for (int i = 0; i < KillsPerLane; i++)
        {
            var lastWriting = RunAndKill(dir, TimeSpan.FromMilliseconds(random.NextDouble() * 30));
            kills++;

            var state = SaveDataUtility.Load<CrashState>(FileName, files, log);
            int counter = state?.counter ?? 0;
            if (state is not null) Assert.Equal(CrashState.Payload(counter), state.payload);
            if (lastWriting is int k) Assert.InRange(counter, k - 1, k);
            else Assert.Equal(previous, counter);
            Assert.True(counter >= previous, $"lane {lane}: the save went back from {previous} to {counter}");
            if (counter > previous) advanced++;
            previous = counter;
        }
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        // Kills that all landed before the first save would prove nothing.
        Assert.True(advanced > KillsPerLane / 2, $"lane {lane}: only {advanced} runs got a save through");
        return kills;
    }

    /// <summary>Starts the child, kills it <paramref name="delay"/> after it is ready, and returns the last state it began writing.</summary>
    static int? RunAndKill(string dir, TimeSpan delay)
    {
        var lines = CrashChild.RunAndKill([dir], delay);
        var last = lines.LastOrDefault(l => l.StartsWith("writing "));
        return last is null ? null : int.Parse(last["writing ".Length..]);
    }
}
