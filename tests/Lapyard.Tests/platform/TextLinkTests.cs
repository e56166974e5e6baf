/*
 * Checks that link tags in UI text are stripped from what is shown while the words they wrapped
 * stay findable. One theory feeds markup to RichText.Parse and compares the plain text and the id,
 * start and length of each link. The others go through Label, which builds a wrapped Text in a
 * headless host, and ask LinkAt or the draw list what the layout made of it.
 */
using System.Numerics;
using Lapyard.Platform.UI;
using Lapyard.Tests.platform;

namespace Lapyard.Tests.platform;

public class TextLinkTests
{
    /// <summary>
    /// Links are written as id@start+length, counted in the shown text, so "terms@9+5" starts after
    /// the nine characters of "Read the ". In the nested row the first closing tag ends link a: "x
    /// &lt;link=b&gt;y" is its 11 characters, and the later closing tag stays as plain text. The
    /// line break row counts \r\n as one character, which puts the link at 4.
    /// </summary>
    [Theory]
    [InlineData("plain words", "plain words", "")]
    [InlineData("Read the <link=\"terms\">terms</link>.", "Read the terms.", "terms@9+5")]
    [InlineData("<LINK=a>one</Link> and <link=\"b c\">two</link>", "one and two", "a@0+3 b c@8+3")]
    [InlineData("open <link=x>to the end", "open to the end", "x@5+10")]
    [InlineData("<link=a>x <link=b>y</link> z</link>", "x <link=b>y z</link>", "a@0+11")]
    [InlineData("stray </link> and <link=\"unclosed>x", "stray </link> and <link=\"unclosed>x", "")]
    [InlineData("<link=>x</link> <link=a b>y</link>", "<link=>x</link> <link=a b>y</link>", "")]
    [InlineData("<link=e></link>empty", "empty", "")]
    [InlineData("one\r\n<link=l>two</link>", "one\ntwo", "l@4+3")]
    public void LinkTagsLeaveTheShownTextAndMarkTheirWords(string markup, string shown, string links)
    {
        var (text, found) = RichText.Parse(markup);
        Assert.Equal(shown, text);
        Assert.Equal(links, string.Join(" ", found.Select(l => $"{l.Id}@{l.Start}+{l.Length}")));
    }

    const string Terms = "Read the <link=\"terms\">terms</link> and <link=privacy>privacy policy</link>.";

    static (Lapyard.Platform.Hosting.HeadlessHost Host, Text Text) Label(TextAnchor alignment)
    {
        Text label = null!;
        var host = UiTestGame.Start(b =>
        {
            // The rect covers x 100 to 350 and y 200 to 400, so 25 characters fit on a line. "Read
            // the terms and privacy" would need 26, which is why the break falls before "privacy".
            var rt = b.Rect(b.Canvas(), "Legal", 100, 200, 250, 200);
            label = rt.GameObject.AddComponent(new Text { Value = Terms, FontSize = 10, Wrap = true, Alignment = alignment });
        });
        // Every character 10 px wide, lines 20 px: "Read the terms and" / "privacy policy."
        host.World.TextMeasurer = new FixedWidthTextMeasurer(1f, 2f);
        return (host, label);
    }

    /// <summary>
    /// With UpperLeft, "terms" covers x 190 to 240 on the line at y 200 to 220. MiddleCenter puts
    /// the 40 px block at y 280 and centres each line by itself: the first starts at x 135, so
    /// "terms" starts at 225, and the second starts at 150, where a point on the very edge still
    /// counts as inside.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 195, 205, "terms")]
    [InlineData(TextAnchor.UpperLeft, 185, 205, null)]   // the space before it
    [InlineData(TextAnchor.UpperLeft, 245, 205, null)]   // the space after it
    [InlineData(TextAnchor.UpperLeft, 105, 225, "privacy")]
    [InlineData(TextAnchor.UpperLeft, 175, 225, "privacy")] // the space inside the link
    [InlineData(TextAnchor.UpperLeft, 245, 225, null)]   // the full stop
    [InlineData(TextAnchor.UpperLeft, 255, 225, null)]   // past the end of the line
    [InlineData(TextAnchor.UpperLeft, 195, 199, null)]   // above the text
    [InlineData(TextAnchor.UpperLeft, 105, 241, null)]   // below it
    [InlineData(TextAnchor.MiddleCenter, 230, 285, "terms")]
    [InlineData(TextAnchor.MiddleCenter, 195, 285, null)]
    [InlineData(TextAnchor.MiddleCenter, 150, 305, "privacy")]
    [InlineData(TextAnchor.LowerRight, 350 - 5, 400 - 5, null)]
    [InlineData(TextAnchor.LowerRight, 350 - 15, 400 - 5, "privacy")]
    public void TheLinkUnderAPointIsFoundWhereTheLayoutPutsIt(TextAnchor alignment, float x, float y, string? expected)
    {
        var (host, label) = Label(alignment);
        Assert.Equal(expected, host.Run(() => label.LinkAt(new Vector2(x, y))));
    }

    [Fact]
    public void TheTagsAreNotDrawn()
    {
        var (host, label) = Label(TextAnchor.UpperLeft);
        var items = new List<UiDrawItem>();
        host.Run(() => UiDrawList.Collect(host.World, items));
        // One draw item carries the whole text without a break, although it is laid out on two
        // lines.
        Assert.Equal("Read the terms and privacy policy.", Assert.Single(items, i => i.Kind == UiDrawKind.Text).Text);
        Assert.Equal(["terms", "privacy"], label.Links.Select(l => l.Id));

        // A new value must drop the old links too; the point asked about lay on "terms" before.
        label.Value = "no links now";
        Assert.Null(host.Run(() => label.LinkAt(new Vector2(195, 205))));
        Assert.Equal("no links now", label.DisplayValue);
    }
}
