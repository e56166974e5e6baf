/*
 * Builds one played data folder, then repeats a trial: copy it, damage one file, start the game on
 * the copy and compare what is left with what was there before. Run owns the loop, the counters
 * and the exit code; MakeTemplate supplies the folder, Hurt and Craft do the damage, and Start
 * plays the game on a thread of its own so that the wait for it can be bounded. Snapshot and
 * Balances must be taken before the damage, because the checks after the start measure against
 * them. The target, the kind of damage and its details are drawn from one seeded Random.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Lapyard.Desktop;
using Lapyard.Desktop.Services;
using Lapyard.Fixtures;
using Lapyard.Game;
using Lapyard.Game.comfort;
using Lapyard.Game.persistence;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Services;

namespace Lapyard.SaveAttacks;

/// <summary>
/// Starts the game on a played data folder with one of its files made hostile: every file the game
/// reads (each map's save, the settings with their backup indexes, the clock, the crash note and
/// report, the timing file, statistics, achievements, the challenge file, the backups, the import,
/// the lock, the save journal) in turn, as a pipe, a link to /dev/zero or /dev/urandom, a folder, a file past the size
/// cap, empty, cut short, with flipped bits, random bytes, another file's content, or crafted (a
/// backup index climbing out of its name, an import carrying one). Each start runs the desktop's
/// start (lock, temporary files, settings, clock, crash note), then the map, the restore list, the
/// import and another map. Counted: hangs (a start not done in 20 s), out-of-memory, other
/// failures, original files lost (a file that was not attacked gone, or a map's save that no longer
/// decodes or holds less money), files deleted outside their own kind (in the folder or beside it);
/// measured: the worst start and the peak memory of one.
/// </summary>
static class HostileFiles
{
    /// <summary>
    /// Run picks a value by casting a random number below the count of values, so the values must
    /// stay contiguous from 0. Crafted has no arm of its own in Hurt and is reached through the
    /// default.
    /// </summary>
    enum Attack { Pipe, LinkToZero, LinkToRandom, Folder, Huge, Empty, Truncated, BitFlips, RandomBytes, WrongKind, Crafted }

    /// <summary>
    /// These are file names inside the data folder, except "crash-report" and "backup", which
    /// Resolve turns into a real name. A new entry without a case in Craft gets the default content
    /// there.
    /// </summary>
    static readonly string[] Targets =
    [
        "data.txt", "data_desert.txt", "settings.json", "clock.json", "crash-pending.txt", "crash-report", "LevelData",
        "stats.dat", "achievements.dat", "challengedata.txt", "backup", "lapyard-import.txt", "lapyard.lock", "savepoint.journal",
    ];

    /// <summary>
    /// Accepts the sound calls and drops them, so Start can build the desktop's services without
    /// playing anything.
    /// </summary>
    sealed class Silence : ISoundOutput
    {
        public void Load(string name, byte[] pcm, int sampleRate) { }
        public void Play(string name, float volume, float pitch) { }
        public void Dispose() { }
    }

    /// <summary>
    /// Returns 0 only when no start hung and the failure list is empty, else 1. A hang ends the run
    /// at once and leaves the work folder on disk; otherwise the folder is deleted at the end.
    /// </summary>
    public static int Run(int count, int seed)
    {
        var work = Directory.CreateTempSubdirectory("lapyard-hostile-files-").FullName;
        var template = Path.Combine(work, "template");
        MakeTemplate(template);
        var random = new Random(seed);
        int hangs = 0, oom = 0, lost = 0, deletedOutside = 0;
        var failures = new List<string>();
        var perTarget = new Dictionary<string, (int Count, double Worst)>();
        double worst = 0;
        string worstWhat = "";
        long peak = 0;
        string peakWhat = "";
        var all = Stopwatch.StartNew();
        for (int i = 0; i < count; i++)
        {
            // The trial folder and "beside" are siblings under the work folder, so a path such as
            // "../beside/outside.txt" taken from the trial folder lands on the file watched below.
            var trial = Path.Combine(work, "t");
            var beside = Path.Combine(work, "beside");
            // Leftovers are cleared at the start of each trial, so every start gets a fresh copy.
            // A recursive delete removes a symbolic link itself and does not follow it.
            if (Directory.Exists(trial)) Directory.Delete(trial, recursive: true);
            if (Directory.Exists(beside)) Directory.Delete(beside, recursive: true);
            CopyFolder(template, trial);
            Directory.CreateDirectory(beside);
            File.WriteAllText(Path.Combine(beside, "outside.txt"), "a file beside the data folder");

            var target = Targets[random.Next(Targets.Length)];
            var attack = (Attack)random.Next(Enum.GetValues<Attack>().Length);
            var targetFile = Resolve(trial, target);
            // Both records come before Hurt: they describe the undamaged folder, and Balances
            // reads the saves to their end, which would not finish on a pipe or an endless device.
            var before = Snapshot(trial);
            var balances = Balances(trial);
            string what = Hurt(trial, targetFile, target, attack, random);

            // Collects what earlier trials left on the heap before the peak is reset, so that
            // garbage weighs less on this start's figure.
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            ResetPeak();
            var watch = Stopwatch.StartNew();
            Exception? failure = null;
            // An exception leaving a thread would end the whole process, so it is kept in failure
            // and read only after Join has succeeded. As a background thread, a stuck start cannot
            // keep the process alive once Run has returned.
            var thread = new Thread(() =>
            {
                try { Start(trial); }
                catch (Exception e) { failure = e; }
            }, 64 * 1024 * 1024) { IsBackground = true };
            thread.Start();
            // The stuck thread cannot be stopped and may still use the trial folder, so no further
            // trial is run. The hung start counts in the total but has no per-target row: a hang
            // at trial 41 reports 42 starts over rows adding up to 41.
            if (!thread.Join(TimeSpan.FromSeconds(20)))
            {
                hangs++;
                Console.WriteLine($"HANG at trial {i}: {target} {attack} ({what})");
                Report(count: i + 1);
                return 1;
            }
            double ms = watch.Elapsed.TotalMilliseconds;
            // Read before the checks below, whose own file reads could otherwise raise the peak.
            long startPeak = PeakResident();
            if (failure is OutOfMemoryException) { oom++; failures.Add($"{target} {attack}: out of memory"); }
            else if (failure != null) failures.Add($"{target} {attack} ({what}): {failure.GetType().Name}: {failure.Message}");

            // What the start left: no file of another kind deleted, no save lost.
            var targetName = Path.GetFileName(targetFile);
            // Only existence is tested here, for the files present before the damage; content is
            // compared further down for the two map saves.
            foreach (var (name, _) in before)
            {
                // The note is taken by the start that shows it; temporary files are cleared at start.
                if (name == targetName || name == CrashReporter.PendingFile || name.EndsWith(".temp", StringComparison.Ordinal)) continue;
                if (File.Exists(Path.Combine(trial, name))) continue;
                // Pruning removes a map's older backups: their own kind.
                if (name.Contains(SaveBackups.FileMark, StringComparison.Ordinal)) continue;
                deletedOutside++;
                failures.Add($"{target} {attack} ({what}): {name} was deleted");
            }
            var outside = Path.Combine(beside, "outside.txt");
            if (!File.Exists(outside) || File.ReadAllText(outside) != "a file beside the data folder")
            {
                deletedOutside++;
                failures.Add($"{target} {attack}: the file beside the data folder was deleted or written");
            }
            // The target is left out because its content was changed on purpose. When the target
            // is a backup or any other file, both map saves must still hold up.
            foreach (var (name, balance) in balances)
            {
                if (name == targetName) continue;
                var text = File.Exists(Path.Combine(trial, name)) ? File.ReadAllText(Path.Combine(trial, name)) : null;
                var data = text == null ? null : SaveBackups.Decode(text);
                // A missing file or a save that does not decode passes its null down to here, so
                // one test below covers both. A balance may grow, since the map earns while it
                // plays: from 1,000, a result of 1,200 passes, while 900 or null counts as lost.
                var now = data == null ? (Quorvex.Zarnith.Value?)null : GameData.GetValueByCore(data.currentCurrencyVal, data.currentCurrencyExp);
                if (now is not { } n || n < balance)
                {
                    lost++;
                    failures.Add($"{target} {attack} ({what}): {name} lost (balance {(now is { } v ? Quorvex.Zarnith.Value.SafeString(v) : "none")} of {Quorvex.Zarnith.Value.SafeString(balance)})");
                }
            }

            var key = $"{target,-18} {attack}";
            // Grouped by target alone, over all kinds of damage; the first start of a target opens
            // its row with a count of 1.
            perTarget[target] = perTarget.TryGetValue(target, out var t) ? (t.Count + 1, Math.Max(t.Worst, ms)) : (1, ms);
            if (ms > worst) (worst, worstWhat) = (ms, $"{key} ({what})");
            if (startPeak > peak) (peak, peakWhat) = (startPeak, $"{key} ({what})");
            if ((i + 1) % 500 == 0) Console.WriteLine($"  … {i + 1} starts, {all.Elapsed.TotalSeconds:F0} s");
        }
        Report(count);
        Directory.Delete(work, recursive: true);
        return hangs == 0 && oom == 0 && lost == 0 && deletedOutside == 0 && failures.Count == 0 ? 0 : 1;

        // Reads the counters as they stand when called, so the early return and the normal end
        // share it. Out-of-memory, lost and deleted cases also add a line to failures: one lost
        // save and one other exception print as 1 lost and 2 failures in all. Only the first 20
        // lines are shown.
        void Report(int count)
        {
            Console.WriteLine($"hostile files: {count} starts in {all.Elapsed.TotalSeconds:F0} s: {hangs} hangs, {oom} out of memory, {lost} originals lost, {deletedOutside} files deleted outside their kind, {failures.Count} failures in all");
            Console.WriteLine($"  worst start {worst:F0} ms ({worstWhat}); peak resident memory of one start, the harness included, {peak / (1024 * 1024)} MB ({peakWhat})");
            foreach (var (target, (n, w)) in perTarget.OrderBy(p => p.Key)) Console.WriteLine($"  {target,-18} {n,6} starts  worst {w,6:F0} ms");
            foreach (var f in failures.Take(20)) Console.WriteLine("  FAILED " + f);
        }
    }

    /// <summary>The start of one game on the folder, as the desktop makes it, then play over every file it reads.</summary>
    static void Start(string dir)
    {
        // The lock first, as the executable takes it; a folder it refuses is not started on.
        if (DataFolderLock.TryAcquire(dir, out var folderLock, out _) != DataFolderLock.Outcome.Held) return;
        // Holds the lock through all the play below and releases it even when a step throws, so
        // the failure of one start does not leave the folder locked.
        using (folderLock)
        {
            var desktop = DesktopServiceFactory.Create(dir, "never", null, LapyardGame.Instance, new Silence());
            // The value itself is not needed; asking for it takes this start through the crash
            // note and the report it names.
            _ = desktop.Services.Platform.PreviousCrashReport;
            // Shut down before the headless host opens the same folder, so the two sets of
            // services do not work on it together.
            desktop.Shutdown();

            var log = new CapturingLog();
            ClockStore? clocks = null;
            using var host = HeadlessHost.Create(LapyardGame.Instance, new HeadlessOptions
            {
                DataDir = dir,
                ServiceClock = m =>
                {
                    // Fixes the starting moment, so the second function given to Open yields the
                    // time passed since then: five minutes after the start it returns five
                    // minutes, whatever the clock file says.
                    var start = m.UtcNow;
                    clocks = new ClockStore(new FolderFileStore(dir), log);
                    return clocks.Open(() => m.DeviceUtcNow, () => m.UtcNow - start);
                },
            });
            host.Settings.SetInt(DataController.FirstLaunchKey, 0);
            host.LoadScene("Main");
            host.Step(2);
            // The null-conditional calls let a start where the menu does not exist go on to the
            // next step instead of being recorded as a failure.
            host.Run(() => { RestoreMenu.Instance?.Show(); RestoreMenu.Instance?.PressedRow(0); RestoreMenu.Instance?.PressedCancel(); });
            // Saves that prune the backup index.
            for (int s = 0; s < 3; s++)
            {
                host.Run(() => DataController.Instance?.Save());
                host.Advance(1);
            }
            host.Run(() => RestoreMenu.Instance?.PressedImport());
            host.Step(2);
            host.LoadScene("A2_Main");
            host.Step(2);
            host.Quit();
            // clocks is set inside the ServiceClock callback, so it stays null if that was not
            // called. The clock is written after the host has quit, and not at all if an earlier
            // step threw.
            clocks?.Persist();
        }
    }

    /// <summary>
    /// Plays a real game, so the files that get damaged hold genuine content. The trials rely on
    /// what it leaves: both map saves, at least one backup of data.txt, the settings, the import
    /// file and the crash report.
    /// </summary>
    static void MakeTemplate(string dir)
    {
        Directory.CreateDirectory(dir);
        var log = new CapturingLog();
        ClockStore? clocks = null;
        using (var host = HeadlessHost.Create(LapyardGame.Instance, new HeadlessOptions
        {
            DataDir = dir,
            ServiceClock = m =>
            {
                var start = m.UtcNow;
                clocks = new ClockStore(new FolderFileStore(dir), log);
                return clocks.Open(() => m.DeviceUtcNow, () => m.UtcNow - start);
            },
        }))
        {
            FullMapFixture.LoadAndSave(host);
            // Repeated saves with 1,000 more each time build up the backups, one of which Resolve
            // needs for the "backup" target.
            for (int s = 0; s < 3; s++)
            {
                host.Advance(2);
                host.Run(() => { Lapyard.Game.economy.GameController.Instance!.CurrCurrency += 1000; DataController.Instance!.Save(); });
            }
            // This visit must end in a save: Balances reads data_desert.txt in every trial and
            // would throw if it were missing.
            host.LoadScene("A2_Main");
            host.Step(2);
            host.Run(() => DataController.Instance!.Save());
            host.LoadScene("Main");
            host.Step(2);
            // Exported after both maps have been saved, and stored under the name that the import
            // and Craft read.
            var export = host.Run(() => SaveTransfer.Export(host.World));
            File.WriteAllText(Path.Combine(dir, "lapyard-import.txt"), export);
            host.Quit();
            clocks?.Persist();
        }
        // Resolve repeats this name for the "crash-report" target, so the two must change
        // together. The pending note below holds the name of the report, not its text.
        const string report = "crash-20261224-101500.txt";
        File.WriteAllText(Path.Combine(dir, report), "Lapyard crash report\n");
        File.WriteAllText(Path.Combine(dir, CrashReporter.PendingFile), report);
        // Done once the host is closed. Left in place, the log would be copied into every trial
        // and could be drawn as the other file in WrongKind.
        File.Delete(Path.Combine(dir, "lapyard.log"));
    }

    /// <summary>
    /// Must run before the damage, while the folder still lists its files. For "backup" it takes
    /// the first match in name order and throws if there is none.
    /// </summary>
    static string Resolve(string dir, string target) => target switch
    {
        "crash-report" => Path.Combine(dir, "crash-20261224-101500.txt"),
        "backup" => Directory.GetFiles(dir, "data.txt.backup-*").Order().First(),
        _ => Path.Combine(dir, target),
    };

    /// <summary>
    /// Damages the file at path and returns the words that describe it in the report. It runs
    /// outside the guarded thread, so an exception here ends the whole run instead of counting as a
    /// failure. A target that does not exist is treated as empty content.
    /// </summary>
    static string Hurt(string dir, string path, string target, Attack attack, Random random)
    {
        byte[] original = File.Exists(path) ? File.ReadAllBytes(path) : [];
        // Frees the name first, since a pipe, a link or a folder cannot be created over an
        // existing file. The content was already read into original.
        void Replace() { if (File.Exists(path)) File.Delete(path); }
        switch (attack)
        {
            case Attack.Pipe:
                Replace();
                // Waits for mkfifo so the pipe exists before the start. Opening a pipe for reading
                // blocks until something opens it for writing, so a plain read of it would show up
                // as a hang.
                using (var p = Process.Start("mkfifo", [path])) p.WaitForExit();
                return "a pipe";
            // Reading this device never reaches an end, so code that reads a whole file without a
            // limit would fill memory or hang.
            case Attack.LinkToZero: Replace(); File.CreateSymbolicLink(path, "/dev/zero"); return "a link to /dev/zero";
            case Attack.LinkToRandom: Replace(); File.CreateSymbolicLink(path, "/dev/urandom"); return "a link to /dev/urandom";
            case Attack.Folder:
                Replace();
                Directory.CreateDirectory(path);
                // With something inside, the folder also resists a delete that is not recursive.
                File.WriteAllText(Path.Combine(path, "inside"), "x");
                return "a folder";
            case Attack.Huge:
                Replace();
                // The length runs from one byte past the cap to 67,108,864 bytes past it. Setting
                // it without writing data keeps the file cheap where the file system supports
                // holes.
                using (var f = File.Create(path)) f.SetLength(FileLimits.MaxReadBytes + 1 + random.Next(1 << 26));
                return "a sparse file past the size cap";
            case Attack.Empty: File.WriteAllBytes(path, []); return "empty";
            case Attack.Truncated:
                // At least one byte is lost: a file of 10 bytes keeps between 0 and 9 of them.
                File.WriteAllBytes(path, original.AsSpan(0, original.Length == 0 ? 0 : random.Next(original.Length)).ToArray());
                return "cut short";
            case Attack.BitFlips:
            {
                var bytes = (byte[])original.Clone();
                int flips = 1 + random.Next(16);
                // Flips 1 to 16 bits, each by a mask such as 1 << 3 = 8. The same bit can be drawn
                // twice and return to its old value, so the number reported counts flips, not
                // changed bits. An empty file stays empty.
                for (int k = 0; k < flips && bytes.Length > 0; k++) bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                File.WriteAllBytes(path, bytes);
                return flips + " bits flipped";
            }
            case Attack.RandomBytes:
            {
                var bytes = new byte[random.Next(1, 200_000)];
                random.NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                return bytes.Length + " random bytes";
            }
            case Attack.WrongKind:
            {
                // Empty files are skipped so this does not repeat the Empty case. The order
                // GetFiles returns is not guaranteed, so one seed may pick different files on
                // different machines.
                var others = Directory.GetFiles(dir).Where(f => f != path && new FileInfo(f).Length > 0).ToArray();
                var other = others[random.Next(others.Length)];
                File.Copy(other, path, overwrite: true);
                return "the content of " + Path.GetFileName(other);
            }
            default:
                return Craft(dir, path, target, random);
        }
    }

    /// <summary>A well-formed file made to hurt: file names climbing out of the backup index, a future clock, an unnormalised balance.</summary>
    static string Craft(string dir, string path, string target, Random random)
    {
        string[] victims = ["data_desert.txt", "LevelData", "stats.dat", "achievements.dat", "challengedata.txt", "clock.json", "settings.json", "../beside/outside.txt"];
        // Nine entries joined by "|", each starting like a backup of data.txt and then leaving
        // that name through "..": "/data.txt.backup-x/../clock.json" resolves to clock.json in the
        // folder. The last one carries the real backup mark and climbs two levels, to the file
        // beside the folder. A start that deleted by these names would be caught by Run's checks.
        string Entries() => string.Join("|", victims.Select(v => "/data.txt.backup-x/../" + v).Append("/data.txt" + SaveBackups.FileMark + "20260101T000000000Z/../../beside/outside.txt"));
        switch (target)
        {
            case "settings.json":
            {
                var settings = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
                settings["Strings"] ??= new JsonObject();
                settings["Strings"]![SaveBackups.IndexKeyPrefix + "/data.txt"] = Entries();
                settings["Strings"]![SaveBackups.IndexKeyPrefix + "/data_desert.txt"] = "/data_desert.txt.backup-../data.txt";
                File.WriteAllText(path, settings.ToJsonString());
                return "a backup index naming other files";
            }
            case "lapyard-import.txt":
            {
                var envelope = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
                var body = JsonNode.Parse((string)envelope["body"]!)!.AsObject();
                // Keeps the strings the export already carried, or starts an empty object when it
                // has none; the other exported settings are dropped when the object is rebuilt
                // below.
                var strings = (body["settings"] as JsonObject)?["Strings"] as JsonObject ?? new JsonObject();
                strings[SaveBackups.IndexKeyPrefix + "/data.txt"] = Entries();
                // A JsonNode can have only one parent, and strings may still belong to the old
                // settings, so a clone goes into the new object.
                body["settings"] = new JsonObject { ["Strings"] = strings.DeepClone(), ["Ints"] = new JsonObject { ["UiScalePercent"] = int.MaxValue } };
                string b = body.ToJsonString();
                envelope["body"] = b;
                // The body travels as a string with its own hash, so the hash is taken over the
                // very text stored in the envelope. With the old one, the import could be turned
                // down for its checksum before its settings were looked at.
                envelope["sha256"] = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(b)));
                File.WriteAllText(path, envelope.ToJsonString());
                return "an import carrying a backup index naming other files";
            }
            case "clock.json":
                // The last time seen lies a hundred years after the paid-until time, and 1e300
                // seconds is a finite double far beyond what a TimeSpan can hold.
                File.WriteAllText(path, """{"LastUtc":"2126-03-01T09:00:00.0000000Z","PaidUntilUtc":"2026-03-01T09:00:00.0000000Z","CreditSeconds":1e300}""");
                return "a clock a century ahead";
            case "savepoint.journal":
                // Names files beside the folder, one of them through the name of a save.
                File.WriteAllText(path, """{"files":[{"path":"/../beside/outside.txt","text":"x"},{"path":"/data.txt/../../beside/outside.txt","text":"y"}]}""");
                return "a journal naming a file beside the folder";
            case "crash-pending.txt":
                // One name climbs out with "..", the other is absolute: Path.Combine drops the
                // folder in front of a rooted path.
                File.WriteAllText(path, random.Next(2) == 0 ? "../beside/outside.txt" : "/etc/passwd");
                return "a note naming another file";
            case "data.txt" or "data_desert.txt" or "backup":
            {
                // The save is decrypted, edited and encrypted again, so it still decodes and the
                // odd balance reaches the game's arithmetic. 1e308 is finite, but ten times it
                // overflows a double to infinity.
                var json = EncryptionHelper.Decrypt(File.ReadAllText(path));
                var node = JsonNode.Parse(json)!.AsObject();
                node["currentCurrencyVal"] = 1e308;
                node["currentCurrencyExp"] = 0;
                File.WriteAllText(path, EncryptionHelper.Encrypt(node.ToJsonString()));
                return "a balance of 1e308 at exponent 0";
            }
            default:
            {
                // A file of its own kind from another folder: the export of this one, taken for it.
                File.WriteAllText(path, File.ReadAllText(Path.Combine(dir, "lapyard-import.txt")));
                return "an export in its place";
            }
        }
    }

    /// <summary>
    /// Maps each name directly in the folder to its size in bytes, with -1 for a folder.
    /// </summary>
    static Dictionary<string, long> Snapshot(string dir) =>
        Directory.GetFileSystemEntries(dir).ToDictionary(p => Path.GetFileName(p), p => File.Exists(p) ? new FileInfo(p).Length : -1);

    /// <summary>
    /// Both files must exist, and a save that does not decode is left out, which means Run does not
    /// check it afterwards.
    /// </summary>
    static Dictionary<string, Quorvex.Zarnith.Value> Balances(string dir)
    {
        var result = new Dictionary<string, Quorvex.Zarnith.Value>();
        foreach (var name in (string[])["data.txt", "data_desert.txt"])
            if (SaveBackups.Decode(File.ReadAllText(Path.Combine(dir, name))) is { } data)
                result[name] = GameData.GetValueByCore(data.currentCurrencyVal, data.currentCurrencyExp);
        return result;
    }

    /// <summary>
    /// Copies only the files at the top level. An existing file of the same name makes File.Copy
    /// throw, so Run deletes the old trial folder first.
    /// </summary>
    static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
    }

    static void ResetPeak()
    {
        // On Linux, writing 5 here resets the process's peak resident size to its current size.
        // Where that is not possible the error is ignored, and the peak read later is the highest
        // since the last reset that worked.
        try { File.WriteAllText("/proc/self/clear_refs", "5"); } catch (Exception) { }
    }

    static long PeakResident()
    {
        // VmHWM is given in kilobytes: 204800 becomes 209,715,200 bytes, which Report prints as
        // 200 MB. The figure covers the whole process, and 0 means the line was not found.
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmHWM:")) return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) * 1024;
        return 0;
    }
}
