using Lapyard.Game.persistence;
using Lapyard.Game.stats;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Services;

namespace Lapyard.Game.achievements;

/// <summary>
/// The achievements of one game. It checks the catalogue whenever a statistic changes, unlocks each
/// achievement once with its date, asks the save point for a save in the next safe frame and queues a banner. At the
/// start of a game the file is read; one that does not read is moved aside, and the statistics
/// unlock again, without banners, every achievement they prove.
/// </summary>
public static class AchievementEngine
{
    public const string FileName = "/achievements.dat";

    public sealed class State
    {
        internal readonly SideFile<AchievementRecord> file = new(FileName, "achievements", SaveOrder.Achievements);
        internal AchievementBook? book;
        internal bool wasDamaged;
        internal readonly Queue<Achievement> banners = new();
        internal readonly List<Action<Achievement>> unlocked = new();
    }

    static State S => GameWorld.Current.State<State>();
    static ILog Log => GameWorld.Current.Log;

    public static AchievementBook Book => Started(S);

    /// <summary>The achievements file did not read at the start of this game and was moved aside.</summary>
    public static bool WasDamaged => S.wasDamaged;

    /// <summary>Achievements unlocked during play whose banner has not been shown yet, oldest first.</summary>
    public static Queue<Achievement> PendingBanners => S.banners;

    /// <summary>Reads the file and starts listening to the statistics, once per game.</summary>
    public static void Attach() => Started(S);

    public static void AddOnUnlockedListener(Action<Achievement> call) => S.unlocked.Add(call);

    public static void RemoveOnUnlockedListener(Action<Achievement> call) => S.unlocked.Remove(call);

    static AchievementBook Started(State s)
    {
        if (s.book != null) return s.book;
        var world = GameWorld.Current;
        var catalogue = AchievementCatalogueLoader.Load(world.Services.Resources, world.Log);
        s.book = new AchievementBook(catalogue, s.file.Load(out s.wasDamaged));
        // What the statistics already prove is unlocked quietly: a recount after a damaged file, or
        // progress made while an earlier write failed.
        var recounted = s.book.Check(GameStatistics.Current, world.Services.Clock.UtcNow);
        if (recounted.Count > 0)
        {
            Log.Debug("Achievements: " + recounted.Count + " unlocked again from the statistics");
            SavePoint.Current.Request();
        }
        GameStatistics.AddOnChangedListener(OnStatisticChanged);
        return s.book;
    }

    static void OnStatisticChanged(StatKind kind)
    {
        var s = S;
        if (s.book == null) return;
        var news = s.book.Check(GameStatistics.Current, GameWorld.Current.Services.Clock.UtcNow);
        if (news.Count == 0) return;
        SavePoint.Current.Request();
        foreach (var a in news)
        {
            Log.Debug("Achievement unlocked: " + a.id);
            s.banners.Enqueue(a);
            var listeners = s.unlocked;
            for (int i = 0; i < listeners.Count; i++)
            {
                try { listeners[i](a); }
                catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("An achievement listener failed: " + e); }
            }
        }
    }
}
