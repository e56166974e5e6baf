using Lapyard.Game.content;
using Lapyard.Platform.Scenes;

namespace Lapyard.Game.shell;

/// <summary>The rate prompt of the map.</summary>
public sealed class RatePromptPart : IMapPart
{
    public void Build(MapBuildContext ctx) => new GameObject("ImprovedRateUsPrompt").AddComponent(new ImprovedRateUsPrompt());
}
