/*
 * Run makes a full-map save as a template, and for each round PickKind chooses a kind of damage,
 * Write puts the result under data.txt, and one shared headless host loads the map while time,
 * allocation and peak memory are taken. As that host's process also carries the harness's heap,
 * the largest saves are kept and loaded again through One, each in a fresh process. Run reads
 * One's printed line by position, so the two must change together. Run returns 0 when no start
 * failed and the time and fresh-process memory limits held.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using Lapyard.Fixtures;
using Lapyard.Game;
using Lapyard.Game.persistence;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Services;

namespace Lapyard.SaveAttacks;

/// <summary>
/// Starts the first map on hostile main saves, enciphered with the valid cipher: members of the wrong
/// type, extreme numbers, deep nesting, huge strings and lists, and device files, pipes and oversized
/// files under the save's name. Every start must finish without a failure; the figures are each
/// load's time and the process's peak memory.
/// </summary>
static class HostileSaves
{
    /// <summary>
    /// The declaration order is also the order of the rows in the printed summary.
    /// </summary>
    enum Kind { WrongType, Extreme, Nesting, HugeString, HugeList, Device }

    static readonly string[] Members =
    [
        "areaUnlocked", "carsPurchased", "watchedTutorial", "timeString", "currentCurrency", "currentCurrencyVal", "currentCurrencyExp",
        "currentLevel", "currentExperience", "currentCarsOwned", "maxCarsOnTrack", "highestCarLevel", "hypermodeDurationLeft",
        "upgradesShown", "lifetimeEarnings", "lifetimeEarningsVal", "lifetimeEarningsExp", "freeCarAdCooldown", "freeSpinCooldown",
        "discountCars", "parkingSpotsData", "carsBought",
    ];

    /// <summary>
    /// JSON literals, so the quoted entries become strings and the others numbers. Write picks
    /// entries 6 to 8 by index for spot ids and car levels, so reordering the list changes what
    /// those receive.
    /// </summary>
    static readonly string[] Extremes =
    [
        "1e308", "-1e308", "5e-324", "-0", "0", "9223372036854775807", "-9223372036854775808", "2147483647", "-2147483648",
        "4294967296", "1e400", "\"NaN\"", "\"Infinity\"", "\"-Infinity\"", "123456789012345678901234567890",
    ];

    public static int Run(int count)
    {
        var dir = Directory.CreateTempSubdirectory("lapyard-hostile-").FullName;
        var host = HeadlessHost.Create(LapyardGame.Instance, new HeadlessOptions { DataDir = dir });
        FullMapFixture.LoadAndSave(host);
        // The deciphered template; Write works on a clone, so one round's damage does not carry
        // into the next.
        var baseJson = JsonNode.Parse(EncryptionHelper.Decrypt(File.ReadAllText(dir + "/data.txt")))!.AsObject();
        // The fixed seed repeats the same sequence of saves, so a reported failure can be produced
        // again.
        var random = new Random(20261224);
        var failures = new List<string>();
        var times = new Dictionary<Kind, List<double>>();
        double worst = 0;
        string worstWhat = "";
        long peak = 0, mostAllocated = 0;
        string mostWhat = "";
        var keep = Directory.CreateTempSubdirectory("lapyard-hostile-keep-").FullName;
        var kept = new List<(string Path, long Size, string What)>();
        string peakWhat = "";
        var all = Stopwatch.StartNew();
        for (int i = 0; i < count; i++)
        {
            var kind = PickKind(random);
            // The pattern also takes files whose names merely begin with data.txt, so nothing from
            // the last round can be loaded instead. Links and pipes must be gone too, since
            // creating one fails when the name is taken. Deleting a link leaves its target alone.
            foreach (var f in Directory.GetFiles(dir, "data.txt*")) File.Delete(f);
            var what = Write(kind, baseJson, dir + "/data.txt", random);
            // Each load is measured on its own: the harness's garbage is collected first and the
            // process's peak resident memory is reset, so the peak read after it is this load's.
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            ResetPeak();
            // Counts bytes allocated by all threads since the process began; the figure never
            // falls on a collection, so the difference is what the load allocated.
            long allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
            var watch = Stopwatch.StartNew();
            try
            {
                // An exception is recorded and the run goes on; the failed load's time and memory
                // still enter the figures.
                host.LoadScene("Main");
                host.Step();
            }
            catch (Exception e)
            {
                failures.Add($"{kind} ({what}): {e.GetType().Name}: {e.Message}");
            }
            double ms = watch.Elapsed.TotalMilliseconds;
            long allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;
            if (allocated > mostAllocated) (mostAllocated, mostWhat) = (allocated, $"{kind}: {what}");
            // The biggest files are kept to be loaded again, each in a fresh process, for their true peak.
            if (kind is Kind.HugeList or Kind.HugeString && File.Exists(dir + "/data.txt"))
            {
                long size = new FileInfo(dir + "/data.txt").Length;
                // Holds at most three files. With sizes 5, 8 and 9 MB kept, a 6 MB file replaces
                // the 5 MB one, and a 4 MB file is passed over.
                if (kept.Count < 3 || size > kept.Min(k => k.Size))
                {
                    if (kept.Count == 3) { var smallest = kept.MinBy(k => k.Size); File.Delete(smallest.Path); kept.Remove(smallest); }
                    var copy = Path.Combine(keep, $"{i}.txt");
                    File.Copy(dir + "/data.txt", copy);
                    kept.Add((copy, size, what));
                }
            }
            (times.TryGetValue(kind, out var list) ? list : times[kind] = new()).Add(ms);
            if (ms > worst) (worst, worstWhat) = (ms, $"{kind}: {what}");
            long loadPeak = PeakResident();
            if (loadPeak > peak) (peak, peakWhat) = (loadPeak, $"{kind}: {what}");
            // Messages gathered over thousands of loads would otherwise stay on the heap and raise
            // later memory readings.
            host.CapturedLog.Clear();
        }
        Console.WriteLine($"hostile: {count} saves in {all.Elapsed.TotalSeconds:F0} s, {failures.Count} failed starts; resident high-water during one load, the harness's own heap included, {peak / (1024 * 1024)} MB ({peakWhat}); worst load {worst:F0} ms ({worstWhat})");
        foreach (var (kind, list) in times.OrderBy(t => t.Key))
            Console.WriteLine($"  {kind,-10} {list.Count,6} saves  median {Median(list),6:F1} ms  max {list.Max(),7:F1} ms");
        foreach (var f in failures.Take(10)) Console.WriteLine("  FAILED " + f);
        Console.WriteLine($"  most allocated by one load: {mostAllocated / (1024 * 1024)} MB ({mostWhat})");
        double freshWorst = 0;
        long freshPeak = 0;
        foreach (var (file, _, what) in kept.OrderByDescending(k => k.Size))
        {
            // Starts this same assembly with the "one" command, which leads to One. Output is read
            // to its end before the wait, so the child cannot stall on a full pipe.
            using var p = Process.Start(new ProcessStartInfo("dotnet") { ArgumentList = { typeof(HostileSaves).Assembly.Location, "one", file }, RedirectStandardOutput = true })!;
            var line = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit();
            Console.WriteLine($"  fresh process, {what}: {line}");
            // "load 412 ms peak 230 MB" splits into six parts, with the time at index 1 and the
            // megabytes at index 4.
            var parts = line.Split(' ');
            freshWorst = Math.Max(freshWorst, double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
            freshPeak = Math.Max(freshPeak, long.Parse(parts[4]) * 1024 * 1024);
        }
        Directory.Delete(keep, recursive: true);
        Directory.Delete(dir, recursive: true);
        // The limits are under 1,000 ms for the slowest load, here or in a fresh process, and
        // under 500 MB for the fresh peak. The peak measured in this process is printed but not
        // judged.
        return failures.Count == 0 && worst < 1000 && freshWorst < 1000 && freshPeak < 500L * 1024 * 1024 ? 0 : 1;
    }

    /// <summary>In a fresh process: starts the map on one main save; prints "load MS ms peak MB MB".</summary>
    public static int One(string file)
    {
        var dir = Directory.CreateTempSubdirectory("lapyard-one-").FullName;
        var host = HeadlessHost.Create(LapyardGame.Instance, new HeadlessOptions { DataDir = dir });
        host.Settings.SetInt(DataController.FirstLaunchKey, 0);
        // Warm the code paths on an ordinary start first, as a player's game has them warm by the time it loads.
        host.LoadScene("Main");
        host.Step();
        // Overwrites because the warm-up start may have left a save of its own under this name.
        File.Copy(file, dir + "/data.txt", overwrite: true);
        // Clears the warm-up's garbage first, so that collecting it is less likely to fall inside
        // the timed load.
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        var watch = Stopwatch.StartNew();
        host.LoadScene("Main");
        host.Step();
        var ms = watch.Elapsed.TotalMilliseconds;
        // This peak covers the whole life of the process, runtime start and warm-up included.
        using var self = Process.GetCurrentProcess();
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"load {ms:F0} ms peak {self.PeakWorkingSet64 / (1024 * 1024)} MB"));
        Directory.Delete(dir, recursive: true);
        return 0;
    }

    /// <summary>Resets the process's high-water mark of resident memory (Linux: clear_refs 5).</summary>
    static void ResetPeak()
    {
        // Where the reset is not possible the failure is swallowed, and later peaks then reach
        // back to the last reset that worked or to the start of the process.
        try { File.WriteAllText("/proc/self/clear_refs", "5"); } catch (Exception) { }
    }

    /// <summary>The process's peak resident memory since the last reset, in bytes.</summary>
    static long PeakResident()
    {
        // The second field is in units of 1,024 bytes: 204800 becomes 209,715,200.
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmHWM:")) return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) * 1024;
        // Without a VmHWM line the figure falls back to the peak the runtime reports.
        using var self = Process.GetCurrentProcess();
        return self.PeakWorkingSet64;
    }

    static double Median(List<double> list)
    {
        // For an even count this takes the upper middle: 1, 2, 3, 4 gives 3. The list must not be
        // empty, which holds in Run because a list is created together with its first time.
        var sorted = list.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    static Kind PickKind(Random random)
    {
        // Out of 100 draws the shares are 40 wrong type, 30 extreme, 12 nesting, 8 huge string, 7
        // huge list and 3 device; 85, for example, gives a huge string.
        int r = random.Next(100);
        return r < 40 ? Kind.WrongType : r < 70 ? Kind.Extreme : r < 82 ? Kind.Nesting : r < 90 ? Kind.HugeString : r < 97 ? Kind.HugeList : Kind.Device;
    }

    /// <summary>
    /// Creates the save at a path that must be free and returns the description used in the report.
    /// All choices come from the one shared random source, so adding or removing a draw changes
    /// every save after it.
    /// </summary>
    static string Write(Kind kind, JsonObject baseJson, string path, Random random)
    {
        var json = (JsonObject)baseJson.DeepClone();
        string member = Members[random.Next(Members.Length)];
        string text;
        switch (kind)
        {
            case Kind.WrongType:
                // The number appears in the report as "kind N" and matches the arm below: kind 3
                // set the member to null.
                var pick = random.Next(7);
                json[member] = pick switch
                {
                    0 => JsonValue.Create("a string"),
                    1 => new JsonArray(1, 2, 3),
                    2 => new JsonObject { ["x"] = 1 },
                    3 => null,
                    4 => JsonValue.Create(true),
                    5 => JsonValue.Create(-12345.678),
                    _ => new JsonArray(new JsonObject { ["spotId"] = "x", ["carData"] = "y" }),
                };
                text = json.ToJsonString();
                return Encipher(path, text, $"{member} := kind {pick}");
            case Kind.Extreme:
                // Several members at once, so amounts, levels and timers meet extremes together.
                var names = Enumerable.Range(0, 1 + random.Next(4)).Select(_ => Members[random.Next(Members.Length)]).Distinct().ToList();
                text = json.ToJsonString();
                var node = JsonNode.Parse(text)!.AsObject();
                var chosen = new List<string>();
                foreach (var n in names)
                {
                    var value = Extremes[random.Next(Extremes.Length)];
                    // A parsed number keeps its text, so 1e400 reaches the file as written
                    // although no double can hold it.
                    node[n] = JsonNode.Parse(value);
                    chosen.Add(n + "=" + value);
                }
                // Car levels and spot ids too.
                if (random.Next(2) == 0 && node["parkingSpotsData"] is JsonArray spots && spots.Count > 0)
                {
                    // Reached only if the list is still an array, as the loop above may have
                    // replaced it with an extreme.
                    var spot = spots[random.Next(spots.Count)]!.AsObject();
                    spot["spotId"] = JsonNode.Parse(Extremes[random.Next(6, 9)]);
                    spot["carData"]!["carLevel"] = JsonNode.Parse(Extremes[random.Next(6, 9)]);
                    chosen.Add("a spot's id and level");
                }
                return Encipher(path, node.ToJsonString(), string.Join(", ", chosen));
            case Kind.Nesting:
                // The exponent is spread evenly, not the depth, so shallow and deep saves are
                // equally common: a draw of 0.5 gives 1,000 levels.
                int depth = (int)Math.Pow(10, 1 + random.NextDouble() * 4); // 10 … 100,000
                var nested = new StringBuilder();
                for (int d = 0; d < depth; d++) nested.Append(random.Next(2) == 0 ? "[" : "{\"a\":");
                nested.Append('1');
                // A snapshot of the openings, read backwards while the closings are appended to
                // nested. Brackets thus close in reverse order: [{"a":1 ends with }].
                var opened = nested.ToString();
                for (int d = opened.Length - 1; d >= 0; d--) if (opened[d] == '[') nested.Append(']'); else if (opened[d] == '{') nested.Append('}');
                text = json.ToJsonString();
                // Spliced in as text before the final brace, because JsonNode.Parse by default
                // refuses nesting past 64 levels. If the template already holds the member, its
                // name now appears twice.
                text = text.Insert(text.Length - 1, ",\"" + member + "\":" + nested);
                return Encipher(path, text, $"{member} nested {depth} deep");
            case Kind.HugeString:
                int length = (int)Math.Pow(10, 3 + random.NextDouble() * 4.3); // 1 KB … 20 MB
                // About half of these saves put the string in timeString; the rest put it in the
                // member drawn above.
                json[member == "timeString" || random.Next(2) == 0 ? "timeString" : member] = new string('7', length);
                return Encipher(path, json.ToJsonString(), $"a string of {length} characters");
            case Kind.HugeList:
                int entries = (int)Math.Pow(10, 3 + random.NextDouble() * 3); // 1,000 … 1,000,000
                var listMember = new[] { "carsBought", "discountCars", "parkingSpotsData" }[random.Next(3)];
                var sb = new StringBuilder("[");
                for (int e = 0; e < entries; e++)
                {
                    if (e > 0) sb.Append(',');
                    // Spot ids run from 0 to 49 and start again, so with at least 1,000 entries
                    // each id occurs 20 times or more.
                    if (listMember == "parkingSpotsData") sb.Append("{\"spotId\":").Append(e % 50).Append(",\"isActive\":true,\"hasCar\":true}");
                    else sb.Append(e % 7);
                }
                sb.Append(']');
                text = json.ToJsonString();
                // Renames the template's own list, so that the list appended next is the one found
                // under the real name.
                text = text.Replace("\"" + listMember + "\":", "\"" + listMember + "_\":");
                text = text.Insert(text.Length - 1, ",\"" + listMember + "\":" + sb);
                return Encipher(path, text, $"{listMember} of {entries} entries");
            default:
                switch (random.Next(4))
                {
                    // The device cases return without Encipher, as there is no JSON to write.
                    // Reading /dev/zero or /dev/urandom never reaches an end, so a reader without
                    // a limit would not finish.
                    case 0: File.CreateSymbolicLink(path, "/dev/zero"); return "link to /dev/zero";
                    case 1: File.CreateSymbolicLink(path, "/dev/urandom"); return "link to /dev/urandom";
                    case 2:
                        // Opening a pipe for reading normally blocks until something opens it for
                        // writing, and nothing here does.
                        using (var p = Process.Start("mkfifo", [path])) p.WaitForExit();
                        return "a pipe";
                    default:
                        // SetLength gives the size without writing content: from 1 byte to 1 MiB
                        // past the read limit.
                        using (var f = File.Create(path)) f.SetLength(FileLimits.MaxReadBytes + 1 + random.Next(1 << 20));
                        return "a sparse file past the size limit";
                }
        }
    }

    /// <summary>
    /// Enciphers the JSON properly, so that a load gets past the cipher and meets the damage in the
    /// parser or the game. The size is in whole KB, so below 1,024 characters it shows 0.
    /// </summary>
    static string Encipher(string path, string json, string what)
    {
        var text = EncryptionHelper.Encrypt(json);
        File.WriteAllText(path, text);
        return what + $" ({text.Length / 1024} KB file)";
    }
}
