/*
 * Sets up a self-running demo from code alone: Build makes the camera, then BuildWorld places
 * sprites, lines, a moving car and particles, and BuildCanvas lays a screen-space interface over
 * them. The two halves share nothing but the tween service that Build hands to both. Once they
 * return, endless tweens, the looping emitter and the click listeners drive the scene. Interface
 * elements go through Ui, which attaches and places a rectangle, and their texts through Label,
 * which fixes the common style.
 */
using System.Numerics;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Tweens;
using Lapyard.Platform.UI;

namespace Lapyard.Game.content;

/// <summary>
/// A developer's view of the engine layer, opened with <c>--scene sandbox</c>: sprites on layers,
/// lines, a car lapping a Catmull-Rom path with a trail, a particle burst that repeats, a bobbing
/// tween loop, text in every language of the settings menu, a button that counts its clicks, a
/// progress bar and a scrolling list. Everything is built with the same calls the game uses.
/// </summary>
public static class SandboxScene
{
    static readonly Color Navy = new(0.09f, 0.12f, 0.27f);
    /// <summary>
    /// Each name serves as both the cell's object name and its visible text, so the grid also shows
    /// whether Latin, Cyrillic and East Asian characters are drawn.
    /// </summary>
    static readonly string[] LanguageNames =
        ["English", "简体中文", "繁體中文", "Français", "Deutsch", "Italiano", "日本語", "Português", "Русский", "Español"];

    public static void Build(SceneBuildContext context)
    {
        var world = context.World;
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        // The size is half the view's height: 2 × 8 = 16 units, the height of the ground sprite.
        // Change one without the other and the view crops the ground or shows the background
        // colour beyond it.
        camera.AddComponent(new Camera { OrthographicSize = 8f, Background = new Color(0.35f, 0.62f, 0.36f) });

        BuildWorld(world.Tweens);
        BuildCanvas(world.Tweens);
    }

    static void BuildWorld(TweenService tweens)
    {
        var ground = new GameObject("Ground");
        // The ground shares its layer with the track and the curb, so its low order is what keeps
        // it beneath them.
        ground.AddComponent(new SpriteRenderer { Sprite = "ground/main", Size = new Vector2(9f, 16f), SortingLayer = "Background", Order = -10 });

        // A closed track: asphalt, a dashed curb, and a car lapping it with a trail behind it.
        var waypoints = new List<Vector3> { new(-3f, -0.5f, 0), new(0f, -1.2f, 0), new(3f, -0.5f, 0), new(3.2f, 1.8f, 0), new(0f, 2.7f, 0), new(-3.2f, 1.8f, 0) };
        var track = new GameObject("Track");
        // The path tween takes 3D points and the line renderers 2D ones, so Z is dropped here.
        // Both lines get this same list, which puts the narrow curb along the middle of the
        // asphalt.
        var outline = new List<Vector2>();
        foreach (var p in waypoints) outline.Add(new Vector2(p.X, p.Y));
        track.AddComponent(new LineRenderer { Points = outline, Width = 0.9f, Loop = true, Color = new Color(0.33f, 0.34f, 0.38f), SortingLayer = "Background" });
        var curb = new GameObject("Curb");
        curb.AddComponent(new LineRenderer
        {
            Points = outline, Width = 0.12f, Loop = true, DashLength = 0.35f,
            Color = new Color(0.9f, 0.2f, 0.2f), DashColor = Color.White, SortingLayer = "Background", Order = 1,
        });

        var racer = new GameObject("Racer");
        racer.Transform.Position = waypoints[0];
        racer.AddComponent(new SpriteRenderer { Sprite = "car/top/6", Size = new Vector2(0.7f, 1.2f), SortingLayer = "Foreground", Order = 5 });
        racer.AddComponent(new TrailRenderer
        {
            Time = 0.6f, StartWidth = 0.35f, EndWidth = 0.05f, StartColor = new Color(1f, 0.85f, 0.3f, 0.8f),
            EndColor = new Color(1f, 0.5f, 0.1f, 0f), SortingLayer = "Foreground", Order = 4,
        });
        // A closed path leads from the sixth waypoint back to the first, so each lap ends where
        // the next begins. Linear easing keeps the pace even across that seam; a curved ease would
        // make the car slow down or surge there on every lap.
        tweens.Path(racer, waypoints, 4f, new PathOptions { Closed = true, Orientation = PathOrientation.TopDown2D, Resolution = 12 })
            .SetEase(Ease.Linear).SetLoops(-1);

        // Parked cars on the foreground layer, one turned, one flipped.
        for (int i = 0; i < 3; i++)
        {
            var car = new GameObject("Parked " + (i + 1));
            // The cars stand at x = -2.6, 0 and 2.6; with pictures 2 wide, that spacing leaves 0.6
            // between them before the middle one is turned.
            car.Transform.Position = new Vector3(-2.6f + i * 2.6f, -2.6f, 0f);
            car.Transform.LocalRotation = i == 1 ? 12f : 0f;
            // The index picks pictures 1, 5 and 9.
            car.AddComponent(new SpriteRenderer { Sprite = "car/iso/" + (i * 4 + 1), Size = new Vector2(2f, 1.5f), SortingLayer = "Foreground", Order = i, FlipX = i == 2 });
        }

        // A coin that bobs for ever (a yoyo scale loop) over a burst of stars that repeats.
        var coin = new GameObject("Coin");
        coin.Transform.Position = new Vector3(0f, 0.7f, 0f);
        coin.AddComponent(new SpriteRenderer { Sprite = "icon/coin", Size = new Vector2(1.1f, 1.1f), SortingLayer = "Foreground", Order = 10 });
        // Yoyo runs the scale up and then back down, 0.5 s each way; a restarting loop would snap
        // from 1.35 to the starting size.
        tweens.Scale(coin, 1.35f, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        var sparks = new GameObject("Sparks");
        // The position is a value and is copied once, so moving the coin later leaves the sparks
        // behind.
        sparks.Transform.Position = coin.Transform.Position;
        // A burst of 24 every 0.7 s with lifetimes up to 0.9 s overlaps only the burst before it,
        // so about 48 particles live at once, well under the limit of 96. The end colour's zero
        // alpha fades them out.
        sparks.AddComponent(new ParticleEmitter
        {
            PlayOnEnable = true, Loop = true, Duration = 0.7f, Burst = 24, MaxParticles = 96, Sprite = "fx/star",
            StartLifetime = new FloatRange(0.5f, 0.9f), StartSpeed = new FloatRange(1.5f, 3f), StartSize = new FloatRange(0.18f, 0.32f),
            EndSizeFactor = 0.3f, StartColor = new Color(1f, 0.92f, 0.3f), EndColor = new Color(1f, 0.6f, 0.1f, 0f),
            Gravity = new Vector2(0f, -3f), SortingLayer = "Foreground", Order = 9,
        });
    }

    static void BuildCanvas(TweenService tweens)
    {
        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent(new Canvas { RenderMode = CanvasRenderMode.ScreenSpace, SortOrder = 0 });

        // Anchor y 0 is the top edge and offsets run downwards. The title spans 40 to 130, the bar
        // 140 to 184, and the grid starts at 200, so a taller element needs the ones below it
        // moved.
        var title = Ui("Title", canvasObject, r => r.At(new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(1000, 90)));
        title.AddComponent(Label("Lapyard sandbox", 64f));

        // Every language of the settings menu, two columns on a dark pill each.
        var grid = Ui("Languages", canvasObject, r => r.At(new Vector2(0.5f, 0f), new Vector2(0, 200), new Vector2(1000, 380)));
        // Ten names in two columns make five rows: 5 × 64 + 4 × 12 = 368, inside the rectangle's
        // 380. An eleventh name would start a sixth row and need 444.
        grid.AddComponent(new GridLayout { CellSize = new Vector2(480, 64), Spacing = new Vector2(20, 12), Columns = 2 });
        foreach (var name in LanguageNames)
        {
            var cell = Ui(name, grid, r => r.SizeDelta = new Vector2(480, 64));
            cell.AddComponent(new Image { Sprite = "ui/pill", Color = new Color(1, 1, 1, 0.9f), RaycastTarget = false });
            var text = Ui("Text", cell, r => r.Stretch());
            text.AddComponent(Label(name, 40f));
        }

        // A progress bar filled by a tween loop.
        var barBack = Ui("Bar", canvasObject, r => r.At(new Vector2(0.5f, 0f), new Vector2(0, 140), new Vector2(700, 44)));
        barBack.AddComponent(new Image { Sprite = "ui/bar_back", RaycastTarget = false });
        var barFill = Ui("Fill", barBack, r => r.Stretch(6));
        var fill = barFill.AddComponent(new Image { Sprite = "ui/bar_fill", Type = ImageType.Filled, FillAmount = 0.2f, Color = new Color(0.3f, 0.85f, 0.4f), RaycastTarget = false });
        // The tween starts from what the getter returns, so the bar swings between 0.2 and 1 and
        // never empties.
        tweens.To(() => fill.FillAmount, v => fill.FillAmount = v, 1f, 2f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutQuad);

        // A button that counts its clicks.
        int clicks = 0;
        var buttonObject = Ui("Click Button", canvasObject, r => r.At(new Vector2(0f, 1f), new Vector2(40, -60), new Vector2(500, 150)));
        buttonObject.AddComponent(new Image { Sprite = "ui/button_green" });
        var button = buttonObject.AddComponent(new Button());
        var buttonLabel = Ui("Label", buttonObject, r => r.Stretch()).AddComponent(Label("Clicks: 0", 52f));
        // The listener captures the local counter itself, which keeps it alive after this method
        // returns; a new build starts again from 0.
        button.OnClick.AddListener(() => buttonLabel.Value = "Clicks: " + (++clicks));

        // A scrolling list of buttons; wheel or drag moves it, a tap still presses a row.
        var scrollObject = Ui("Scroll View", canvasObject, r => r.At(new Vector2(1f, 1f), new Vector2(-40, -60), new Vector2(440, 480)));
        scrollObject.AddComponent(new Image { Sprite = "ui/panel" });
        var viewport = Ui("Viewport", scrollObject, r => r.Stretch(20));
        // The height starts at 0 because the layout fits it to the rows: 12 × 90 + 11 × 12 = 1212,
        // against a viewport of 480 - 2 × 20 = 440. Anchor and pivot both lie at the top, so the
        // content grows downwards from the first row.
        var content = Ui("Content", viewport, r => r.At(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(400, 0), new Vector2(0.5f, 0f)));
        content.AddComponent(new VerticalLayout { Spacing = 12, FitToContent = true, ControlChildWidth = true });
        for (int i = 1; i <= 12; i++)
        {
            var row = Ui("Row " + i, content, r => r.SizeDelta = new Vector2(400, 90));
            row.AddComponent(new Image { Sprite = i % 2 == 0 ? "ui/button_blue" : "ui/button_orange" });
            var rowButton = row.AddComponent(new Button());
            var rowLabel = Ui("Label", row, r => r.Stretch()).AddComponent(Label("Row " + i, 40f));
            // All closures of a for loop share its one variable, so without this copy every tapped
            // row would read "Row 13".
            int n = i;
            rowButton.OnClick.AddListener(() => rowLabel.Value = "Row " + n + " ✓");
        }
        // Added last because it needs the rectangles of both the viewport and the content, which
        // Ui gave them.
        scrollObject.AddComponent(new ScrollView { Viewport = viewport.GetComponent<RectTransform>(), Content = content.GetComponent<RectTransform>(), Vertical = true });
    }

    /// <summary>
    /// Runs the placement at once on a rectangle already attached to its parent, so callers get
    /// back a placed object to which they can add graphics, layouts or children.
    /// </summary>
    static GameObject Ui(string name, GameObject parent, Action<RectTransform> place)
    {
        var o = new GameObject(name, parent);
        place(o.AddComponent(new RectTransform()));
        return o;
    }

    /// <summary>
    /// Makes a new, unattached text on each call; the caller must add it to an object.
    /// </summary>
    static Text Label(string value, float size) => new()
    {
        Value = value, FontSize = size, Color = Color.White, OutlineColor = Navy, OutlineWidth = 4f, Alignment = TextAnchor.MiddleCenter,
    };
}
