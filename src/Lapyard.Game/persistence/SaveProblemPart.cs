using Lapyard.Game.content;
using static Lapyard.Game.content.UiBuilder;

namespace Lapyard.Game.persistence;

/// <summary>The banner that tells the player, above everything else, when progress cannot be saved.</summary>
public sealed class SaveProblemPart : IMapPart
{
    public void Build(MapBuildContext ctx) => SaveProblemBanner.Build(Canvas("SaveProblem", 40));
}
