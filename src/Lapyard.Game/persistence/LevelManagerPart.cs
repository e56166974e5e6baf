using Lapyard.Game.content;
using Lapyard.Game.maps;

namespace Lapyard.Game.persistence;

/// <summary>
/// Makes sure a map has the map manager: normally it comes from the start-up scene and survives
/// into the map; a map opened directly creates one and starts it at once, so the map's own
/// earnings check finds multi-map mode on and the timelines read.
/// </summary>
public sealed class LevelManagerPart : IMapPart
{
    public void Build(MapBuildContext ctx)
    {
        var manager = LevelManager.Instance;
        if (manager == null)
        {
            manager = LevelManagerObject.Build();
            manager.StartUp();
        }
        ctx.Publish(manager);
    }
}
