using System.Collections;
using System.Numerics;
using Lapyard.Game.cars;
using Lapyard.Game.economy;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Services;
using Lapyard.Platform.Timing;
using Lapyard.Platform.Tweens;

namespace Lapyard.Desktop.Hosting;

/// <summary>
/// The scenes the render measurement can run: an empty one (a camera only, the yardstick every
/// figure is compared with), a busy synthetic one, and the real "Main" map brought to full
/// stretch (every spot open and taken, ten cars racing), alone or with the level popup over it.
/// The game's own scenes stay available so the full map is built exactly as in play.
/// </summary>
internal static class BenchScenes
{
    public const string Empty = "bench-empty";
    public const string Busy = "busy";
    public const string MainFull = "main-full";
    public const string Popup = "main-popup";
    public const int Racing = 10;

    public static readonly string[] Names = [Busy, MainFull, Popup];

    /// <summary>The real game with the two synthetic scenes added, opening on the empty one.</summary>
    public static IGameDefinition Wrap(IGameDefinition game) => new BenchGame(game);

    /// <summary>The scene a bench name opens.</summary>
    public static string SceneFor(string name) => name == Busy ? Busy : "Main";

    /// <summary>
    /// What a bench scene does to the freshly loaded scene, by frames since it was loaded; the
    /// full map needs one frame to wake its controllers before the lot can be filled.
    /// </summary>
    public static void Prepare(string name, int frameSinceLoad)
    {
        if (name == Busy) return;
        if (frameSinceLoad == 1) FillLot();
        else if (frameSinceLoad == 2) StartRaces();
        else if (frameSinceLoad == 3 && name == Popup) LevelPopupController.Instance?.ShowLevelPopup();
    }

    static void FillLot()
    {
        // The busy map is a player's past the first-run tutorial, whose cars may race.
        Lapyard.Game.tutorial.TutorialController.Instance?.DeactivateTutorial();
        var game = GameController.Instance!;
        var lot = ParkingController.Instance!;
        var race = RaceController.Instance!;
        while (lot.GetFirstInactiveSpot() != null) lot.UnlockParkingSpot();
        race.MaxCarsOnTrack = Racing;
        var spots = lot.GetParkingSpots();
        for (int i = 0; i < spots.Count; i++) game.SpawnNewCarFromLoad(spots[i], i % 12);
    }

    static void StartRaces()
    {
        var spots = ParkingController.Instance!.GetParkingSpots();
        for (int i = 0; i < Math.Min(Racing, spots.Count); i++) spots[i].CurrCar?.HandleRaceStart(false);
    }

    /// <summary>The game with two more scenes; its languages and tables pass through, so a picture shows the player's language.</summary>
    sealed class BenchGame(IGameDefinition game) : IGameDefinition, ILocalizedGame
    {
        public string Name => game.Name;
        public IReadOnlyList<(string Name, string Code)> Languages => game is ILocalizedGame l ? l.Languages : [("English", "en")];
        public void LoadTables(TableLocalization localization, IResourceStore resources, ILog log) => (game as ILocalizedGame)?.LoadTables(localization, resources, log);
        public IReadOnlyList<SceneDefinition> Scenes { get; } =
            [.. game.Scenes, new SceneDefinition(Empty, 1000, BuildEmpty), new SceneDefinition(Busy, 1001, BuildBusy)];
        public string StartScene => Empty;
        public void Configure(GameWorld world) => game.Configure(world);
    }

    static void BuildEmpty(SceneBuildContext context)
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent(new Camera { OrthographicSize = 8f });
    }

    static readonly string[] Sprites = ["car/top/1", "car/top/7", "car/iso/3", "car/iso/12", "lot/spot", "icon/coin", "fx/star", "ui/button"];
    static readonly string[] Layers = ["Background", "Default", "Foreground"];

    /// <summary>500 sprites of eight pictures over three layers, 200 running tweens and 100 routines.</summary>
    static void BuildBusy(SceneBuildContext context)
    {
        BuildEmpty(context);
        var random = new Random(7);
        var tweens = context.World.Tweens;
        for (int i = 0; i < 500; i++)
        {
            var o = new GameObject("Sprite " + i);
            o.Transform.Position = new Vector3(random.NextSingle() * 8f - 4f, random.NextSingle() * 15f - 7.5f, 0f);
            o.Transform.LocalRotation = random.NextSingle() * 360f;
            o.AddComponent(new SpriteRenderer
            {
                Sprite = Sprites[i % Sprites.Length], Size = new Vector2(0.8f, 0.8f),
                SortingLayer = Layers[i % Layers.Length], Order = i % 7,
            });
            if (i < 200)
                tweens.Move(o, o.Transform.Position + new Vector3(1f, 0.5f, 0f), 1f + i % 5 * 0.25f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
            if (i < 100) o.AddComponent(new Spinner());
        }
    }

    /// <summary>A routine that turns its object a little every frame and rests now and then.</summary>
    sealed class Spinner : Component
    {
        static readonly WaitSeconds Rest = new(0.25);

        protected override void OnStarted() => StartRoutine(Spin());

        IEnumerator Spin()
        {
            while (true)
            {
                for (int i = 0; i < 30; i++)
                {
                    Transform.LocalRotation += 2f;
                    yield return null;
                }
                yield return Rest;
            }
        }
    }
}
