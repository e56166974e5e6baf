/*
 * Supplies the small game and scene builder that the UI tests run on. Start wraps the test's
 * callback in a game definition, creates a headless host, loads the only scene and steps once.
 * Loading makes a new Builder, whose constructor adds the camera before the callback adds its own
 * objects. Locals assigned in the callback are therefore set when Start returns. PressCounter
 * gives tests a world object that can receive presses the UI lets through.
 */
using System.Numerics;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Input;
using Lapyard.Platform.Physics;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Services;
using Lapyard.Platform.UI;

namespace Lapyard.Tests.platform;

/// <summary>A one-scene game whose scene is whatever the test builds, with a camera showing 10 world units of height.</summary>
sealed class UiTestGame(Action<UiTestGame.Builder> build) : IGameDefinition, ILocalizedGame
{
    public string Name => "UiTest";
    public IReadOnlyList<SceneDefinition> Scenes => [new SceneDefinition("UiTest", 0, _ => build(new Builder()))];
    public string StartScene => "UiTest";
    public IReadOnlyList<(string Name, string Code)> Languages => [("English", "en"), ("Deutsch", "de")];

    public void LoadTables(TableLocalization localization, IResourceStore resources, ILog log)
    {
        // Both tables hold the same key, so a change of language changes the text a term shows.
        localization.AddTable("en", new Dictionary<string, string> { ["buy"] = "Buy" });
        localization.AddTable("de", new Dictionary<string, string> { ["buy"] = "Kaufen" });
    }

    /// <summary>Builds a scene with the host already made; the host is loaded and stepped once.</summary>
    public static HeadlessHost Start(Action<Builder> build)
    {
        // The host comes first because the callback creates its objects during the scene load, and
        // the final step lets them run once before the test looks at them.
        var host = HeadlessHost.Create(new UiTestGame(build));
        host.LoadScene("UiTest");
        host.Step();
        return host;
    }

    public sealed class Builder
    {
        public Builder()
        {
            var cam = new GameObject("Camera") { Tag = "MainCamera" };
            // The orthographic size is half the visible height, so 5 shows 10 units. On the 1920
            // px high screen that makes 192 px per unit.
            cam.AddComponent(new Camera { OrthographicSize = 5 });
        }

        public Canvas Canvas(string name = "Canvas", int sortOrder = 0) =>
            new GameObject(name).AddComponent(new Canvas { SortOrder = sortOrder });

        /// <summary>An object with a rectangle at a top-left position and size (pivot top left).</summary>
        public RectTransform Rect(GameObject parent, string name, float x, float y, float w, float h)
        {
            var o = new GameObject(name, parent);
            // The zero anchor is the parent's top-left corner. At takes its pivot from the anchor
            // when none is passed, so x and y place the child's own top-left corner, with y
            // growing downwards.
            return o.AddComponent(new RectTransform()).At(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        }

        /// <summary>
        /// Lets a canvas, an image or another rectangle be the parent, by way of its GameObject.
        /// </summary>
        public RectTransform Rect(Component parent, string name, float x, float y, float w, float h) => Rect(parent.GameObject, name, x, y, w, h);

        public Image Panel(Component parent, string name, float x, float y, float w, float h)
        {
            var rt = Rect(parent, name, x, y, w, h);
            return rt.GameObject.AddComponent(new Image());
        }

        public Button Button(Component parent, string name, float x, float y, float w, float h, Action? onClick = null)
        {
            // The image goes on the same object as the button, so a button appears in the draw
            // list under its own name.
            var image = Panel(parent, name, x, y, w, h);
            var b = image.GameObject.AddComponent(new Button());
            if (onClick != null) b.OnClick.AddListener(onClick);
            return b;
        }
    }
}

/// <summary>A world object that counts the presses it takes.</summary>
sealed class PressCounter : Component, IPointerDownHandler
{
    public int Presses;
    public bool OnPointerDown(PointerEventData e) { Presses++; return true; }

    public static PressCounter At(Vector3 position)
    {
        var o = new GameObject("WorldThing");
        o.Transform.Position = position;
        // The collider is what a press can hit. Its 2 × 2 units are 384 px square under the
        // builder's camera, so at the origin it covers x 348 to 732 and y 768 to 1152.
        o.AddComponent(new BoxCollider2D { Size = new Vector2(2, 2) });
        return o.AddComponent(new PressCounter());
    }
}
