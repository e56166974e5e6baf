using System.Numerics;
using Lapyard.Platform.Scenes;

namespace Lapyard.Platform.Rendering;

/// <summary>
/// A picture in the world, centred on its object. <see cref="Sprite"/> is an id the host resolves to
/// art; a shared <see cref="Material"/> with a texture takes its place.
/// </summary>
public sealed class SpriteRenderer : Component, IColored
{
    public string? Sprite { get; set; }
    public Material? SharedMaterial { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 Size { get; set; } = Vector2.One;
    public string SortingLayer { get; set; } = "Default";
    public int Order { get; set; }
    public bool FlipX { get; set; }

    /// <summary>The picture actually drawn: the material's texture when it has one.</summary>
    public string? EffectiveSprite => SharedMaterial?.Texture ?? Sprite;
}
