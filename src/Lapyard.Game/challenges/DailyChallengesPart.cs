using Lapyard.Game.content;

namespace DailyChallenges;

/// <summary>Starts the daily challenges for the map once its controllers exist.</summary>
public sealed class DailyChallengesPart : IMapPart
{
    public void Build(MapBuildContext ctx) => DailyChallengeBootstrap.Build();
}
