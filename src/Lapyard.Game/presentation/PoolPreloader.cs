using Lapyard.Platform.Scenes;

namespace Lapyard.Game.presentation;

/// <summary>Fills chosen pools when the scene starts, one copy per frame.</summary>
public sealed class PoolPreloader : Component
{
    public GameObject[] objectsToPreload = [];
    public int[] objectPreloadCounts = [];

    protected override void OnStarted()
    {
        int n = Math.Min(objectsToPreload.Length, objectPreloadCounts.Length);
        for (int i = 0; i < n; i++) ObjectPoolManager.FindOrCreate().PreloadObject(objectsToPreload[i], objectPreloadCounts[i], 0);
    }
}
