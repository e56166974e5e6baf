using Lapyard.Game.content;
using Lapyard.Platform.Scenes;

namespace Lapyard.Game.rewards;

/// <summary>The offer to upgrade a freshly bought car by video.</summary>
public sealed class UpgradeOfferPart : IMapPart
{
    public void Build(MapBuildContext ctx) => new GameObject("UpgradeCarPopup").AddComponent(new UpgradeCarPopup());
}
