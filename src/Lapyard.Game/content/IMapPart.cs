namespace Lapyard.Game.content;

/// <summary>
/// One feature's share of a map scene: it builds that feature's objects and UI, wires its buttons,
/// and publishes what later parts need. A map is an ordered list of parts.
/// </summary>
public interface IMapPart
{
    void Build(MapBuildContext ctx);
}
