/*
 * Checks how text is broken into lines for a given width, with a measuring function that makes one
 * character one unit wide. The cases cover spaces, newlines, words too long for a line, Chinese
 * and Japanese text, and paths. The last test ties each line back to its place in the text.
 */
using Lapyard.Platform.UI;

namespace Lapyard.Tests.platform;

public sealed class TextLayoutTests
{
    // Every character is one unit wide, so widths are lengths.
    static string[] Lines(string text, float width) =>
        TextLayout.Break(text, width, s => s.Length).Select(l => l.Text).ToArray();

    /// <summary>
    /// A line may fill the width exactly: at width 10, "Buy a faster" is 12 long and must break,
    /// while "faster car" is 10 and fits.
    /// </summary>
    [Theory]
    [InlineData("Buy a car", 20f, new[] { "Buy a car" })]
    [InlineData("Buy a faster car", 10f, new[] { "Buy a", "faster car" })]
    [InlineData("one\ntwo three", 20f, new[] { "one", "two three" })]
    [InlineData("Supercalifragilistic", 8f, new[] { "Supercal", "ifragili", "stic" })]
    [InlineData("简体中文日本語", 3f, new[] { "简体中", "文日本", "語" })]
    [InlineData("Gagner 简体中文", 8f, new[] { "Gagner 简", "体中文" })]
    // Chinese and Japanese: no lone last kana, no line starting with closing punctuation.
    [InlineData("ギフトボックスを4個開けよう", 13f, new[] { "ギフトボックスを4個開け", "よう" })]
    [InlineData("没有更多空间了。请稍后", 7f, new[] { "没有更多空间", "了。请稍后" })]
    // A path breaks after a separator, never inside a folder name, and starts on the line before.
    [InlineData("Exported to /home/ann/.local/share/Lapyard/export.txt", 20f,
        new[] { "Exported to /home/", "ann/.local/share/", "Lapyard/export.txt" })]
    [InlineData(@"In C:\Users\Ann\AppData\Roaming\Lapyard", 14f, new[] { @"In C:\Users\", @"Ann\AppData\", @"Roaming\", "Lapyard" })]
    [InlineData("/tmp/x/averyveryverylongname", 10f, new[] { "/tmp/x/", "averyveryv", "erylongnam", "e" })]
    public void LinesFitTheWidth(string text, float width, string[] expected)
    {
        var lines = Lines(text, width);
        Assert.Equal(expected, lines);
        Assert.All(lines, l => Assert.True(l.Length <= width));
    }

    [Fact]
    public void WithoutAWidthOnlyNewlinesBreak()
    {
        // A carriage return with its newline makes a single break, and neither character stays in
        // a line.
        Assert.Equal(["a long line of text", "next"], Lines("a long line of text\r\nnext", float.PositiveInfinity));
    }

    [Fact]
    public void EachLineKnowsWhereItBeginsInTheText()
    {
        var text = "Buy a  faster car\r\nnow 简体中文字";
        var lines = TextLayout.Break(text, 8f, s => s.Length);
        // Start counts in the text after each "\r\n" has become "\n". Here "now" begins at 18, not
        // at 19 as in the raw string. Skipped spaces still count, so "faster" begins at 7.
        var normalised = text.Replace("\r\n", "\n");
        Assert.Equal(["Buy a", "faster", "car", "now 简体中文", "字"], lines.Select(l => l.Text));
        Assert.All(lines, l => Assert.Equal(l.Text, normalised.Substring(l.Start, l.Text.Length)));
    }
}
