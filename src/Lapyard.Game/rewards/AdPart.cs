using Lapyard.Game.content;
using Lapyard.Platform.Scenes;
using Quorvex.Pellory.Ads;

namespace Lapyard.Game.rewards;

/// <summary>The map's ad service and its debug gesture.</summary>
public sealed class AdPart : IMapPart
{
    public void Build(MapBuildContext ctx)
    {
        var o = new GameObject("Ad");
        o.AddComponent(new Ad());
        o.AddComponent(new MediationDebugger());
    }
}
