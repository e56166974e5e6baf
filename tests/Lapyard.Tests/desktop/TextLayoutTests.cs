/*
 * Checks how TextLayout.Break splits text into lines, with a measuring function that counts one
 * unit per character.
 */
using Lapyard.Desktop.Rendering;

namespace Lapyard.Tests.desktop;

public sealed class TextLayoutTests
{
    // Every character is one unit wide, so widths are lengths.
    static string[] Lines(string text, float width) =>
        TextLayout.Break(text, width, s => s.Length).Select(l => l.Text).ToArray();

    /// <summary>
    /// A line breaks at the last space that fits, and that space is dropped: "Buy a faster" is 12
    /// wide against 10, so the line ends at "Buy a". A word wider than the line is cut, and Chinese
    /// or Japanese text may break between characters: "Gagner 简" fills exactly 8.
    /// </summary>
    [Theory]
    [InlineData("Buy a car", 20f, new[] { "Buy a car" })]
    [InlineData("Buy a faster car", 10f, new[] { "Buy a", "faster car" })]
    [InlineData("one\ntwo three", 20f, new[] { "one", "two three" })]
    [InlineData("Supercalifragilistic", 8f, new[] { "Supercal", "ifragili", "stic" })]
    [InlineData("简体中文日本語", 3f, new[] { "简体中", "文日本", "語" })]
    [InlineData("Gagner 简体中文", 8f, new[] { "Gagner 简", "体中文" })]
    public void LinesFitTheWidth(string text, float width, string[] expected)
    {
        var lines = Lines(text, width);
        Assert.Equal(expected, lines);
        Assert.All(lines, l => Assert.True(l.Length <= width));
    }

    [Fact]
    public void WithoutAWidthOnlyNewlinesBreak()
    {
        // The pair \r\n counts as one break and leaves no \r in the text.
        Assert.Equal(["a long line of text", "next"], Lines("a long line of text\r\nnext", float.PositiveInfinity));
    }
}
