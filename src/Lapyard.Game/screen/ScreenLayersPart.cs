using Lapyard.Game.content;
using Lapyard.Platform.Scenes;

namespace Lapyard.Game.screen;

/// <summary>The owner of the map's open layers; built first, so every popup finds it when it opens.</summary>
public sealed class ScreenLayersPart : IMapPart
{
    public void Build(MapBuildContext ctx) => new GameObject("ScreenLayers").AddComponent(new ScreenLayers());
}
