using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;

namespace Lapyard.Game.content;

/// <summary>A developer's view of the engine layer: the place to try platform changes.</summary>
public static class SandboxScene
{
    public static void Build(SceneBuildContext context)
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent(new Camera { OrthographicSize = 8f });
    }
}
