/*
 * Makes the map's camera at z -10, looking at objects near z 0, and adds the Camera before the
 * CameraController, which looks it up on the same object to widen the view.
 */
using System.Numerics;
using Lapyard.Game.content;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;

namespace Lapyard.Game.cars;

/// <summary>The map's orthographic camera, with the map's background colour.</summary>
public sealed class CameraPart : IMapPart
{
    public void Build(MapBuildContext ctx)
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        camera.AddComponent(new Camera { OrthographicSize = MapSceneBuilder.CameraSize, Background = ctx.Map.Palette.Background });
        camera.AddComponent(new CameraController());
    }
}
