using Lapyard.Game.content;
using Lapyard.Platform.Scenes;

namespace Lapyard.Game.rewards;

/// <summary>The map's timed rewards.</summary>
public sealed class RandomRewardsPart : IMapPart
{
    public void Build(MapBuildContext ctx) => new GameObject("RandomRewardController").AddComponent(new RandomRewardController());
}
