using System.Numerics;
using Lapyard.Platform.Rendering;

namespace Lapyard.Game.content;

/// <summary>The authored maps, in the order the map bar shows them and unlocks them.</summary>
public static class Maps
{
    // The loops keep clear of the prize wheel and challenge buttons on the right, so no racing car
    // passes under them.
    static readonly Vector2 TrackCentre = new(0.17f, 3.55f);

    /// <summary>The first map: a city lot with an oval track above the parking rows.</summary>
    public static readonly MapDefinition Main = new(
        SceneName: "Main",
        SaveSuffix: "",
        BuildIndex: 2,
        Palette: new MapPalette("ground/main", Color.FromHex("#FFB300"), Color.FromHex("#4A4F5A"), Color.FromHex("#E53935"),
            Color.FromHex("#5DBB63"), Color.FromHex("#6FC276")),
        RacePoints: Loop(TrackCentre, 2.8f, 1.95f, 16, Oval),
        LotRows: 7,
        SpotsOpenAtStart: 4,
        Catalogue: CarCatalogue.Standard(priceScale: 1.2, lateGrowth: 2.5, midGrowth: 4.0),
        Tuning: new GameTuning())
    {
        LoadingScreenColor = Color.FromHex("#2F8CFF"),
        LoadingScreenIcon = "tree@main",
        AnalyticsName = "City",
        UnlockedAtStart = true,
    };

    /// <summary>The second map: a desert canyon whose track bends round a rock, a rounded triangle.</summary>
    public static readonly MapDefinition A2_Main = new(
        SceneName: "A2_Main",
        SaveSuffix: "_desert",
        BuildIndex: 3,
        Palette: new MapPalette("ground/desert", Color.FromHex("#E86A33"), Color.FromHex("#6E5548"), Color.FromHex("#C85A35"),
            Color.FromHex("#F2CE8A"), Color.FromHex("#E0B26C")),
        RacePoints: Loop(TrackCentre, 2.85f, 2.0f, 18, Canyon),
        LotRows: 7,
        SpotsOpenAtStart: 4,
        Catalogue: CarCatalogue.Standard("@desert", priceScale: 17, lateGrowth: 2.4, midGrowth: 3.45),
        Tuning: new GameTuning { carIncome = 400 })
    {
        LoadingScreenColor = Color.FromHex("#E86A33"),
        LoadingScreenIcon = "tree@desert",
        AnalyticsName = "Desert",
    };

    /// <summary>The third map: a snowy pass whose track pinches in at the top like a bean round a ridge.</summary>
    public static readonly MapDefinition A3_Main = new(
        SceneName: "A3_Main",
        SaveSuffix: "_snow",
        BuildIndex: 4,
        Palette: new MapPalette("ground/snow", Color.FromHex("#36B8E8"), Color.FromHex("#56657A"), Color.FromHex("#1D84B8"),
            Color.FromHex("#F4F8FC"), Color.FromHex("#D6E6F2")),
        RacePoints: Loop(TrackCentre, 2.8f, 2.0f, 20, Pass),
        LotRows: 7,
        SpotsOpenAtStart: 4,
        Catalogue: CarCatalogue.Standard("@snow", priceScale: 200, lateGrowth: 2.7, midGrowth: 3.55),
        Tuning: new GameTuning { carIncome = 3200 })
    {
        LoadingScreenColor = Color.FromHex("#36B8E8"),
        LoadingScreenIcon = "tree@snow",
        AnalyticsName = "Snow",
    };

    public static IReadOnlyList<MapDefinition> All { get; } = [Main, A2_Main, A3_Main];

    public static MapDefinition? ByName(string sceneName) => All.FirstOrDefault(m => m.SceneName == sceneName);

    /// <summary>
    /// Race points round a closed loop, anticlockwise from the bottom centre (the finish line lies
    /// between the last point and the first). The START pad sits at the lower left, so a car's way
    /// in to the last point stays short of the line and its first pass is a real lap start. The
    /// shape gives a unit point for each angle; every shape keeps its bottom straight and inside the box.
    /// </summary>
    static Vector2[] Loop(Vector2 centre, float halfWidth, float halfHeight, int count, Func<float, Vector2> shape)
    {
        var points = new Vector2[count];
        for (int i = 0; i < count; i++)
        {
            // Anticlockwise on screen (y up): start at the bottom and go right first.
            float a = -MathF.PI / 2 + i * 2 * MathF.PI / count;
            var unit = shape(a);
            points[i] = centre + new Vector2(unit.X * halfWidth, unit.Y * halfHeight);
        }
        return points;
    }

    /// <summary>A superellipse: straighter sides than an ellipse, like a real oval track.</summary>
    static Vector2 Oval(float a)
    {
        float c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector2(Soft(c), Soft(s));
    }

    /// <summary>A leaning hairpin: the oval's upper half pulled in and pushed right, as the road climbs round a rock.</summary>
    static Vector2 Canyon(float a)
    {
        var p = Oval(a);
        float up = MathF.Max(0, MathF.Sin(a));
        return new Vector2(p.X * (1 - 0.5f * up * up) + 0.3f * up * up, p.Y);
    }

    /// <summary>An oval with a dent in the middle of its upper straight: the road bends round a ridge.</summary>
    static Vector2 Pass(float a)
    {
        var p = Oval(a);
        float c = MathF.Cos(a);
        float dent = MathF.Sin(a) > 0 ? 0.55f * MathF.Exp(-c * c * 9f) : 0f;
        return new Vector2(p.X, p.Y - dent * 1.1f);
    }

    static float Soft(float v) => MathF.Sign(v) * MathF.Pow(MathF.Abs(v), 0.6f);
}
