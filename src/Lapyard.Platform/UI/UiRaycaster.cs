using System.Numerics;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Input;

namespace Lapyard.Platform.UI;

/// <summary>Finds UI elements under a canvas point, topmost first; asked before the world.</summary>
internal sealed class UiRaycaster(GameWorld world) : IPointerRaycaster
{
    public GameWorld World { get; } = world;
    public int Priority => 100;

    public void Raycast(Vector2 screen, List<PointerHit> hits) { }
}
