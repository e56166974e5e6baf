using System.Text;

namespace Lapyard.Platform.UI;

/// <summary>A link in a text: its id and the characters of the shown text it covers.</summary>
public readonly record struct TextLink(string Id, int Start, int Length)
{
    public bool Covers(int index) => index >= Start && index < Start + Length;
}

/// <summary>
/// Link markup in texts: <c>&lt;link="id"&gt;shown words&lt;/link&gt;</c> (or <c>&lt;link=id&gt;</c>
/// for an id without spaces). The tags are taken out of what is shown; the words between them are
/// the link. Links do not nest: a second opening tag inside a link, a closing tag outside one, or a
/// tag that does not parse is shown as written. A link left open runs to the end of the text.
/// Windows line ends become "\n" in the shown text, as the layout treats them.
/// </summary>
public static class RichText
{
    const string Open = "<link=";
    const string Close = "</link>";

    /// <summary>The shown text and its links; a text without link tags comes back as it is, with no links.</summary>
    public static (string Shown, TextLink[] Links) Parse(string? markup)
    {
        if (string.IsNullOrEmpty(markup)) return ("", []);
        if (!markup.Contains(Open, StringComparison.OrdinalIgnoreCase)) return (markup, []);

        var shown = new StringBuilder(markup.Length);
        var links = new List<TextLink>();
        string? openId = null;
        int openStart = 0;
        for (int i = 0; i < markup.Length;)
        {
            if (openId == null && TryOpenTag(markup, i, out var id, out var next))
            {
                openId = id;
                openStart = shown.Length;
                i = next;
                continue;
            }
            if (openId != null && string.Compare(markup, i, Close, 0, Close.Length, StringComparison.OrdinalIgnoreCase) == 0)
            {
                AddLink(links, openId, openStart, shown.Length);
                openId = null;
                i += Close.Length;
                continue;
            }
            if (markup[i] == '\r' && i + 1 < markup.Length && markup[i + 1] == '\n') { i++; continue; }
            shown.Append(markup[i++]);
        }
        if (openId != null) AddLink(links, openId, openStart, shown.Length);
        return (shown.ToString(), links.ToArray());
    }

    static void AddLink(List<TextLink> links, string id, int start, int end)
    {
        if (end > start) links.Add(new TextLink(id, start, end - start));
    }

    static bool TryOpenTag(string s, int i, out string id, out int next)
    {
        id = "";
        next = i;
        if (string.Compare(s, i, Open, 0, Open.Length, StringComparison.OrdinalIgnoreCase) != 0) return false;
        int p = i + Open.Length;
        int end;
        if (p < s.Length && s[p] == '"')
        {
            int quote = s.IndexOf('"', p + 1);
            if (quote < 0 || quote + 1 >= s.Length || s[quote + 1] != '>') return false;
            id = s[(p + 1)..quote];
            end = quote + 2;
        }
        else
        {
            int close = s.IndexOf('>', p);
            if (close < 0) return false;
            id = s[p..close];
            if (id.AsSpan().IndexOfAny(" \t\r\n\"<") >= 0) return false;
            end = close + 1;
        }
        if (id.Length == 0) return false;
        next = end;
        return true;
    }
}

/// <summary>
/// How wide a run of text is and how tall a line is, at a font size, in the same pixels as the
/// size. The desktop measures with the fonts it draws with; without one, the world uses
/// <see cref="FixedWidthTextMeasurer.Default"/>, an approximation.
/// </summary>
public interface ITextMeasurer
{
    float Width(string text, float fontSize);
    float LineHeight(float fontSize);
}

/// <summary>Every character the same width: <see cref="Advance"/> × the font size; lines <see cref="LineSpacing"/> × the font size apart.</summary>
public sealed class FixedWidthTextMeasurer(float advance, float lineSpacing) : ITextMeasurer
{
    /// <summary>About what a proportional Latin face averages.</summary>
    public static readonly FixedWidthTextMeasurer Default = new(0.55f, 1.25f);

    public float Advance { get; } = advance;
    public float LineSpacing { get; } = lineSpacing;

    public float Width(string text, float fontSize) => text.Length * Advance * fontSize;
    public float LineHeight(float fontSize) => LineSpacing * fontSize;
}
