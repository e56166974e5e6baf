using System.Numerics;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;

namespace Lapyard.Game.content;

/// <summary>A developer's view of the engine layer: the place to try platform changes.</summary>
public static class SandboxScene
{
    public static void Build(SceneBuildContext context)
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent(new Camera { OrthographicSize = 8f, Background = new Color(0.16f, 0.2f, 0.28f) });

        var ground = new GameObject("Ground");
        ground.AddComponent(new SpriteRenderer { Sprite = "ground/main", Size = new Vector2(9f, 16f), SortingLayer = "Background", Order = -10 });

        var track = new GameObject("Track");
        track.AddComponent(new LineRenderer
        {
            Points = [new(-3, 2), new(3, 2), new(3.5f, 5), new(0, 6.5f), new(-3.5f, 5)],
            Width = 0.6f, Loop = true, Color = new Color(0.3f, 0.3f, 0.34f), SortingLayer = "Background",
        });
        var curb = new GameObject("Curb");
        curb.AddComponent(new LineRenderer
        {
            Points = [new(-3, 1.6f), new(3, 1.6f)], Width = 0.15f, DashLength = 0.4f,
            Color = Color.Red, DashColor = Color.White, SortingLayer = "Background", Order = 1,
        });

        for (int i = 0; i < 3; i++)
        {
            var car = new GameObject("Car " + (i + 1)) { };
            car.Transform.Position = new Vector3(-2.5f + i * 2.5f, -1f, 0f);
            car.Transform.LocalRotation = i * 30f;
            car.AddComponent(new SpriteRenderer { Sprite = "car/top/" + (i + 1), Size = new Vector2(1.2f, 2f), SortingLayer = "Foreground", Order = i });
        }
    }
}
