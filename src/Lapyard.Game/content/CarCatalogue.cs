using Lapyard.Platform.Rendering;
using Quorvex.Zarnith;

namespace Lapyard.Game.content;

/// <summary>
/// The per-level tables of one map's cars: start price in the shop, lap time, trail colour and
/// the two pictures. Every table has one entry per level.
/// </summary>
public sealed record CarCatalogue(Value[] StartPrices, float[] LapTimes, Color[] Colors, string[] IsoSprites, string[] TopSprites)
{
    public int Levels => LapTimes.Length;

    /// <summary>
    /// A map's 24 levels. Row 0 costs 100 on every map so the Buy button's shown and charged prices
    /// agree. Rows 1 to 6 cost 3.1 times the row before, as cheap early cars make the opening quick;
    /// from row 7 each costs <paramref name="midGrowth"/> times the one before, which sets how long
    /// the rows bought in the middle of a map's first hour or two take to save for; and from the row
    /// where the second curve, eight times <paramref name="lateGrowth"/> to the row, is the cheaper
    /// one, each row costs that many times the one before (a car earns twice as much per lap, and a
    /// row's price grows with every purchase), so each new car level takes about as long as the one
    /// before instead of half as long again.
    /// <paramref name="priceScale"/> makes every row from row 1 that many times dearer: at least the
    /// map's lap income over the first map's, which its prices follow, and more, with steeper
    /// growths, for a later map meant to take longer than the one before.
    /// Lap times start at 5 s and shorten slowly, so faster cars are a reward of their own.
    /// </summary>
    public static CarCatalogue Standard(string theme = "", double priceScale = 1, double lateGrowth = 2.25, double midGrowth = 3.1)
    {
        const int levels = 24;
        const double earlyGrowth = 3.1, lateFactor = 8;
        const int earlyRows = 6;
        var prices = new Value[levels];
        var laps = new float[levels];
        var colors = new Color[levels];
        var iso = new string[levels];
        var top = new string[levels];
        for (int i = 0; i < levels; i++)
        {
            prices[i] = i == 0 ? 100 : Math.Round(100 * priceScale * Math.Min(Math.Pow(earlyGrowth, Math.Min(i, earlyRows)) * Math.Pow(midGrowth, Math.Max(0, i - earlyRows)),
                lateFactor * Math.Pow(lateGrowth, i)));
            laps[i] = MathF.Round(5f - i * 0.1f, 2);
            colors[i] = LevelColors[i % LevelColors.Length];
            iso[i] = $"car/iso/{i}{theme}";
            top[i] = $"car/top/{i}{theme}";
        }
        return new CarCatalogue(prices, laps, colors, iso, top);
    }

    static readonly Color[] LevelColors =
    [
        Color.FromHex("#E53935"), Color.FromHex("#1E88E5"), Color.FromHex("#FDD835"), Color.FromHex("#43A047"),
        Color.FromHex("#8E24AA"), Color.FromHex("#FB8C00"), Color.FromHex("#00ACC1"), Color.FromHex("#D81B60"),
        Color.FromHex("#7CB342"), Color.FromHex("#3949AB"), Color.FromHex("#F4511E"), Color.FromHex("#00897B"),
        Color.FromHex("#C0CA33"), Color.FromHex("#5E35B1"), Color.FromHex("#FFB300"), Color.FromHex("#039BE5"),
        Color.FromHex("#E91E63"), Color.FromHex("#6D4C41"), Color.FromHex("#26C6DA"), Color.FromHex("#AB47BC"),
        Color.FromHex("#FF7043"), Color.FromHex("#9CCC65"), Color.FromHex("#FFD54F"), Color.FromHex("#EC407A"),
    ];
}
