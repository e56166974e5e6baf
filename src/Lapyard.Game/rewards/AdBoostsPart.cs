using Lapyard.Game.content;
using Lapyard.Platform.Scenes;

namespace Lapyard.Game.rewards;

/// <summary>The controller of the video-paid boosts and their timers.</summary>
public sealed class AdBoostsPart : IMapPart
{
    public void Build(MapBuildContext ctx) => new GameObject("ZN_AdController").AddComponent(new ZN_AdController());
}
