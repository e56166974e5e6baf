using System.Numerics;
using Lapyard.Platform.Scenes;

namespace Lapyard.Platform.Rendering;

/// <summary>
/// Orthographic camera. It shows <see cref="OrthographicSize"/> world units above and below its
/// position over a portrait view of the reference canvas (1080 × 1920), so world and canvas share
/// one 9:16 view. Screen coordinates here are reference canvas pixels, origin top left.
/// </summary>
public sealed class Camera : Component
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    public float OrthographicSize { get; set; } = 5f;
    public Rendering.Color Background { get; set; } = new(0.2f, 0.5f, 0.3f);

    public float Aspect => ReferenceWidth / ReferenceHeight;
    public float WorldHeight => OrthographicSize * 2f;
    public float WorldWidth => WorldHeight * Aspect;
    /// <summary>World units per canvas pixel.</summary>
    public float UnitsPerPixel => WorldHeight / ReferenceHeight;

    public Vector3 ScreenToWorld(Vector2 screen)
    {
        var p = Transform.Position;
        return new Vector3(
            p.X + (screen.X / ReferenceWidth - 0.5f) * WorldWidth,
            p.Y + (0.5f - screen.Y / ReferenceHeight) * WorldHeight,
            0f);
    }

    public Vector2 WorldToScreen(Vector3 world)
    {
        var p = Transform.Position;
        return new Vector2(
            ((world.X - p.X) / WorldWidth + 0.5f) * ReferenceWidth,
            (0.5f - (world.Y - p.Y) / WorldHeight) * ReferenceHeight);
    }
}
