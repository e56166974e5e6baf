/*
 * Sets up a map's statistics: an object carrying the keeper, and the statistics popup, which is
 * built hidden and whose screen is published through the build context. BuildScreen walks
 * StatisticsScreen.Lines and then Maps.All, laying out one row per entry while a running y carries
 * the position down the panel. The value labels go into arrays of the same order, which the
 * StatisticsScreen receives and its Refresh fills by index. The "0" and "-" given here stand only
 * until that first Refresh.
 */
using System.Numerics;
using Lapyard.Game.content;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;
using static Lapyard.Game.content.UiBuilder;

namespace Lapyard.Game.stats;

/// <summary>The statistics: the keeper that counts play time and writes the file, and the statistics screen.</summary>
public sealed class StatisticsPart : IMapPart
{
    /// <summary>
    /// Distance from one row to the next in canvas pixels; the rows are drawn 6 less, 60 high,
    /// which leaves the gap between them.
    /// </summary>
    const float LineHeight = 66f;

    /// <summary>The maps' names on the statistics screen, in the order of <see cref="Maps.All"/>.</summary>
    public static readonly string[] MapNames = ["City lot", "Desert canyon", "Snowy pass"];

    public void Build(MapBuildContext ctx)
    {
        // The keeper sits on an object of its own, outside the popup, so hiding the popup does not
        // deactivate it.
        new GameObject("StatisticsKeeper").AddComponent(new StatisticsKeeper());
        ctx.Publish(BuildScreen(ctx.Popups));
    }

    static StatisticsScreen BuildScreen(GameObject popups)
    {
        // Declared before the close button because its click handler captures the variable; it is
        // null until the component is added at the end, hence the ?. in the handler.
        StatisticsScreen? screen = null;
        var root = Popup(popups, "StatisticsPopup", "STATISTICS", StatisticsScreen.Animation, out var panel, out _);
        panel.GetComponent<RectTransform>()!.At(TopLeft, new Vector2(540, 990), new Vector2(960, 1560), Centre);
        // Found by position: this is whichever child Popup put into the panel first, so it depends
        // on the order in which Popup builds.
        panel.Children[0].GetComponent<RectTransform>()!.At(TopLeft, new Vector2(480, 20), new Vector2(800, 180), Centre);
        var close = Button("CloseStatistics", panel, new Vector2(900, 70), new Vector2(120, 120), "ui/round_button", () => screen?.Hide());
        Picture("Icon", close.GameObject, new Vector2(60, 60), new Vector2(70, 70), "icon/close");

        var values = new Text[StatisticsScreen.Lines.Count];
        float y = 190;
        // Rows stand at 190, 256, 322 and so on. With 14 lines y leaves the loop at 190 + 14 * 66
        // = 1114, which puts the headers at 1130 and the first map row at 1196; one more line
        // pushes all of that down by 66.
        for (int i = 0; i < values.Length; i++, y += LineHeight)
        {
            var term = StatisticsScreen.Lines[i].Term;
            var line = Rect("StatLine" + i, panel, new Vector2(480, y), new Vector2(860, LineHeight - 6));
            line.AddComponent(new Image { Sprite = "ui/pill", PreserveAspect = false, RaycastTarget = false, Color = new Color(1, 1, 1, i % 2 == 0 ? 0.55f : 0.35f) });
            Label("Name", line, new Vector2(270, 30), new Vector2(500, 56), term, 36, alignment: TextAnchor.MiddleLeft, outline: 4).Term = term;
            values[i] = Label("Value", line, new Vector2(640, 30), new Vector2(400, 56), "0", 38, Color.FromHex("#FFE082"), TextAnchor.MiddleRight, outline: 4);
        }

        // Per map: what it earned and its best car, as a small table.
        y += 16;
        // The headers stand over their columns without touching: a long word takes smaller letters or two lines.
        Header("MapHeaderEarned", new Vector2(560, y), new Vector2(290, 60), "Earned");
        Header("MapHeaderBest", new Vector2(805, y), new Vector2(180, 60), "Best car");
        y += LineHeight;
        var maps = Maps.All;
        var earned = new Text[maps.Count];
        var best = new Text[maps.Count];
        for (int i = 0; i < maps.Count; i++, y += LineHeight)
        {
            var line = Rect("MapLine" + i, panel, new Vector2(480, y), new Vector2(860, LineHeight - 6));
            line.AddComponent(new Image { Sprite = "ui/pill", PreserveAspect = false, RaycastTarget = false, Color = new Color(1, 1, 1, 0.55f) });
            // A map added to Maps.All without an entry in MapNames still gets a row, under its
            // scene name.
            var name = i < MapNames.Length ? MapNames[i] : maps[i].SceneName;
            Label("Name", line, new Vector2(170, 30), new Vector2(300, 56), name, 36, alignment: TextAnchor.MiddleLeft, outline: 4).Term = name;
            // Placed inside the row, whose left edge is at 480 - 430 = 50 on the panel: the column
            // ends at 50 + 510 + 150 = 710, close to its header's right edge at 560 + 145 = 705.
            // Move the two together.
            earned[i] = Label("Earned", line, new Vector2(510, 30), new Vector2(300, 56), "0", 38, Color.FromHex("#FFE082"), TextAnchor.MiddleRight, outline: 4);
            best[i] = Label("BestCar", line, new Vector2(750, 30), new Vector2(180, 56), "-", 38, Color.FromHex("#FFE082"), TextAnchor.MiddleRight, outline: 4);
        }

        void Header(string name, Vector2 at, Vector2 size, string term)
        {
            var header = Label(name, panel, at, size, term, 34, alignment: TextAnchor.MiddleRight, outline: 4);
            header.Term = term;
            header.Wrap = true;
        }

        screen = root.AddComponent(new StatisticsScreen { popup = root, values = values, mapEarnings = earned, mapBestCar = best });
        root.SetActive(false);
        return screen;
    }
}
