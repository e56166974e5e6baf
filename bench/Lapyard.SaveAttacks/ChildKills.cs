/*
 * Runs eight parallel lanes, each with its own temporary folder, random source and highest counter
 * seen so far. In a round a lane starts the child, waits for its first output line, kills it after
 * a short random delay, then loads the save and checks it against the child's last "writing N"
 * line and the lane's earlier counter. The totals are shared between lanes and so change through
 * Interlocked. Run returns 0 when nothing was lost, damaged or older, and 1 otherwise.
 */
using System.Diagnostics;
using Lapyard.Game.persistence;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Services;

namespace Lapyard.SaveAttacks;

/// <summary>
/// A child saves numbered states through the real write protocol in a loop and is SIGKILLed at random
/// moments. After each kill the file must hold, whole, the state before the save in flight or the one
/// it was writing: never none (lost), never a torn one (damaged), never an earlier one (older).
/// </summary>
static class ChildKills
{
#pragma warning disable CS0649 // filled in by the JSON reader
    sealed class CrashState
    {
        public int counter;
        public string payload = "";

        /// <summary>
        /// Rebuilds the payload from the counter as seed, so a loaded state can be checked without
        /// a stored copy. The child must derive it the same way, or whole saves would count as
        /// damaged.
        /// </summary>
        public static string Payload(int counter)
        {
            var bytes = new byte[16 * 1024];
            new Random(counter).NextBytes(bytes);
            return Convert.ToHexString(bytes);
        }
    }
#pragma warning restore CS0649

    public static int Run(string root, int kills)
    {
        var child = Processes.Dll(root, "Lapyard.SaveCrashChild", "tests", "Lapyard.SaveCrashChild.dll");
        const int lanes = 8;
        int lost = 0, damaged = 0, older = 0, advanced = 0, done = 0;
        var clock = Stopwatch.StartNew();
        Parallel.For(0, lanes, lane =>
        {
            var dir = Directory.CreateTempSubdirectory("lapyard-attack-").FullName;
            var files = new FolderFileStore(dir);
            var log = new CapturingLog();
            var random = new Random(7000 + lane);
            int previous = 0;
            // Lanes share the kills by stride: with 20 kills, lane 3 takes 3, 11 and 19.
            for (int i = lane; i < kills; i += lanes)
            {
                using var p = Processes.Start(child, dir);
                // Blocks until the child has printed a line, which keeps its start-up time out of
                // the random delay.
                var ready = p.StandardOutput.ReadLine();
                var wait = Stopwatch.StartNew();
                // Below 40 ms; the loop spins because Thread.Sleep is too coarse for such moments.
                var delay = TimeSpan.FromMilliseconds(random.NextDouble() * 40);
                while (wait.Elapsed < delay) Thread.SpinWait(1000);
                p.Kill();
                p.WaitForExit();
                // Drops the piece after the last newline, which is empty or a line the kill cut
                // short.
                var lines = p.StandardOutput.ReadToEnd().Split('\n')[..^1];
                var last = lines.LastOrDefault(l => l.StartsWith("writing "));
                int? writing = last is null ? null : int.Parse(last["writing ".Length..]);

                CrashState? state = null;
                try { state = SaveDataUtility.Load<CrashState>("/LevelData", files, log); }
                catch (Exception) { Interlocked.Increment(ref damaged); }
                int counter = state?.counter ?? 0;
                if (state != null && state.payload != CrashState.Payload(counter)) Interlocked.Increment(ref damaged);
                if (previous > 0 && state == null) Interlocked.Increment(ref lost);
                // Announcing k means k-1 was finished: after "writing 12", 11 and 12 pass and 10
                // counts as older.
                if (counter < previous || (writing is int k && counter < k - 1)) Interlocked.Increment(ref older);
                if (counter > previous) Interlocked.Increment(ref advanced);
                previous = Math.Max(previous, counter);
                Interlocked.Increment(ref done);
            }
            Directory.Delete(dir, recursive: true);
        });
        Console.WriteLine($"child-kills: {done} SIGKILLs in {clock.Elapsed.TotalSeconds:F0} s; lost {lost}, damaged {damaged}, older {older}; {advanced} kills found a newer save than the one before");
        return lost + damaged + older == 0 ? 0 : 1;
    }
}
