/*
 * Turns pacing reports into one Markdown table, building header and rows in a single string, with
 * the local function Map filling the three level-14 cells from each report's map runs.
 */
using System.Globalization;
using System.Text;

namespace Lapyard.Pacing;

/// <summary>The one table of the pacing page: a row per style and seed, the figures its bands are judged on.</summary>
public static class PacingTable
{
    public static string Format(IReadOnlyList<PacingReport> reports)
    {
        var c = CultureInfo.InvariantCulture;
        var b = new StringBuilder();
        b.AppendLine("| style | seed | 1st merge s | L5 min | L14 map 1 | L14 map 2 (× map 1) | L14 map 3 (× map 2) | 1st h: nothing affordable s | 1st h: longest without news min | L14 map 1, real hours |");
        b.AppendLine("|---|---|---|---|---|---|---|---|---|---|");
        foreach (var r in reports)
        {
            string Map(int i)
            {
                // A map not begun and a map begun without reaching level 14 both give a dash.
                if (r.MapRuns.Count <= i || r.MapRuns[i].MinutesToLevel14 is not { } m) return "–";
                // The ratio needs the previous map's time, so without one the minutes stand alone;
                // 40 then 80 minutes gives "80 (2.00)".
                if (i == 0 || r.MapRuns[i - 1].MinutesToLevel14 is not { } before) return m.ToString("0", c);
                return $"{m.ToString("0", c)} ({(m / before).ToString("0.00", c)})";
            }
            // Needs at least one map run in the report, as index 0 is read without a count check.
            string real = r.MapRuns[0].Level14RealSeconds is { } s ? (s / 3600).ToString("0.0", c) : "–";
            // Cells must keep the header's order; passing c also covers the ":0" holes, which name
            // no culture themselves.
            b.AppendLine(c, $"| {r.Style} | {r.Seed} | {(r.FirstMergeSeconds is { } f ? f.ToString("0.0", c) : "never")} | {(r.CarLevelMinute(5) is { } l5 ? l5.ToString("0.0", c) : "–")} | {Map(0)} | {Map(1)} | {Map(2)} | {r.LongestUnaffordableFirstHourSeconds:0} | {(r.LongestNoveltyGapFirstHourSeconds / 60).ToString("0.0", c)} | {real} |");
        }
        return b.ToString();
    }
}
