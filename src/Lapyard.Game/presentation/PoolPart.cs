using Lapyard.Game.cars;
using Lapyard.Game.content;
using Lapyard.Platform.Scenes;

namespace Lapyard.Game.presentation;

/// <summary>Fills the pools of floating lap texts and experience particles as the map starts.</summary>
public sealed class PoolPart : IMapPart
{
    public void Build(MapBuildContext ctx)
    {
        var templates = ctx.Get<Templates>();
        new GameObject("PoolPreloader").AddComponent(new PoolPreloader
        {
            objectsToPreload = [templates.floatingText, templates.experience],
            objectPreloadCounts = [6, 4],
        });
    }
}
