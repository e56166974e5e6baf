namespace Lapyard.Platform.Rendering;

/// <summary>A look shared by many renderers; swapping its texture changes all of them at once.</summary>
public sealed class Material(string? texture = null)
{
    public string? Texture { get; set; } = texture;
    public Color Color { get; set; } = Color.White;
}
