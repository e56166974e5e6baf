/*
 * Adds one sprite object to the map being built: the palette's ground picture, 9 by 16 units, at
 * order -10 in the Background sorting layer.
 */
using System.Numerics;
using Lapyard.Game.content;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;

namespace Lapyard.Game.presentation;

/// <summary>The map's ground picture under everything else.</summary>
public sealed class GroundPart : IMapPart
{
    public void Build(MapBuildContext ctx)
    {
        var ground = new GameObject("Ground");
        ground.AddComponent(new SpriteRenderer { Sprite = ctx.Map.Palette.Ground, Size = new Vector2(9f, 16f), SortingLayer = "Background", Order = -10 });
    }
}
