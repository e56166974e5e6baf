/*
 * Holds the fixed colours the painters share, plus two extension methods that derive variants from
 * any SKColor. Both return a new colour and leave the shared fields untouched; Sketch takes its
 * default outline and its drop shadow from here.
 */
using SkiaSharp;

namespace Lapyard.Desktop.Art;

/// <summary>The colours shared by every picture.</summary>
internal static class Palette
{
    public static readonly SKColor Navy = new(0x1B, 0x24, 0x45);
    public static readonly SKColor Shadow = new(0x0B, 0x12, 0x2B, 0x55);
    public static readonly SKColor White = new(0xFF, 0xFF, 0xFF);
    public static readonly SKColor Paper = new(0xF4, 0xF7, 0xFC);
    public static readonly SKColor Glass = new(0x9F, 0xDD, 0xF7);
    public static readonly SKColor GlassDark = new(0x5E, 0xA9, 0xD6);
    public static readonly SKColor Tyre = new(0x26, 0x29, 0x33);
    public static readonly SKColor Rim = new(0xC9, 0xD1, 0xDC);
    public static readonly SKColor Gold = new(0xFF, 0xC8, 0x2E);
    public static readonly SKColor GoldDark = new(0xE0, 0x95, 0x12);
    public static readonly SKColor Headlight = new(0xFF, 0xF3, 0xB0);
    public static readonly SKColor TailLight = new(0xFF, 0x3B, 0x4A);
    public static readonly SKColor Green = new(0x4C, 0xD1, 0x5A);
    public static readonly SKColor Orange = new(0xFF, 0x9A, 0x2E);
    public static readonly SKColor Blue = new(0x33, 0x9C, 0xFF);
    public static readonly SKColor Red = new(0xF0, 0x47, 0x4A);
    public static readonly SKColor Grey = new(0xA8, 0xB1, 0xC2);

    /// <summary>The colour moved towards white (t &gt; 0) or black (t &lt; 0).</summary>
    public static SKColor Shade(this SKColor c, float t)
    {
        // At t = 0 the factor is 0 and the colour comes back unchanged. Orange at -0.15 keeps 85
        // percent of each channel: 255, 154, 46 become 217, 131, 39. Beyond 1 or -1 the clamp
        // gives plain white or black.
        float target = t > 0 ? 255 : 0;
        float k = Math.Abs(t);
        byte Mix(byte v) => (byte)Math.Clamp(MathF.Round(v + (target - v) * k), 0, 255);
        return new SKColor(Mix(c.Red), Mix(c.Green), Mix(c.Blue), c.Alpha);
    }

    /// <summary>
    /// Replaces the colour's existing opacity rather than multiplying it. The cast truncates, so
    /// 0.35 gives 89 from 89.25.
    /// </summary>
    public static SKColor Alpha(this SKColor c, float a) => c.WithAlpha((byte)Math.Clamp(a * 255, 0, 255));
}
