using Lapyard.Game.economy;
using Lapyard.Game.persistence;
using Lapyard.Platform.Scenes;

namespace Lapyard.Game.stats;

/// <summary>
/// The open map's side of the statistics: counts play time (real time while the window has focus),
/// notes what the map shows at its start (maps unlocked, its best car, the player level), and writes the stats file
/// every <see cref="SaveInterval"/> seconds when something changed, on focus loss, pause and quit,
/// and when the map closes.
/// </summary>
public sealed class StatisticsKeeper : Component, IApplicationEvents
{
    public const float SaveInterval = 10f;

    double since;
    bool counting = true;

    protected override void OnCreated()
    {
        GameStatistics.Attach();
    }

    protected override void OnStarted()
    {
        since = World.Time.RealTime;
        GameStatistics.Reached(StatKind.MapsUnlocked, LevelManager.Instance?.UnlockedCount ?? 1);
        if (GameController.Instance is { } game)
        {
            GameStatistics.CarLevelReached(game.HighestCarLevelUnlock);
            GameStatistics.Reached(StatKind.PlayerLevel, game.CurrLevel);
        }
        InvokeRepeating(nameof(Flush), SaveInterval, SaveInterval, Flush);
    }

    protected override void OnDestroyed() => Flush();

    public void OnApplicationFocus(bool focused) => Counting(focused);

    public void OnApplicationPause(bool paused) => Counting(!paused);

    public void OnApplicationQuit() => Flush();

    /// <summary>Books the play time so far and writes the file if anything changed.</summary>
    public void Flush()
    {
        if (counting)
        {
            var now = World.Time.RealTime;
            GameStatistics.AddPlaySeconds(now - since);
            since = now;
        }
        GameStatistics.Save();
    }

    void Counting(bool on)
    {
        if (on == counting) return;
        if (!on) Flush();
        counting = on;
        since = World.Time.RealTime;
    }
}
