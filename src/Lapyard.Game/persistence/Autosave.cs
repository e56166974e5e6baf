using Lapyard.Game.cars;
using Lapyard.Game.economy;

namespace Lapyard.Game.persistence;

/// <summary>
/// The periodic save moments of the <see cref="SavePoint"/>: every <see cref="Interval"/> seconds of
/// play, and in the frame after a level-up, a new car level or an area unlock. A save never lands in
/// the middle of a merge or a sale: it waits for them to end, and after <see cref="MaxWaitForCars"/>
/// seconds of waiting finishes them, as a focus loss does. A save that would change nothing but its
/// instant is skipped.
/// </summary>
sealed class Autosave
{
    public const float Interval = 30f;
    public const float MaxWaitForCars = 5f;

    readonly DataController owner;
    float sinceSave;
    float waited;
    bool due;
    bool watching;
    int level;
    int carLevels;
    bool area;
    string? lastWritten;

    public Autosave(DataController owner) => this.owner = owner;

    /// <summary>The record's file content apart from its save instant: equal keys mean the save would change nothing.</summary>
    public static string ContentKey(GameData data)
    {
        var stamp = data.timeString;
        data.timeString = "";
        try { return SaveDataUtility.ToJson(data); }
        finally { data.timeString = stamp; }
    }

    /// <summary>The loaded state is where milestones are counted from.</summary>
    public void Loaded()
    {
        watching = Milestones(out level, out carLevels, out area);
        sinceSave = 0;
    }

    public void Step(float dt)
    {
        if (!owner.DoneLoading) return;
        if (dt > 0) sinceSave += dt;
        bool asked = SavePoint.Current.TakeRequest();
        if (asked || MilestoneReached() || sinceSave >= Interval) due = true;
        if (!due) return;
        if (CarsBusy())
        {
            waited += Math.Max(0, dt);
            if (waited < MaxWaitForCars) return;
            foreach (var car in owner.World.FindAll<Car>())
                if (!car.IsDestroyed) car.FinishPendingActions();
        }
        owner.SaveIfChanged();
    }

    /// <summary>A save was made or skipped: the interval starts again.</summary>
    public void Saved()
    {
        sinceSave = 0;
        waited = 0;
        due = false;
    }

    public bool Changed(string key) => key != lastWritten;

    /// <summary>The save with this content was handed to the writer.</summary>
    public void Written(string key) => lastWritten = key;

    /// <summary>A save did not reach the disk: the next one is written whether or not it changed.</summary>
    public void Forget() => lastWritten = null;

    bool MilestoneReached()
    {
        if (!Milestones(out var l, out var c, out var a)) return false;
        if (!watching)
        {
            (watching, level, carLevels, area) = (true, l, c, a);
            return false;
        }
        bool reached = l > level || c > carLevels || (a && !area);
        (level, carLevels, area) = (l, c, a);
        return reached;
    }

    static bool Milestones(out int level, out int carLevels, out bool area)
    {
        var game = GameController.Instance;
        level = game?.CurrLevel ?? 0;
        carLevels = game?.unlockedCars.Count ?? 0;
        area = game?.areaUnlocked ?? false;
        return game != null;
    }

    bool CarsBusy()
    {
        foreach (var car in owner.World.FindAll<Car>())
            if (!car.IsDestroyed && car.HasPendingActions) return true;
        return false;
    }
}
