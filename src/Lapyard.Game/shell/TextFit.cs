using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;

namespace Lapyard.Game.shell;

/// <summary>
/// Keeps a label inside its rectangle whatever the language: when its text changes, the font is
/// shrunk just enough for the text (its lines, wrapped or not) to fit, never below
/// <see cref="minScale"/> of the size it was built with, and grows back when a shorter text comes.
/// </summary>
public sealed class TextFit : Component, ILateFrameStep
{
    public float minScale = 0.5f;
    Text? text;
    float baseSize;
    string? fitted;
    float fittedWidth = -1f;

    /// <summary>The size the label was built with.</summary>
    public float BaseSize => baseSize;

    protected override void OnCreated()
    {
        text = GetComponent<Text>();
        baseSize = text?.FontSize ?? 0f;
    }

    public void LateStep()
    {
        if (text == null || text.IsDestroyed) return;
        var shown = text.DisplayValue;
        var width = text.RectTransform.Size.X;
        if (ReferenceEquals(shown, fitted) && width == fittedWidth) return;
        fitted = shown;
        fittedWidth = width;
        text.FontSize = FitSize(shown);
    }

    float FitSize(string shown)
    {
        var rect = text!.RectTransform.Size;
        if (string.IsNullOrEmpty(shown) || !(rect.X > 0f) || !(rect.Y > 0f)) return baseSize;
        var measurer = World.TextMeasurer;
        float size = baseSize, min = baseSize * minScale;
        while (size > min && !Fits(shown, size, rect.X, rect.Y, measurer)) size = MathF.Max(min, size * 0.94f);
        return size;
    }

    bool Fits(string shown, float size, float width, float height, ITextMeasurer measurer)
    {
        // A one-line label (the balance, the income, a price) changes every few frames: measure it
        // whole, without laying it out into lines.
        if (!text!.Wrap && !shown.Contains('\n'))
            return measurer.LineHeight(size) <= height * 1.05f && measurer.Width(shown, size) <= width;
        return FitsInLines(shown, size, width, height, measurer);
    }

    // Apart from the one-line case, so that case makes no closure.
    bool FitsInLines(string shown, float size, float width, float height, ITextMeasurer measurer)
    {
        var lines = TextLayout.Break(shown, text!.Wrap ? width : float.PositiveInfinity, s => measurer.Width(s, size));
        if (lines.Length * measurer.LineHeight(size) > height * 1.05f) return false;
        foreach (var line in lines)
            if (line.Width > width) return false;
        return true;
    }
}
