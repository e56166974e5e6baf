/*
 * Checks the shipped achievement file against the book that unlocks achievements, and the loader
 * against faulty catalogues. The shipped catalogue is loaded lazily from the assets folder above
 * the test output and shared by the id list, the lookup and the tests. For an id, the main test
 * writes a statistic into a fresh record and asks a new book what that unlocks, moving the time on
 * between checks. The loader tests put JSON in memory instead and read the outcome from the
 * catalogue and the captured log.
 */
using Lapyard.Game.achievements;
using Lapyard.Game.stats;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Services;
using Quorvex.Zarnith;

namespace Lapyard.Tests.achievements;

/// <summary>The shipped catalogue, and each achievement's condition at its goal and just short of it.</summary>
public class AchievementTableTests
{
    /// <summary>
    /// Loaded on first use and then kept, so the ids of the theory and the achievements looked up
    /// later come from one catalogue. A failed load is kept too, and fails whatever asks for the
    /// catalogue.
    /// </summary>
    static readonly Lazy<AchievementCatalogue> shipped = new(() =>
        AchievementCatalogueLoader.Load(new FolderResourceStore(AssetsFolder()), new CapturingLog()));

    /// <summary>
    /// Gives ids rather than achievements, so that a failing row is named by its id; the test looks
    /// the entry up again.
    /// </summary>
    public static TheoryData<string> Ids()
    {
        var data = new TheoryData<string>();
        foreach (var a in shipped.Value.achievements) data.Add(a.id);
        return data;
    }

    /// <summary>
    /// Single makes an id that is missing or used twice fail here.
    /// </summary>
    static Achievement ById(string id) => shipped.Value.achievements.Single(a => a.id == id);

    /// <summary>Sets one statistic of a record to a value, as the game would have counted it.</summary>
    static void Set(StatsRecord r, StatKind kind, double value)
    {
        // Most statistics live in the counts under the name of the enum value. A kind with a field
        // of its own needs a case here, or its value lands in the counts.
        switch (kind)
        {
            case StatKind.PlaySeconds: r.playSeconds = value; break;
            case StatKind.AwaySecondsPaid: r.awaySecondsPaid = value; break;
            case StatKind.Earnings: r.earnings = value; break;
            // The best car belongs to a map and not to the record itself, so the value is set
            // through one map.
            case StatKind.BestCar: r.Map("A2_Main").bestCar = (int)value; break;
            default: r.counts[kind.ToString()] = (long)value; break;
        }
    }

    /// <summary>The nearest value below the goal the game can count: one event, one second, or a sliver of money.</summary>
    static double JustShort(Achievement a) => a.stat == StatKind.Earnings ? a.goal * 0.999 : a.goal - 1;

    [Theory]
    [MemberData(nameof(Ids))]
    public void EachAchievementUnlocksOnceAtItsGoalAndNotJustShort(string id)
    {
        var a = ById(id);
        var book = new AchievementBook(shipped.Value, new AchievementRecord());
        var stats = new StatsRecord();
        var at = new DateTime(2026, 12, 24, 10, 0, 0, DateTimeKind.Utc);

        // A goal of 1 gives 0 here, and an earnings goal of 1000 gives 999.
        Set(stats, a.stat, JustShort(a));
        Assert.DoesNotContain(a, book.Check(stats, at));
        Assert.False(book.IsUnlocked(id));

        Set(stats, a.stat, a.goal);
        // Looks for this achievement alone, because others on the same statistic may unlock in the
        // same check. The minute added tells the time of unlocking from that of the earlier check.
        Assert.Single(book.Check(stats, at.AddMinutes(1)), x => x == a);
        Assert.Equal(at.AddMinutes(1), book.UnlockedAt(id));

        // Further progress never unlocks it again, nor moves its date.
        Set(stats, a.stat, a.goal * 2);
        Assert.DoesNotContain(a, book.Check(stats, at.AddDays(3)));
        Assert.Equal(at.AddMinutes(1), book.UnlockedAt(id));
    }

    [Fact]
    public void TheCatalogueSpansTheWholeGameWithADrawnMedalEach()
    {
        // Names must differ as well as ids, since a duplicate name would lower the distinct count
        // below the length.
        var all = shipped.Value.achievements;
        Assert.True(all.Length >= 40, all.Length + " achievements");
        Assert.Equal(all.Length, all.Select(a => a.name).Distinct().Count());
        // Every statistic the game counts is the goal of at least one achievement.
        foreach (var kind in Enum.GetValues<StatKind>())
            Assert.Contains(all, a => a.stat == kind);
        Assert.Contains(all, a => a.hidden);
        var art = new Lapyard.Desktop.Art.ArtLibrary();
        // Hidden achievements need a sprite of their own too, besides the shared one for hidden
        // entries checked below.
        foreach (var a in all) Assert.Contains(a.Sprite, art.Ids);
        Assert.Contains(AchievementGallery.HiddenSprite, art.Ids);
    }

    [Theory]
    [InlineData("""{ "achievements": [ { "id": "a", "name": "A", "stat": "Laps", "goal": 1 }, { "id": "a", "name": "B", "stat": "Laps", "goal": 2 } ] }""", "a second entry with the id a")]
    [InlineData("""{ "achievements": [ { "id": "a", "name": "", "stat": "Laps", "goal": 1 } ] }""", "a has no name")]
    [InlineData("""{ "achievements": [ { "id": "a", "name": "A", "stat": "Laps", "goal": 0 } ] }""", "a has no positive goal")]
    [InlineData("""{ "achievements": [ { "id": "", "name": "A", "stat": "Laps", "goal": 3 } ] }""", "an entry without an id")]
    public void AFaultyEntryIsLeftOutWithAWarning(string json, string warning)
    {
        var log = new CapturingLog();
        var catalogue = AchievementCatalogueLoader.Load(new MemoryResourceStore(new Dictionary<string, string> { [AchievementCatalogue.ResourceName] = json }), log);
        // The first row has two entries sharing an id and may keep one of them; the other rows
        // hold a single faulty entry.
        Assert.True(catalogue.achievements.Length <= 1);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text == AchievementCatalogueLoader.LogPrefix + warning + " is left out");
    }

    /// <summary>
    /// Unlike a faulty entry, a stat name that is no enum value costs the whole catalogue, and is
    /// logged as an error instead of a warning.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{ "achievements": [ { "id": "a", "name": "A", "stat": "NoSuchStat", "goal": 1 } ] }""")]
    public void ACatalogueThatDoesNotParseGivesNoAchievementsAndSaysSo(string json)
    {
        var log = new CapturingLog();
        var catalogue = AchievementCatalogueLoader.Load(new MemoryResourceStore(new Dictionary<string, string> { [AchievementCatalogue.ResourceName] = json }), log);
        Assert.Empty(catalogue.achievements);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith(AchievementCatalogueLoader.LogPrefix, StringComparison.Ordinal));
    }

    static string AssetsFolder()
    {
        // Climbs from the test output towards the root until a folder holds the achievement file,
        // so the depth of the build folder doesn't matter. At the root Parent is null, which ends
        // the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "assets", "achievements", "AchievementData.json"))) return Path.Combine(dir.FullName, "assets");
        throw new DirectoryNotFoundException("assets/achievements not found above the test output");
    }
}
