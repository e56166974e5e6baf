using System.Numerics;

namespace Lapyard.Desktop.Rendering;

/// <summary>
/// Where the 9:16 reference view (1080 × 1920 canvas pixels) sits in a window of any size: the
/// largest rectangle of that shape, centred, with bars filling the rest. Converts between window
/// pixels and canvas pixels both ways.
/// </summary>
public readonly record struct Letterbox(float X, float Y, float Width, float Height)
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    /// <summary>Window pixels per canvas pixel.</summary>
    public float Scale => Width / ReferenceWidth;

    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        float w = Math.Max(1, windowWidth), h = Math.Max(1, windowHeight);
        float scale = MathF.Min(w / ReferenceWidth, h / ReferenceHeight);
        float vw = ReferenceWidth * scale, vh = ReferenceHeight * scale;
        // Whole-pixel edges keep the bars and the view from sharing a blurred column.
        float x = MathF.Floor((w - vw) / 2f), y = MathF.Floor((h - vh) / 2f);
        return new Letterbox(x, y, vw, vh);
    }

    /// <summary>
    /// The view placed so that one rectangle of it (canvas pixels) fills a window of its shape (a
    /// compact window): the rest of the view lies outside the window, where nothing is seen.
    /// </summary>
    public static Letterbox Crop(int windowWidth, int windowHeight, float regionX, float regionY, float regionWidth, float regionHeight)
    {
        float w = Math.Max(1, windowWidth), h = Math.Max(1, windowHeight);
        float scale = MathF.Min(w / Math.Max(1, regionWidth), h / Math.Max(1, regionHeight));
        float x = MathF.Floor((w - regionWidth * scale) / 2f - regionX * scale);
        float y = MathF.Floor((h - regionHeight * scale) / 2f - regionY * scale);
        return new Letterbox(x, y, ReferenceWidth * scale, ReferenceHeight * scale);
    }

    public Vector2 WindowToCanvas(Vector2 window) => new((window.X - X) / Scale, (window.Y - Y) / Scale);

    public Vector2 CanvasToWindow(Vector2 canvas) => new(X + canvas.X * Scale, Y + canvas.Y * Scale);

    public bool Contains(Vector2 window) => window.X >= X && window.Y >= Y && window.X < X + Width && window.Y < Y + Height;
}
