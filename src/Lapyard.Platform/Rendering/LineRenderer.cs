using System.Numerics;
using Lapyard.Platform.Scenes;

namespace Lapyard.Platform.Rendering;

/// <summary>
/// A thick polyline in the world (a road, a curb), in the object's local coordinates. With
/// <see cref="Loop"/> the last point joins the first. A dash length above 0 alternates
/// <see cref="Color"/> and <see cref="DashColor"/> along the line.
/// </summary>
public sealed class LineRenderer : Component, IColored
{
    public List<Vector2> Points { get; set; } = new();
    public float Width { get; set; } = 0.5f;
    public Color Color { get; set; } = Color.White;
    public bool Loop { get; set; }
    public float DashLength { get; set; }
    public Color DashColor { get; set; } = Color.White;
    public string SortingLayer { get; set; } = "Background";
    public int Order { get; set; }
}
