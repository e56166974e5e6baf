/*
 * Builds the track's scene objects from the map's race points and publishes them as a Track, whose
 * list RacePart hands to RaceController. The three line renderers trace the same closed loop and
 * differ in width, colour and draw order, while separate empty objects mark the points. The finish
 * line is placed from the last and first points, so the map needs at least one.
 */
using System.Numerics;
using Lapyard.Game.content;
using Lapyard.Platform.Physics;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Tweens;

namespace Lapyard.Game.cars;

/// <summary>The race points in driving order, for the race controller.</summary>
public sealed record Track(List<GameObject> points);

/// <summary>The race track: verge, asphalt and lane lines, the race points, and the finish line with its sparks.</summary>
public sealed class TrackPart : IMapPart
{
    public void Build(MapBuildContext ctx) => ctx.Publish(BuildTrack(ctx.Map));

    static Track BuildTrack(MapDefinition map)
    {
        var root = new GameObject("Track");
        var loop = map.RacePoints.ToList();
        var verge = new GameObject("Verge", root);
        // The verge is 1.7 wide under asphalt of 1.35, so 0.175 shows on each side; Order 1 to 4
        // stacks verge, asphalt, lane and finish.
        verge.AddComponent(new LineRenderer { Points = loop, Loop = true, Width = 1.7f, Color = map.Palette.Curb, DashLength = 0.35f, DashColor = Color.White, SortingLayer = "Background", Order = 1 });
        var asphalt = new GameObject("Asphalt", root);
        asphalt.AddComponent(new LineRenderer { Points = loop, Loop = true, Width = 1.35f, Color = map.Palette.Asphalt, SortingLayer = "Background", Order = 2 });
        var lane = new GameObject("Lane", root);
        lane.AddComponent(new LineRenderer { Points = loop, Loop = true, Width = 0.06f, Color = Color.White.WithAlpha(0.6f), DashLength = 0.3f, DashColor = Color.Clear, SortingLayer = "Background", Order = 3 });

        var points = new List<GameObject>();
        for (int i = 0; i < map.RacePoints.Length; i++)
        {
            var p = new GameObject("RacePoint " + i, root);
            p.Transform.LocalPosition = new Vector3(map.RacePoints[i], 0);
            points.Add(p);
        }

        // The finish line lies across the track between the last and the first race point.
        var a = map.RacePoints[^1];
        var b = map.RacePoints[0];
        var finish = new GameObject("Finish", root) { Tag = "Finish" };
        finish.Transform.LocalPosition = new Vector3((a + b) / 2, 0);
        var along = b - a;
        // Atan2 gives the driving direction in radians, turned here into degrees; taking off 90
        // lays the sprite's long side across the track. Driving straight up gives 90 - 90 = 0, so
        // the 1.35 width stays horizontal; driving right gives -90.
        finish.Transform.LocalRotation = MathF.Atan2(along.Y, along.X) * 180f / MathF.PI - 90f;
        finish.AddComponent(new SpriteRenderer { Sprite = "track/finish", Size = new Vector2(1.35f, 0.32f), SortingLayer = "Background", Order = 4 });
        finish.AddComponent(new BoxCollider2D { Size = new Vector2(1.5f, 0.3f) });
        finish.AddComponent(new TweenAnimation { Id = "Finish", Kind = AnimationKind.PunchScale, To = new Vector3(0.25f, 0.6f, 0), Duration = 0.3f, AutoPlay = false });
        // A child of the finish line, so the sparks take on its place and rotation.
        var sparks = new GameObject("FinishSparks", finish);
        sparks.AddComponent(new ParticleEmitter { Sprite = "fx/star", Burst = 8, StartSpeed = new(1.5f, 3f), StartSize = new(0.12f, 0.22f), StartLifetime = new(0.3f, 0.6f), StartColor = Color.FromHex("#FFE082"), EndColor = Color.FromHex("#FFE08200"), SortingLayer = "Foreground", Order = 50 });
        return new Track(points);
    }
}
