/*
 * Kills the desktop game around its periodic save and checks what is left on disk. Each of ten
 * lanes seeds its own data folder with a full-map save through a headless host, then starts the
 * game on that folder round after round. LogHas tells when the map has loaded, and Read turns
 * data.txt into a car count and a balance. These are held against the seed's car count and the
 * lane's highest balance so far.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Lapyard.Fixtures;
using Lapyard.Game;
using Lapyard.Game.persistence;
using Lapyard.Platform.Hosting;

namespace Lapyard.SaveAttacks;

/// <summary>
/// The real game on a full map is SIGKILLed between 28 and 33 s after its map loaded, around its
/// periodic save. After each kill the main save must decode, hold every car, and hold a balance no
/// lower than after the kill before (never older).
/// </summary>
static class GameKills
{
    public static int Run(string root, int kills)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) { Console.Error.WriteLine("game-kills needs a display (xvfb-run)"); return 2; }
        var game = Processes.Dll(root, "Lapyard.Desktop", "src", "Lapyard.dll");
        const int lanes = 10;
        int lost = 0, damaged = 0, older = 0, newer = 0, done = 0;
        var clock = Stopwatch.StartNew();
        Parallel.For(0, lanes, new ParallelOptions { MaxDegreeOfParallelism = lanes }, lane =>
        {
            var dir = Directory.CreateTempSubdirectory("lapyard-gamekill-").FullName;
            var seed = HeadlessHost.Create(LapyardGame.Instance, new HeadlessOptions { DataDir = dir });
            FullMapFixture.LoadAndSave(seed);
            seed.Settings.Save();
            // The seed's car count stays the reference for the whole lane, while previous rises
            // with the balance.
            var (cars, previous) = Read(dir) ?? throw new InvalidOperationException("the seed save does not read");
            var random = new Random(9100 + lane);
            for (int i = lane; i < kills; i += lanes)
            {
                // A log left from the round before would already contain "Scene loaded" and end
                // the wait below at once.
                File.Delete(Path.Combine(dir, "lapyard.log"));
                using var p = Processes.Start(game, "--scene", "Main", "--data-dir", dir);
                // Both pipes are drained in the background; a full pipe would block the game on
                // its next write.
                _ = p.StandardOutput.ReadToEndAsync();
                _ = p.StandardError.ReadToEndAsync();
                // The wait ends when the log shows the load, the game exits or 60 s pass.
                var wait = Stopwatch.StartNew();
                while (wait.Elapsed < TimeSpan.FromSeconds(60) && !p.HasExited && !LogHas(dir, "Scene loaded")) Thread.Sleep(20);
                Thread.Sleep(TimeSpan.FromSeconds(28 + random.NextDouble() * 5));
                p.Kill();
                p.WaitForExit();
                Interlocked.Increment(ref done);
                var now = Read(dir);
                // An unreadable save is damaged if the file exists and lost if it does not. The
                // lane keeps its old balance as the bar for the next round.
                if (now == null) { Interlocked.Increment(ref File.Exists(Path.Combine(dir, "data.txt")) ? ref damaged : ref lost); continue; }
                if (now.Value.Cars != cars) Interlocked.Increment(ref damaged);
                // An equal balance raises neither total: the kill came before a newer save was in
                // place.
                if (now.Value.Balance < previous) Interlocked.Increment(ref older);
                if (now.Value.Balance > previous) Interlocked.Increment(ref newer);
                previous = Math.Max(previous, now.Value.Balance);
            }
            Directory.Delete(dir, recursive: true);
        });
        Console.WriteLine($"game-kills: {done} SIGKILLs of the real game in {clock.Elapsed.TotalSeconds:F0} s; lost {lost}, damaged {damaged}, older {older}; {newer} found the periodic save's newer balance");
        return lost + damaged + older == 0 ? 0 : 1;
    }

    /// <summary>
    /// The sharing flags let the log be opened while the game still writes it. A log that does not
    /// exist yet raises an IOException too, and so reads as "not there yet".
    /// </summary>
    static bool LogHas(string dir, string text)
    {
        try
        {
            using var stream = new FileStream(Path.Combine(dir, "lapyard.log"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(stream).ReadToEnd().Contains(text);
        }
        catch (IOException) { return false; }
    }

    /// <summary>
    /// Gives null for any failure, from a missing file to a member of the wrong type, so callers
    /// need one check.
    /// </summary>
    static (int Cars, double Balance)? Read(string dir)
    {
        try
        {
            var json = JsonNode.Parse(EncryptionHelper.Decrypt(File.ReadAllText(Path.Combine(dir, "data.txt"))))!;
            int cars = json["parkingSpotsData"]!.AsArray().Count(e => (bool)e!["hasCar"]!);
            // The balance is stored as a value and a power of ten: 1500 with exponent 6 is 1.5e9.
            double balance = (double)json["currentCurrencyVal"]! * Math.Pow(10, (long)json["currentCurrencyExp"]!);
            return (cars, balance);
        }
        catch (Exception) { return null; }
    }
}
