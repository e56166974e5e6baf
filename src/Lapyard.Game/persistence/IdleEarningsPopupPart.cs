using Lapyard.Game.content;
using Lapyard.Platform.Scenes;

namespace Lapyard.Game.persistence;

/// <summary>The popup that announces the money earned while away.</summary>
public sealed class IdleEarningsPopupPart : IMapPart
{
    public void Build(MapBuildContext ctx) => new GameObject("IdleEarningsPopup").AddComponent(new IdleEarningsPopupController());
}
