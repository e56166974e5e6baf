using Lapyard.Game.content;
using static Lapyard.Game.content.UiBuilder;

namespace Lapyard.Game.shell;

/// <summary>The crash notice of the map, on its own canvas above the popups and the save banner.</summary>
public sealed class CrashNoticePart : IMapPart
{
    public const int CanvasOrder = 45;

    public void Build(MapBuildContext ctx) =>
        CrashNotice.Build(Canvas("CrashNoticeCanvas", CanvasOrder), MapLooks.For(ctx.Map.SceneName).Themed("ui/ribbon"));
}
