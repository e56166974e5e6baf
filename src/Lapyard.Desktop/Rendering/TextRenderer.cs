using FontStashSharp;
using Lapyard.Platform.UI;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Lapyard.Desktop.Rendering;

/// <summary>
/// Text through FontStashSharp: a bold Latin/Cyrillic face with a CJK fallback, so every language
/// of the settings menu renders. Sizes are whole window pixels (glyphs are rasterised at the size
/// they show). Wrapped layouts are cached by text, size and width so a steady frame lays nothing out.
/// </summary>
public sealed class TextRenderer
{
    const int MaxCachedLayouts = 1024;

    readonly FontSystem fonts;
    readonly Dictionary<(string Text, int Size, int Width, bool Wrap), TextLayout.Line[]> layouts = new();
    readonly Func<string, float> measureAtCurrentSize;
    DynamicSpriteFont? measuring;

    /// <param name="glyphPage">
    /// A texture the glyphs go into, in its free part (all but <paramref name="usedSpace"/>), so text
    /// and the sprites sharing that texture draw in one batch run; null for textures of the font's own.
    /// </param>
    public TextRenderer(IEnumerable<string> fontFiles, Texture2D? glyphPage = null, Microsoft.Xna.Framework.Rectangle usedSpace = default)
    {
        var settings = Settings();
        var drawGlyph = settings.GlyphRenderer ?? GlyphRenderers.Default;
        settings.GlyphRenderer = (input, output, options) =>
        {
            drawGlyph(input, output, options);
            Outlines?.GlyphsAdded();
        };
        if (glyphPage != null)
        {
            settings.ExistingTexture = glyphPage;
            settings.ExistingTextureUsedSpace = usedSpace;
        }
        fonts = new FontSystem(settings);
        int added = 0;
        foreach (var file in fontFiles)
        {
            if (!File.Exists(file)) continue;
            fonts.AddFont(File.ReadAllBytes(file));
            added++;
        }
        if (added == 0) throw new FileNotFoundException("No font files found: " + string.Join(", ", fontFiles));
        measureAtCurrentSize = s => measuring!.MeasureString(s).X;
    }

    static FontSystemSettings Settings() => new() { FontResolutionFactor = 1, KernelWidth = 1, KernelHeight = 1 };

    static readonly string MainFontFile = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "NotoSans-Bold.ttf");

    /// <summary>The fonts shipped next to the executable: Latin, Greek and Cyrillic at once, the CJK fallback when first needed.</summary>
    public static TextRenderer FromAssets(Texture2D? glyphPage = null, Microsoft.Xna.Framework.Rectangle usedSpace = default) =>
        new([MainFontFile], glyphPage, usedSpace) { FallbackFile = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DroidSansFallbackFull.ttf") };

    /// <summary>
    /// Reads the main font and measures a word with a font system of its own, needing no graphics
    /// device, so the font library's code and tables are loaded before a renderer is made (on a worker,
    /// while the window opens). Anything wrong with the font is the renderer's to report.
    /// </summary>
    public static void WarmUp()
    {
        try
        {
            var fonts = new FontSystem(Settings());
            fonts.AddFont(File.ReadAllBytes(MainFontFile));
            _ = fonts.GetFont(32).MeasureString("Lapyard");
        }
        catch (Exception e) when (e is not OutOfMemoryException) { }
    }

    /// <summary>Draws opaque outlines as one picture a glyph; null draws every outline as offset copies.</summary>
    public OutlinedGlyphs? Outlines { get; set; }

    public static int PixelSize(float size) => Math.Clamp((int)MathF.Round(size), 4, 512);

    public DynamicSpriteFont Font(float sizePx) => fonts.GetFont(PixelSize(sizePx));

    public XnaVector2 Measure(string text, float sizePx)
    {
        Prepare(text);
        return Font(sizePx).MeasureString(text);
    }

    /// <summary>
    /// Measures for the game's link hit tests with the fonts that draw. The game asks at a label's
    /// size in reference pixels, while drawing happens at that size times the window's scale, so
    /// the two layouts differ only by how glyph sizes round.
    /// </summary>
    public ITextMeasurer Measurer => measurer ??= new FontMeasurer(this);

    ITextMeasurer? measurer;

    sealed class FontMeasurer(TextRenderer text) : ITextMeasurer
    {
        public float Width(string s, float fontSize) => string.IsNullOrEmpty(s) ? 0f : text.Measure(s, fontSize).X;
        public float LineHeight(float fontSize) => text.Font(fontSize).LineHeight;
    }

    /// <summary>
    /// Draws text inside a window-pixel rectangle. <paramref name="alignX"/> and <paramref name="alignY"/>
    /// are 0 (left/top), 0.5 (centre) or 1 (right/bottom). An outline wider than 0 is drawn first, as
    /// copies of the text offset around a circle in the outline colour.
    /// </summary>
    public void Draw(Painter painter, string text, float sizePx, float x, float y, float width, float height,
        float alignX, float alignY, bool wrap, XnaColor color, XnaColor outline, float outlineWidth)
    {
        if (string.IsNullOrEmpty(text) || color.A == 0 && outline.A == 0) return;
        int size = PixelSize(sizePx);
        var font = fonts.GetFont(size);
        var lines = Layout(text, size, font, width, wrap);
        float lineHeight = font.LineHeight;
        float blockHeight = lines.Length * lineHeight;
        float top = y + (height - blockHeight) * alignY;
        int steps = outlineWidth <= 0 || outline.A == 0 ? 0 : outlineWidth > 2.5f ? 16 : 8;
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var pos = new XnaVector2(MathF.Round(x + (width - line.Width) * alignX), MathF.Round(top + i * lineHeight));
            if (steps > 0 && Outlines != null && outline.A == 255)
            {
                Outlines.Begin(painter, outlineWidth, steps);
                font.DrawText(Outlines, line.Text, pos, outline);
            }
            else
                for (int s = 0; s < steps; s++)
                {
                    float a = s * MathF.Tau / steps;
                    font.DrawText(painter.Glyphs, line.Text, pos + new XnaVector2(MathF.Cos(a) * outlineWidth, MathF.Sin(a) * outlineWidth), outline);
                }
            font.DrawText(painter.Glyphs, line.Text, pos, color);
        }
    }

    TextLayout.Line[] Layout(string text, int size, DynamicSpriteFont font, float width, bool wrap)
    {
        var key = (text, size, wrap ? (int)width : 0, wrap);
        if (layouts.TryGetValue(key, out var lines)) return lines;
        if (layouts.Count >= MaxCachedLayouts) layouts.Clear();
        // Every text is laid out before it is drawn, so this is where a new one is looked at.
        Prepare(text);
        measuring = font;
        lines = TextLayout.Break(text, wrap ? width : float.PositiveInfinity, measureAtCurrentSize);
        layouts[key] = lines;
        return lines;
    }

    // ---- the fallback face ------------------------------------------------------------------

    /// <summary>
    /// A face for the scripts the others lack (CJK), read only when a text with such a character is
    /// first laid out or measured, so a start in a Latin or Cyrillic language does not parse its 4 MB.
    /// </summary>
    public string? FallbackFile { get; init; }

    /// <summary>Whether the fallback face has been read (a text needed it).</summary>
    public bool FallbackLoaded { get; private set; }

    /// <summary>
    /// Whether a text has a character outside the blocks the main face covers (Latin, Greek,
    /// Cyrillic, their extensions, punctuation and currency signs): CJK, but also arrows, maths
    /// signs and dingbats, which the fallback face draws.
    /// </summary>
    public static bool NeedsFallback(string text)
    {
        foreach (char c in text)
            if (c >= '\u0530' && c is < '\u1E00' or > '\u20BF') return true;
        return false;
    }

    /// <summary>Reads the fallback face before the first glyph it must draw is asked for: a glyph missing from every face would stay missing.</summary>
    void Prepare(string text)
    {
        if (FallbackLoaded || FallbackFile == null || !NeedsFallback(text)) return;
        FallbackLoaded = true;
        if (File.Exists(FallbackFile)) fonts.AddFont(File.ReadAllBytes(FallbackFile));
    }
}
