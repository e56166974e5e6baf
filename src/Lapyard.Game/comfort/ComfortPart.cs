using Lapyard.Game.content;
using Lapyard.Platform.Scenes;

namespace Lapyard.Game.comfort;

/// <summary>The map's share of the comfort features: labels that follow the number notation, keyboard play.</summary>
public sealed class ComfortPart : IMapPart
{
    public void Build(MapBuildContext ctx)
    {
        var o = new GameObject("ComfortControls");
        o.AddComponent(new AmountLabelRefresher());
        o.AddComponent(new KeyboardControls { popups = ctx.Popups });
    }
}
