using System.Globalization;
using SkiaSharp;

namespace Lapyard.Desktop.Art;

/// <summary>
/// Every picture the game draws, rasterised on demand at the exact pixel size it is shown at,
/// so sprites stay crisp at any window size. Pictures with a shape of their own (cars, icons,
/// decorations) keep their aspect and sit centred in the requested box; frames (panels,
/// buttons, bars, ground) are drawn to fill the box, corners kept round.
/// </summary>
/// <remarks>
/// An id may end with a map theme, "@main", "@desert", "@snow" (or the map's scene name,
/// "@A2_Main"), which recolours the pictures that carry the map's accent; without one the
/// library's <see cref="Theme"/> is used. Unknown ids and unknown themes give null.
/// </remarks>
public sealed class ArtLibrary
{
    /// <summary>Largest side accepted by <see cref="Render"/>; larger requests are refused rather than allocating gigabytes.</summary>
    public const int MaxSide = 8192;

    /// <summary>The application icon (square), for the release packages.</summary>
    public const string AppIcon = AppIconArt.Id;

    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private readonly SvgSource svg;

    public ArtLibrary(string? artDirectory = null, ArtTheme? theme = null)
    {
        svg = new SvgSource(artDirectory ?? SvgSource.FindArtDirectory());
        Theme = theme ?? ArtTheme.Main;
        UiArt.Register(this);
        MapArt.Register(this);
        IconArt.Register(this, svg);
        FxArt.Register(this);
        CoverArt.Register(this);
        TruckArt.Register(this);
        ThemeArt.Register(this);
        CarArt.Register(this);
        AppIconArt.Register(this);
        WheelArt.Register(this);
        AchievementArt.Register(this);
    }

    /// <summary>The map palette used for ids without a theme suffix.</summary>
    public ArtTheme Theme { get; set; }

    /// <summary>
    /// Window pixels per reference pixel (1080 × 1920 reference). Frames use it for their
    /// outline width and corner radius so a button keeps the same look when the window is
    /// resized; pictures that keep their aspect scale their outline with their own size.
    /// </summary>
    public float ReferenceScale { get; set; } = 1f;

    /// <summary>Every id this library draws (car levels included), without theme suffixes.</summary>
    public IReadOnlyCollection<string> Ids => entries.Keys;

    /// <summary>Number of car levels, from 0; ids "car/iso/{level}" and "car/top/{level}".</summary>
    public static int CarLevels => CarLooks.Count;

    public bool Contains(string spriteId) => Resolve(spriteId, out _, out _);

    /// <summary>Width over height of a picture that keeps its aspect; null for frames and unknown ids.</summary>
    public float? AspectOf(string spriteId) =>
        Resolve(spriteId, out var entry, out _) && entry.Kind == EntryKind.Fit ? entry.DesignWidth / entry.DesignHeight : null;

    /// <summary>
    /// A premultiplied RGBA bitmap of exactly <paramref name="widthPx"/> × <paramref name="heightPx"/>
    /// for a known id, or null for an unknown id. The caller owns (and disposes) the bitmap.
    /// </summary>
    public SKBitmap? Render(string spriteId, int widthPx, int heightPx)
    {
        ArgumentNullException.ThrowIfNull(spriteId);
        if (widthPx <= 0 || heightPx <= 0 || widthPx > MaxSide || heightPx > MaxSide)
            throw new ArgumentOutOfRangeException(nameof(widthPx), $"Picture size {widthPx}x{heightPx} is outside 1..{MaxSide}.");
        if (!Resolve(spriteId, out var entry, out var theme)) return null;

        var bitmap = new SKBitmap(new SKImageInfo(widthPx, heightPx, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            if (entry.Kind == EntryKind.Fit)
            {
                float scale = Math.Min(widthPx / entry.DesignWidth, heightPx / entry.DesignHeight);
                canvas.Translate((widthPx - entry.DesignWidth * scale) / 2, (heightPx - entry.DesignHeight * scale) / 2);
                canvas.Scale(scale);
                entry.DrawFit!(canvas, theme);
            }
            else
            {
                entry.DrawFrame!(canvas, new FrameBox(widthPx, heightPx, Math.Max(ReferenceScale, 0.05f), theme));
            }
            canvas.Flush();
        }
        return bitmap;
    }

    internal void AddFit(string id, float designWidth, float designHeight, Action<SKCanvas, ArtTheme> draw) =>
        entries[id] = new Entry(EntryKind.Fit, designWidth, designHeight, draw, null);

    internal void AddFrame(string id, Action<SKCanvas, FrameBox> draw) =>
        entries[id] = new Entry(EntryKind.Frame, 0, 0, null, draw);

    private bool Resolve(string spriteId, out Entry entry, out ArtTheme theme)
    {
        theme = Theme;
        var id = spriteId;
        int at = spriteId.IndexOf('@');
        if (at >= 0)
        {
            var found = ArtTheme.Find(spriteId[(at + 1)..]);
            id = spriteId[..at];
            if (found is null) { entry = default; return false; }
            theme = found;
        }
        return entries.TryGetValue(id, out entry);
    }

    internal static string Level(int level) => level.ToString(CultureInfo.InvariantCulture);

    private enum EntryKind { Fit, Frame }

    private readonly record struct Entry(
        EntryKind Kind,
        float DesignWidth,
        float DesignHeight,
        Action<SKCanvas, ArtTheme>? DrawFit,
        Action<SKCanvas, FrameBox>? DrawFrame);
}

/// <summary>The box a frame fills: its pixel size, the window's reference scale and the theme.</summary>
internal readonly record struct FrameBox(float Width, float Height, float Scale, ArtTheme Theme)
{
    public float Min => Math.Min(Width, Height);

    /// <summary>The house outline (6 reference px), kept thin enough for small frames.</summary>
    public float Outline => Math.Max(1f, Math.Min(6f * Scale, Min * 0.09f));

    /// <summary>A length in reference pixels, capped to a fraction of the frame's short side.</summary>
    public float Ref(float referencePx, float maxFractionOfMin) => Math.Min(referencePx * Scale, Min * maxFractionOfMin);
}
