using Lapyard.Game.content;
using Lapyard.Platform.Scenes;

namespace Lapyard.Game.persistence;

/// <summary>The map's data controller, which loads the map's main save into the controllers built before it.</summary>
public sealed class DataControllerPart : IMapPart
{
    public void Build(MapBuildContext ctx) =>
        new GameObject("DataController").AddComponent(new DataController { filenameSuffix = ctx.Map.SaveSuffix });
}
