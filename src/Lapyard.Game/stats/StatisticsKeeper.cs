using Lapyard.Game.content;
using Lapyard.Game.economy;
using Lapyard.Game.persistence;
using Lapyard.Platform.Scenes;
using Lapyard.Game.maps;

namespace Lapyard.Game.stats;

/// <summary>
/// The open map's side of the statistics: counts play time (real time while the window has focus),
/// notes what the map shows at its start (maps unlocked, its best car, the player level), and books
/// the play time every <see cref="BookInterval"/> seconds and whenever the save point commits, so the
/// stats file goes with every save of the game; it commits itself on focus loss, pause and quit, and
/// when the map closes.
/// </summary>
public sealed class StatisticsKeeper : Component, IApplicationEvents
{
    // Collaborators, found on first use and kept (see Collaborators).
    LevelManager? levelManager;
    LevelManager? MapManager => Collaborators.Keep(ref levelManager, this);
    GameController? gameController;
    GameController? Game => Collaborators.Keep(ref gameController, this);

    /// <summary>How often play time is booked, so play-time achievements come on time between saves.</summary>
    public const float BookInterval = 10f;

    double since;
    bool counting = true;

    protected override void OnCreated()
    {
        GameStatistics.Attach();
    }

    protected override void OnStarted()
    {
        since = World.Time.RealTime;
        GameStatistics.Reached(StatKind.MapsUnlocked, MapManager?.UnlockedCount ?? 1);
        if (Game is { } game)
        {
            GameStatistics.CarLevelReached(game.HighestCarLevelUnlock);
            GameStatistics.Reached(StatKind.PlayerLevel, game.CurrLevel);
        }
        SavePoint.Current.AddOnCommittingListener(BookPlayTime);
        InvokeRepeating(nameof(BookPlayTime), BookInterval, BookInterval, BookPlayTime);
    }

    protected override void OnDestroyed()
    {
        SavePoint.Current.RemoveOnCommittingListener(BookPlayTime);
        Flush();
    }

    public void OnApplicationFocus(bool focused) => Counting(focused);

    public void OnApplicationPause(bool paused) => Counting(!paused);

    public void OnApplicationQuit() => Flush();

    /// <summary>Books the play time so far and writes the file if anything changed.</summary>
    public void Flush()
    {
        BookPlayTime();
        GameStatistics.Save();
    }

    void BookPlayTime()
    {
        if (!counting) return;
        var now = World.Time.RealTime;
        GameStatistics.AddPlaySeconds(now - since);
        since = now;
    }

    void Counting(bool on)
    {
        if (on == counting) return;
        if (!on) Flush();
        counting = on;
        since = World.Time.RealTime;
    }
}
