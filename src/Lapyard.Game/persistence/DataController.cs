using Lapyard.Platform.Hosting;
using Lapyard.Platform.Scenes;

namespace Lapyard.Game.persistence;

/// <summary>
/// The map's main save. Loading marks <see cref="DoneLoading"/> so the controllers tell restored
/// values from live play.
/// </summary>
public sealed class DataController : Component
{
    public string filenameSuffix = "";
    bool doneLoading;

    public static DataController? Instance => GameWorld.Current.Instances.Get<DataController>();

    /// <summary>True once the map's state is loaded, or when the scene has no data controller at all.</summary>
    public static bool DoneLoadingNow => Instance?.DoneLoading ?? true;

    public bool DoneLoading => doneLoading;

    public string GetSavePath() => "/data" + filenameSuffix + ".txt";

    protected override void OnCreated()
    {
        World.Instances.ClaimFirst(this);
        Load();
    }

    public void Load() => doneLoading = true;
    public void Save() { }
    public void LoadOnlyTime() { }
    public void PrestigeEarningsCheck() { }
}
