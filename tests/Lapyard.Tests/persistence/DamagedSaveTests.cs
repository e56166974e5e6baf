using System.Text;
using System.Text.Json.Nodes;
using Lapyard.Game.cars;
using Lapyard.Game.economy;
using Lapyard.Game.persistence;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Services;
using Lapyard.Tests.game;
using static Lapyard.Tests.persistence.SavedMaps;

using Lapyard.Fixtures;

namespace Lapyard.Tests.persistence;

/// <summary>
/// Damaged main saves of a full map: each starts the map without a failure, and the damaged file
/// is still on disk afterwards (where it was, or moved aside when it did not decode).
/// </summary>
public class DamagedSaveTests
{
    const int PerKind = 200;

    enum Damage { FileBitFlips, CipherBitFlips, Truncation, RandomBytes, BrokenJson, OutOfRangeValues }

    [Fact]
    public void EveryDamagedSaveStartsTheMapAndIsKept()
    {
        var dir = NewDataDir();
        var host = NewHost(dir);
        host.Settings.SetInt(DataController.FirstLaunchKey, 0); // a later run: the save is enciphered
        var json = FullMapSave(host);

        var random = new Random(20260105);
        var failures = new List<string>();
        int tried = 0;
        foreach (var kind in Enum.GetValues<Damage>())
            for (int i = 0; i < PerKind; i++, tried++)
            {
                var (bytes, what) = Mutate(kind, json, random);
                var problem = StartOn(host, dir, bytes);
                if (problem != null) failures.Add($"{kind} #{i} ({what}): {problem}");
            }

        Assert.True(tried >= 1000);
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(10)));
    }

    [Fact]
    public void AnUndecodableSaveIsMovedAsideAndTheNextSaveLeavesItAlone()
    {
        var dir = NewDataDir();
        WriteSave(dir, "this is no save", plain: true);
        var map = new MainMap(NewHost(dir));
        var damaged = Assert.Single(Directory.GetFiles(dir, "data.txt.damaged-*"));
        Assert.Matches(@"data\.txt\.damaged-\d{8}T\d{9}Z$", damaged);
        Assert.Contains(map.Errors, l => l.Text.StartsWith("Error loading save file!:"));
        Assert.Equal("1,000", map.Label("Balance"));

        map.Host.SetFocus(false);
        Assert.Equal("this is no save", File.ReadAllText(damaged));
        Assert.NotNull(JsonNode.Parse(ReadSaveJson(dir)));
    }

    [Fact]
    public void AnEarlierDamagedSaveOfTheSameInstantIsNotOverwritten()
    {
        var dir = NewDataDir();
        var host = NewHost(dir);
        var earlier = dir + SavePath + DataController.DamagedSuffix + host.Clock.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'");
        File.WriteAllText(earlier, "kept from before");
        WriteSave(dir, "this is no save", plain: true);

        _ = new MainMap(host);
        Assert.Equal("kept from before", File.ReadAllText(earlier));
        Assert.Equal("this is no save", File.ReadAllText(earlier + "-1"));
    }

    [Fact]
    public void ASaveDamagedWhileTheGameWasAwayIsMovedAsideOnReturn()
    {
        var map = new MainMap(NewHost(NewDataDir()));
        map.Host.SetFocus(false);
        File.WriteAllText(map.Host.DataDir + SavePath, "@@@@");

        map.Host.SetFocus(true);
        map.Host.Step();
        var damaged = Assert.Single(Directory.GetFiles(map.Host.DataDir, "data.txt.damaged-*"));
        Assert.Equal("@@@@", File.ReadAllText(damaged));
        Assert.Single(map.Errors, l => l.Text.StartsWith("Error loading save file!:"));
        Assert.Equal("1,000", map.Label("Balance"));
    }

    [Fact]
    public void ValuesTheGameCannotHoldAreClampedWithAWarningEach()
    {
        var dir = NewDataDir();
        var data = WithSpots(Spot(0, level: 999), Spot(1, level: -4), Spot(40, level: 2), Spot(-1, level: 1), Spot(2, level: 1), Spot(2, level: 3));
        data.currentCurrencyVal = double.NaN;
        data.lifetimeEarningsVal = double.PositiveInfinity;
        data.hypermodeDurationLeft = float.NaN;
        data.currentCarsOwned = -3;
        data.currentLevel = -2;
        data.maxCarsOnTrack = 50;
        data.highestCarLevel = int.MaxValue;
        data.carsBought = Enumerable.Repeat(1, 200).Prepend(-5).ToList();
        WriteSave(dir, data);

        var map = new MainMap(NewHost(dir));
        var game = map.Game;
        int top = game.CarLevelCount - 1;
        Assert.Equal(new[] { top, 0, 1 }, new[] { 0, 1, 2 }.Select(i => map.Spot(i).CurrCar!.CarLevel));
        Assert.Equal(3, map.Lot.GetCarCount());
        Assert.Equal("0", map.Label("Balance"));
        Assert.Equal((0, 1, 10), (game.CarsOwned, game.CurrLevel, map.Race.MaxCarsOnTrack));
        Assert.Equal(top, game.unlockedCars.Max());
        // The long purchase list is kept for the next save, but the catalogue still sets the merge limit.
        Assert.Equal(201, game.carsBought.Count);
        Assert.Equal(0, game.carsBought[0]);
        Assert.Equal(map.Host.Run(() => game.isoSprites.Length), game.CarLevelCount);
        Assert.Equal(14, map.Host.Warnings().Count(l => l.Text.StartsWith("Save:")));
        Assert.Empty(map.Errors);
    }

    // ---- helpers

    /// <summary>The JSON of a map with every spot open and taken: racing, wrapped and parked cars of many levels.</summary>
    static string FullMapSave(HeadlessHost host)
    {
        FullMapFixture.LoadAndSave(host);
        return ReadSaveJson(host.DataDir);
    }

    /// <summary>Starts "Main" on the damaged file; null when all went well, else what went wrong.</summary>
    static string? StartOn(HeadlessHost host, string dir, byte[] bytes)
    {
        foreach (var f in Directory.GetFiles(dir, "data.txt*")) File.Delete(f);
        File.WriteAllBytes(dir + SavePath, bytes);
        int from = host.Log.Count;
        try
        {
            host.LoadScene("Main");
            host.Advance(0.15); // past the restart of racing cars
        }
        catch (Exception e)
        {
            return e.GetType().Name + ": " + e.Message;
        }
        // Besides the load error, the one error allowed is the big-number type's own report of an amount
        // too large to normalise (a purchase count so high that the price overflows); the frame goes on.
        var error = host.Log.Skip(from).FirstOrDefault(l => l.Level == LogLevel.Error
            && !l.Text.StartsWith(SaveDataUtility.LoadErrorText) && l.Text != "Safety triggered!");
        if (error.Text != null) return error.Text;
        if (!host.Run(() => DataController.Instance!.DoneLoading)) return "not done loading";
        bool kept = Directory.GetFiles(dir, "data.txt*").Any(f => File.ReadAllBytes(f).AsSpan().SequenceEqual(bytes));
        return kept ? null : "the damaged file is gone";
    }


    static (byte[] Bytes, string What) Mutate(Damage kind, string json, Random random) =>
        FileDamager.Damage((FileDamage)(int)kind, json, random, (text, r) =>
        {
            var root = JsonNode.Parse(text)!.AsObject();
            var changes = new List<string>();
            for (int n = r.Next(4) == 0 ? 3 : 1; n > 0; n--) changes.Add(ChangeValue(root, r));
            return (root.ToJsonString(), string.Join("; ", changes));
        });

    // Mostly values of the member's own kind, so that most changed files parse and reach the clamps.
    static readonly Func<JsonNode?>[] Numbers =
    [
        () => -1, () => int.MinValue, () => int.MaxValue, () => 0, () => 1_000_000, () => 30, () => 21,
    ];

    static readonly HashSet<string> FloatingMembers = ["currentCurrencyVal", "lifetimeEarningsVal", "hypermodeDurationLeft", "freeCarAdCooldown", "freeSpinCooldown"];

    static readonly Func<JsonNode?>[] Floats =
    [
        () => "NaN", () => "Infinity", () => "-Infinity", () => -1, () => -1e30, () => 1e30, () => 0,
    ];

    static readonly Func<JsonNode?>[] Texts =
    [
        () => "", () => "garbage", () => """{"value":-1}""", () => """{"value":9223372036854775807}""", () => """{"value":"x"}""",
    ];

    static readonly Func<JsonNode?>[] Lists =
    [
        () => null, () => new JsonArray(), () => new JsonArray(-1, int.MaxValue, 7),
        () => new JsonArray(Enumerable.Range(0, 300).Select(i => (JsonNode)JsonValue.Create(i * 1000)).ToArray()),
    ];

    static readonly Func<JsonNode?>[] Anything =
    [
        () => null, () => long.MaxValue, () => 1e308, () => 2.5, () => "text", () => true, () => new JsonObject(), () => new JsonArray(1),
    ];

    static string ChangeValue(JsonObject root, Random random)
    {
        var target = root;
        // An earlier change of the same file may have replaced the list or an entry by something else.
        if (random.Next(3) == 0 && root["parkingSpotsData"] is JsonArray { Count: > 0 } spots
            && spots[random.Next(spots.Count)] is JsonObject spot)
            target = random.Next(2) == 0 && spot["carData"] is JsonObject car ? car : spot;
        var names = target.Select(p => p.Key).ToArray();
        var name = names[random.Next(names.Length)];
        var pool = random.Next(10) == 0 ? Anything : FloatingMembers.Contains(name) ? Floats : target[name] switch
        {
            JsonArray => Lists,
            JsonValue v when v.GetValueKind() == System.Text.Json.JsonValueKind.Number => Numbers,
            JsonValue v when v.GetValueKind() == System.Text.Json.JsonValueKind.String => Texts,
            _ => Anything,
        };
        var value = pool[random.Next(pool.Length)]();
        target[name] = value;
        return name + " = " + (value?.ToJsonString() ?? "null");
    }
}
