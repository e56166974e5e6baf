using System.Globalization;

namespace Lapyard.Desktop.Hosting;

/// <summary>
/// Where the window stood and how big it was when the player last closed it, kept in the settings
/// store as "x,y,width,height,fullscreen". A damaged or implausible entry is ignored, so the window
/// opens at its default size rather than off every screen.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen)
{
    public const string SettingsKey = "WindowPlacement";
    const int MinSide = 100, MaxSide = 8192, MaxOffset = 32768;

    public string Format() => string.Join(",", new[] { X, Y, Width, Height, FullScreen ? 1 : 0 }.Select(n => n.ToString(CultureInfo.InvariantCulture)));

    public static WindowPlacement? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var parts = text.Split(',');
        if (parts.Length != 5) return null;
        var n = new int[5];
        for (int i = 0; i < 5; i++)
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n[i])) return null;
        if (n[2] < MinSide || n[2] > MaxSide || n[3] < MinSide || n[3] > MaxSide) return null;
        if (Math.Abs(n[0]) > MaxOffset || Math.Abs(n[1]) > MaxOffset || (n[4] != 0 && n[4] != 1)) return null;
        return new WindowPlacement(n[0], n[1], n[2], n[3], n[4] == 1);
    }
}
