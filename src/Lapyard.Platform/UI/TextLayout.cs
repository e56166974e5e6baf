using System.Text;

namespace Lapyard.Platform.UI;

/// <summary>
/// Breaks text into lines that fit a width: at explicit newlines, then between words; scripts
/// written without spaces (Chinese, Japanese) break between characters, and a single word wider
/// than the line is split rather than left to overflow: a path (a word with / or \ in it) after a
/// separator, so each line ends on a whole folder name, anything else at the last character that fits. The desktop renderer draws with it, and
/// link hit tests lay text out with it, so both agree on where each character is.
/// </summary>
public static class TextLayout
{
    /// <summary>A line, its width, and where it begins in the text given to <see cref="Break"/> (after "\r\n" became "\n").</summary>
    public readonly record struct Line(string Text, float Width, int Start = 0);

    public static Line[] Break(string text, float maxWidth, Func<string, float> measure)
    {
        var lines = new List<Line>();
        var normalised = text.Replace("\r\n", "\n");
        foreach (var paragraph in normalised.Split('\n'))
        {
            if (float.IsPositiveInfinity(maxWidth) || measure(paragraph) <= maxWidth)
            {
                lines.Add(new Line(paragraph, measure(paragraph)));
                continue;
            }
            BreakParagraph(paragraph, maxWidth, measure, lines);
        }
        // Each line is a piece of the text, in order, with only spaces and newlines dropped between
        // pieces; so the next occurrence from the end of the previous line is where it starts.
        int cursor = 0;
        for (int i = 0; i < lines.Count; i++)
        {
            int start = normalised.IndexOf(lines[i].Text, cursor, StringComparison.Ordinal);
            if (start < 0) start = cursor;
            lines[i] = lines[i] with { Start = start };
            cursor = start + lines[i].Text.Length;
        }
        return lines.ToArray();
    }

    static void BreakParagraph(string paragraph, float maxWidth, Func<string, float> measure, List<Line> lines)
    {
        int first = lines.Count;
        var current = new StringBuilder();
        foreach (var token in Tokens(paragraph))
        {
            string candidate = current.Length == 0 ? token.TrimStart() : current + token;
            if (measure(candidate.TrimEnd()) <= maxWidth)
            {
                current.Clear().Append(candidate);
                continue;
            }
            var word = token.TrimStart();
            // A path begins on the line it follows, as far as a whole folder name fits.
            if (current.Length > 0 && SeparatorBreak(current + token[..(token.Length - word.Length)], word, maxWidth, measure) is > 0 and var head)
            {
                current.Append(token[..(token.Length - word.Length)]).Append(word[..head]);
                word = word[head..];
            }
            if (current.Length > 0) Emit(current.ToString());
            // A word too long for a line on its own is split after its last separator that fits, or
            // else at the last character that fits.
            while (word.Length > 1 && measure(word) > maxWidth)
            {
                int fit = SeparatorBreak("", word, maxWidth, measure);
                if (fit <= 0)
                {
                    fit = 1;
                    while (fit < word.Length && measure(word[..(fit + 1)]) <= maxWidth) fit++;
                }
                Emit(word[..fit]);
                word = word[fit..];
            }
            current.Clear().Append(word);
        }
        if (current.Length > 0) Emit(current.ToString());
        KeepCjkTogether(lines, first, maxWidth, measure);

        void Emit(string s)
        {
            s = s.TrimEnd();
            lines.Add(new Line(s, measure(s)));
        }
    }

    /// <summary>
    /// Chinese and Japanese lines follow the usual rules: no line begins with closing punctuation or
    /// a small kana ("、", "。", "！", "ょ"…), and a paragraph does not end on one lone kana (the end
    /// of a Japanese word cut off from it). The
    /// line before gives up its last character to the next line, where that still fits.
    /// </summary>
    static void KeepCjkTogether(List<Line> lines, int first, float maxWidth, Func<string, float> measure)
    {
        for (int i = first + 1; i < lines.Count; i++)
        {
            string prev = lines[i - 1].Text, next = lines[i].Text;
            if (prev.Length < 2 || next.Length == 0 || !IsWide(prev[^1])) continue;
            bool lone = i == lines.Count - 1 && next.Length == 1 && next[0] is >= '\u3040' and <= '\u30FF';
            if (!lone && !NoLineStart.Contains(next[0])) continue;
            string moved = prev[^1] + next;
            if (measure(moved) > maxWidth) continue;
            string kept = prev[..^1];
            lines[i - 1] = new Line(kept, measure(kept));
            lines[i] = new Line(moved, measure(moved));
        }
    }

    const string NoLineStart = "、。，．・：；？！）」』】〉》〕］｝ー～…ぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ!?),.";

    static bool IsSeparator(char c) => c is '/' or '\\';

    /// <summary>
    /// The longest start of <paramref name="word"/> that ends just after a path separator and fits
    /// the line after <paramref name="before"/>; 0 when there is none (or the word has no separator
    /// before its end).
    /// </summary>
    static int SeparatorBreak(string before, string word, float maxWidth, Func<string, float> measure)
    {
        for (int i = word.Length - 2; i >= 0; i--)
            if (IsSeparator(word[i]) && measure(before + word[..(i + 1)]) <= maxWidth) return i + 1;
        return 0;
    }

    /// <summary>Words with their leading spaces; each wide (CJK) character is a word of its own.</summary>
    static IEnumerable<string> Tokens(string s)
    {
        int start = 0;
        for (int i = 0; i < s.Length; i++)
        {
            bool wide = IsWide(s[i]);
            bool boundary = i > start && (wide || (s[i] == ' ' && s[i - 1] != ' ') || IsWide(s[i - 1]));
            if (boundary)
            {
                yield return s[start..i];
                start = i;
            }
        }
        if (start < s.Length) yield return s[start..];
    }

    static bool IsWide(char c) =>
        c is >= '\u2E80' and <= '\u9FFF' or >= '\uAC00' and <= '\uD7AF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFFEF';
}
