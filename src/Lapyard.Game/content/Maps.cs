using System.Numerics;
using Lapyard.Platform.Rendering;

namespace Lapyard.Game.content;

/// <summary>The authored maps.</summary>
public static class Maps
{
    /// <summary>The first map: a city lot with an oval track above the parking rows.</summary>
    public static readonly MapDefinition Main = new(
        SceneName: "Main",
        SaveSuffix: "",
        BuildIndex: 2,
        Palette: new MapPalette("ground/main", Color.FromHex("#FFB300"), Color.FromHex("#4A4F5A"), Color.FromHex("#E53935"),
            Color.FromHex("#5DBB63"), Color.FromHex("#6FC276")),
        RacePoints: Oval(new Vector2(0.35f, 3.55f), 3.0f, 1.95f, 16),
        LotRows: 7,
        SpotsOpenAtStart: 4,
        Catalogue: CarCatalogue.Standard(),
        Tuning: new GameTuning());

    public static IReadOnlyList<MapDefinition> All { get; } = [Main];

    /// <summary>
    /// Race points round a rounded oval, anticlockwise from the bottom centre (the finish line lies
    /// between the last point and the first). The START pad sits at the lower left, so a car's way
    /// in to the last point stays short of the line and its first pass is a real lap start.
    /// </summary>
    static Vector2[] Oval(Vector2 centre, float halfWidth, float halfHeight, int count)
    {
        var points = new Vector2[count];
        for (int i = 0; i < count; i++)
        {
            // Anticlockwise on screen (y up): start at the bottom and go right first.
            float a = -MathF.PI / 2 + i * 2 * MathF.PI / count;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            // A superellipse gives straighter sides than an ellipse, like a real oval track.
            float x = MathF.Sign(c) * MathF.Pow(MathF.Abs(c), 0.6f) * halfWidth;
            float y = MathF.Sign(s) * MathF.Pow(MathF.Abs(s), 0.6f) * halfHeight;
            points[i] = centre + new Vector2(x, y);
        }
        return points;
    }
}
