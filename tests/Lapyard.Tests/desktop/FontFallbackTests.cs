using Lapyard.Desktop.Rendering;

namespace Lapyard.Tests.desktop;

/// <summary>
/// The CJK fallback face is read only once a text needs a character the main face lacks, and
/// before that text is measured, so it measures as it would with both faces read at start.
/// </summary>
public sealed class FontFallbackTests
{
    static readonly string Fonts = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
    static readonly string Main = Path.Combine(Fonts, "NotoSans-Bold.ttf");
    static readonly string Fallback = Path.Combine(Fonts, "DroidSansFallbackFull.ttf");

    [Theory]
    [InlineData("Buy 12.5K", false)]
    [InlineData("Kaufen – für 5 € …", false)]
    [InlineData("Купить машину", false)]
    [InlineData("Ελληνικά", false)]
    [InlineData("Tiếng Việt", false)]
    [InlineData("購買", true)]
    [InlineData("ショップ", true)]
    [InlineData("Row 3 ✓", true)]
    [InlineData("10 → 20", true)]
    [InlineData("x ≤ ∞", true)]
    public void TextsNeedTheFallbackOnlyForCharactersTheMainFaceLacks(string text, bool needed) =>
        Assert.Equal(needed, TextRenderer.NeedsFallback(text));

    [Fact]
    public void TheFallbackIsReadWhenATextFirstNeedsItAndMeasuresAsIfReadAtStart()
    {
        var lazy = new TextRenderer([Main]) { FallbackFile = Fallback };
        Assert.Equal(lazy.Measure("Buy", 40).X, new TextRenderer([Main]).Measure("Buy", 40).X);
        Assert.False(lazy.FallbackLoaded);

        var eager = new TextRenderer([Main, Fallback]);
        Assert.Equal(eager.Measure("商店 →", 40), lazy.Measure("商店 →", 40));
        Assert.True(lazy.FallbackLoaded);
        Assert.True(lazy.Measure("商店", 40).X > 0);
    }
}
