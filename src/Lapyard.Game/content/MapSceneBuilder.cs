using System.Numerics;
using Lapyard.Game.cars;
using Lapyard.Game.economy;
using Lapyard.Game.persistence;
using Lapyard.Game.presentation;
using Lapyard.Game.rewards;
using Lapyard.Game.shell;
using Lapyard.Platform.Physics;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Tweens;
using Lapyard.Platform.UI;
using static Lapyard.Game.content.UiBuilder;

namespace Lapyard.Game.content;

/// <summary>
/// Builds a map scene from its definition: camera and ground, the track with its finish line and
/// START pad, the parking lot, the car and effect templates, the screen UI and popups, and the
/// controllers — in the order their creation needs (the controllers that others look up first;
/// the data controller, which loads saved state into them, last).
/// </summary>
public static class MapSceneBuilder
{
    /// <summary>The world is 9 × 16 units at the reference view: 120 canvas pixels per unit.</summary>
    public const float CameraSize = 8f;

    public static Action<SceneBuildContext> For(MapDefinition map) => _ => Build(map);

    public static void Build(MapDefinition map)
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        camera.AddComponent(new Camera { OrthographicSize = CameraSize, Background = map.Palette.Background });
        camera.AddComponent(new CameraController());

        var ground = new GameObject("Ground");
        ground.AddComponent(new SpriteRenderer { Sprite = map.Palette.Ground, Size = new Vector2(9f, 16f), SortingLayer = "Background", Order = -10 });

        var track = BuildTrack(map);
        var start = BuildStartPad(map);
        var screen = Canvas("Screen", 0);
        var hud = BuildHud(map, screen);
        var templates = BuildTemplates(map);

        // Controllers others look up when they are created come first.
        var toast = BuildToast();
        var indicator = BuildTrackLimitIndicator(screen);
        var lot = BuildLot(map);
        var race = new GameObject("RaceController").AddComponent(new RaceController
        {
            racePoints = track.points,
            trackLimit = hud.trackLabel,
            trackLimitUI = indicator.GameObject,
        });
        var popups = Canvas("Popups", 20);
        SaveProblemBanner.Build(Canvas("SaveProblem", 40));
        var levelPopup = BuildLevelPopup(popups);
        var unlockPopup = BuildUnlockPopup(popups);
        new GameObject("ZN_AdController").AddComponent(new ZN_AdController());
        new GameObject("UpgradeCarPopup").AddComponent(new UpgradeCarPopup());
        var preloader = new GameObject("PoolPreloader").AddComponent(new PoolPreloader
        {
            objectsToPreload = [templates.floatingText, templates.experience],
            objectPreloadCounts = [6, 4],
        });

        var game = new GameObject("GameController").AddComponent(new GameController
        {
            priceMultiplier = map.Tuning.priceMultiplier,
            shopMultiplier = map.Tuning.shopMultiplier,
            idleMultiplier = map.Tuning.idleMultiplier,
            timeCapInMinutes = map.Tuning.timeCapInMinutes,
            earningsPercentageIncrease = map.Tuning.earningsPercentageIncrease,
            unlockCarLevel = map.Tuning.unlockCarLevel,
            carIncome = map.Tuning.carIncome,
            carsBought = new List<int>(new int[map.Catalogue.Levels]),
            carDiscountCounter = new List<int>(new int[map.Catalogue.Levels]),
            shopStartPrices = map.Catalogue.StartPrices.ToList(),
            isoSprites = map.Catalogue.IsoSprites,
            topSprites = map.Catalogue.TopSprites,
            carColors = map.Catalogue.Colors,
            carSpeeds = map.Catalogue.LapTimes,
            carTemplate = templates.car,
            balanceLabel = hud.balance,
            balancePulseTarget = hud.balancePill,
            incomePerSecondLabel = hud.income,
            carPriceLabel = hud.price,
            buyButton = hud.buy,
            sellButton = hud.sellGroup,
            sellButtonObject = hud.sell,
            shopButton = hud.shop,
            startObject = start,
            buyParticles = hud.buyParticles,
            levelIndicator = hud.level,
            levelProgressBar = hud.levelBar,
            expParticleTarget = hud.levelBadge,
        });
        hud.buy.OnClick.AddListener(() => GameController.Instance?.BuyButtonPressed());

        // Last: its load pushes the saved state into every controller above, so none of their
        // start values (the balance of 1000 among them) overwrites a loaded one.
        var data = new GameObject("DataController").AddComponent(new DataController { filenameSuffix = map.SaveSuffix });
        _ = (toast, lot, race, levelPopup, unlockPopup, preloader, game, data);
    }

    // ---- the track ----------------------------------------------------------------------------

    sealed record Track(List<GameObject> points);

    static Track BuildTrack(MapDefinition map)
    {
        var root = new GameObject("Track");
        var loop = map.RacePoints.ToList();
        var verge = new GameObject("Verge", root);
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
        finish.Transform.LocalRotation = MathF.Atan2(along.Y, along.X) * 180f / MathF.PI - 90f;
        finish.AddComponent(new SpriteRenderer { Sprite = "track/finish", Size = new Vector2(1.35f, 0.32f), SortingLayer = "Background", Order = 4 });
        finish.AddComponent(new BoxCollider2D { Size = new Vector2(1.5f, 0.3f) });
        finish.AddComponent(new TweenAnimation { Id = "Finish", Kind = AnimationKind.PunchScale, To = new Vector3(0.25f, 0.6f, 0), Duration = 0.3f, AutoPlay = false });
        var sparks = new GameObject("FinishSparks", finish);
        sparks.AddComponent(new ParticleEmitter { Sprite = "fx/star", Burst = 8, StartSpeed = new(1.5f, 3f), StartSize = new(0.12f, 0.22f), StartLifetime = new(0.3f, 0.6f), StartColor = Color.FromHex("#FFE082"), EndColor = Color.FromHex("#FFE08200"), SortingLayer = "Foreground", Order = 50 });
        return new Track(points);
    }

    static GameObject BuildStartPad(MapDefinition map)
    {
        var pad = new GameObject("StartPad") { Tag = "Start" };
        pad.Transform.LocalPosition = new Vector3(-3.25f, 0.95f, 0);
        pad.AddComponent(new SpriteRenderer { Sprite = "track/start", Size = new Vector2(1.9f, 1.25f), SortingLayer = "Background", Order = 5 });
        pad.AddComponent(new BoxCollider2D { Size = new Vector2(1.8f, 1.2f) });
        pad.AddComponent(new TweenAnimation { Id = "Start", Kind = AnimationKind.PunchScale, To = new Vector3(0.15f, 0.15f, 0), Duration = 0.3f, AutoPlay = false });
        return pad;
    }

    // ---- the parking lot --------------------------------------------------------------------

    static ParkingController BuildLot(MapDefinition map)
    {
        var lot = new GameObject("ParkingLot");
        lot.Transform.LocalPosition = new Vector3(0.25f, 0.55f, 0);
        var spots = new List<ParkingSpot>();
        var rows = new List<GameObject>();
        for (int r = 0; r < map.LotRows; r++)
        {
            var row = new GameObject("Row " + r, lot);
            rows.Add(row);
            for (int c = 0; c < MapDefinition.SpotsPerRow; c++)
            {
                int index = r * MapDefinition.SpotsPerRow + c;
                var spot = BuildSpot(row, index);
                spots.Add(spot);
                if (index >= map.SpotsOpenAtStart) spot.GameObject.SetActive(false);
            }
            if (r * MapDefinition.SpotsPerRow >= map.SpotsOpenAtStart) row.SetActive(false);
        }
        lot.AddComponent(new ParkingSpotsGrid { parkingSpotRows = rows });
        var hyper = new GameObject("HypermodeParticles", lot);
        var particles = hyper.AddComponent(new ParticleEmitter { Sprite = "fx/spark", Loop = true, EmissionRate = 12, Burst = 0, StartSpeed = new(0.5f, 1.2f), StartLifetime = new(0.6f, 1.2f), StartColor = Color.FromHex("#80DEEA"), EndColor = Color.FromHex("#80DEEA00"), SortingLayer = "Foreground", Order = 60 });
        return new GameObject("ParkingController").AddComponent(new ParkingController { parkingSpots = spots, hypermodeParticles = particles });
    }

    static ParkingSpot BuildSpot(GameObject row, int index)
    {
        var o = new GameObject("Spot " + index, row) { Tag = "ParkingSpot" };
        o.AddComponent(new SpriteRenderer { Sprite = "lot/spot", Size = new Vector2(1.75f, 1.4f), SortingLayer = "Background", Order = 6 });
        o.AddComponent(new BoxCollider2D { Size = new Vector2(1.55f, 1.25f) });

        var hover = new GameObject("Hover", o);
        hover.AddComponent(new SpriteRenderer { Sprite = "fx/glow", Size = new Vector2(1.9f, 1.55f), Color = Color.White.WithAlpha(0f), SortingLayer = "Background", Order = 7 });
        hover.AddComponent(new TweenAnimation { Id = ParkingSpot.HoverAnimation, Kind = AnimationKind.Fade, FromFloat = 0f, ToFloat = 0.7f, Duration = 0.15f, AutoPlay = false });

        var merge = new GameObject("MergeTarget", o);
        merge.AddComponent(new SpriteRenderer { Sprite = "fx/glow", Size = new Vector2(1.9f, 1.55f), Color = Color.FromHex("#76FF0300"), SortingLayer = "Background", Order = 8 });
        merge.AddComponent(new TweenAnimation { Id = ParkingSpot.MergeAnimation, Kind = AnimationKind.Fade, FromFloat = 0f, ToFloat = 0.9f, Duration = 0.2f, AutoPlay = false });

        var occupied = new GameObject("Occupied", o);
        occupied.Transform.LocalPosition = new Vector3(0.06f, 0.02f, 0);
        var shadow = occupied.AddComponent(new SpriteRenderer { Size = new Vector2(1.3f, 1.05f), Color = new Color(0, 0, 0, 0.28f), SortingLayer = "Foreground" });

        var recall = new GameObject("Recall", o);
        recall.Transform.LocalPosition = new Vector3(0, 0.05f, -0.2f);
        recall.AddComponent(new Canvas { RenderMode = CanvasRenderMode.WorldSpace, PixelsPerUnit = 120, Size = new Vector2(150, 150), SortOrder = 5 });
        var group = recall.AddComponent(new CanvasGroup());
        recall.AddComponent(new TweenAnimation { Id = ParkingSpot.RecallAnimation, Kind = AnimationKind.Scale, From = Vector3.Zero, To = Vector3.One, Duration = 0.2f, Ease = Ease.OutBack, AutoPlay = false });
        ParkingSpot? spotRef = null;
        var button = Button("RecallButton", recall, new Vector2(75, 75), new Vector2(130, 130), "ui/round_button", () => spotRef?.RecallCar());
        Picture("Icon", button.GameObject, new Vector2(65, 65), new Vector2(80, 80), "icon/arrow");

        var sign = new GameObject("Sign", o);
        sign.Transform.LocalPosition = new Vector3(0, 1.0f, -0.3f);
        sign.SetActive(false);
        sign.AddComponent(new SpriteRenderer { Sprite = "icon/arrow", Size = new Vector2(0.6f, 0.6f), SortingLayer = "Drag", Order = 5 });
        sign.AddComponent(new TweenAnimation { Id = ParkingSpot.SignAnimation, Kind = AnimationKind.LocalMove, To = new Vector3(0, 0.7f, -0.3f), Duration = 0.4f, Loops = 6, LoopType = LoopType.Yoyo, AutoPlay = false });
        o.AddComponent(new TweenAnimation { Id = "HighlightAfterLevelup", Kind = AnimationKind.PunchScale, To = new Vector3(0.2f, 0.2f, 0), Duration = 0.5f, AutoPlay = false });

        spotRef = o.AddComponent(new ParkingSpot { occupiedSprite = shadow, recallCanvas = group, parkingSign = sign });
        return spotRef;
    }

    // ---- templates ----------------------------------------------------------------------------

    sealed record Templates(GameObject car, GameObject floatingText, GameObject experience);

    static Templates BuildTemplates(MapDefinition map)
    {
        var floating = GameObject.CreateTemplate("FloatingText");
        floating.AddComponent(new Canvas { RenderMode = CanvasRenderMode.WorldSpace, PixelsPerUnit = 120, Size = new Vector2(400, 90), SortOrder = 8 });
        var label = Label("Text", floating, new Vector2(200, 45), new Vector2(400, 90), "", 58, Color.FromHex("#FFE082"));
        floating.AddComponent(new FloatingText { label = label });

        var exp = GameObject.CreateTemplate("ExperienceParticle");
        exp.AddComponent(new SpriteRenderer { Sprite = "fx/star", Size = new Vector2(0.45f, 0.45f), Color = Color.FromHex("#FFD54F"), SortingLayer = "Drag", Order = 40 });
        exp.AddComponent(new ExperienceParticles());

        var car = GameObject.CreateTemplate("Car");
        car.Tag = "Car";
        car.AddComponent(new BoxCollider2D { Size = new Vector2(0.9f, 0.7f) });
        var trail = car.AddComponent(new TrailRenderer { Time = 0.05f, StartWidth = 0.42f, EndWidth = 0.05f, Emitting = false, SortingLayer = "Background", Order = 9 });
        var sprite = new GameObject("Sprite", car);
        var sr = sprite.AddComponent(new SpriteRenderer { Size = new Vector2(1.2f, 0.95f), SortingLayer = Car.ParkedLayer, Order = 5 });
        sprite.AddComponent(new TweenAnimation { Id = "Merge", Kind = AnimationKind.PunchScale, To = new Vector3(0.35f, 0.35f, 0), Duration = 0.35f, AutoPlay = false });
        sprite.AddComponent(new TweenAnimation { Id = "SwitchSpot", Kind = AnimationKind.PunchScale, To = new Vector3(0.15f, 0.15f, 0), Duration = 0.25f, AutoPlay = false });
        sprite.AddComponent(new TweenAnimation { Id = "Highlight", Kind = AnimationKind.PunchScale, To = new Vector3(0.2f, 0.2f, 0), Duration = 0.4f, AutoPlay = false });
        sprite.AddComponent(new TweenAnimation { Id = "HighlightAfterFreeCarAd", Kind = AnimationKind.PunchScale, To = new Vector3(0.3f, 0.3f, 0), Duration = 0.6f, AutoPlay = false });
        var gift = new GameObject("GiftWrapping", car);
        gift.Transform.LocalPosition = new Vector3(0, 0.1f, -0.01f);
        var wrapping = gift.AddComponent(new SpriteRenderer { Sprite = "gift", Size = new Vector2(1.0f, 1.0f), SortingLayer = Car.ParkedLayer, Order = 6 });
        gift.AddComponent(new TweenAnimation { Id = "GiftAnimation", Kind = AnimationKind.ShakeRotation, Strength = 18f, Vibrato = 14, Duration = 1.1f, AutoPlay = false });

        // The level number on a parked car, so levels read at a glance; presses pass through to the car.
        var badge = new GameObject("LevelBadge", car);
        badge.Transform.LocalPosition = new Vector3(-0.45f, 0.3f, -0.05f);
        badge.AddComponent(new Canvas { RenderMode = CanvasRenderMode.WorldSpace, PixelsPerUnit = 160, Size = new Vector2(70, 70), SortOrder = 4 });
        badge.AddComponent(new CanvasGroup { BlocksRaycasts = false });
        Picture("Back", badge, new Vector2(35, 35), new Vector2(66, 66), "ui/circle", Color.FromHex("#FFB300"));
        var badgeText = Label("Level", badge, new Vector2(35, 36), new Vector2(66, 66), "1", 40, outline: 5);

        ParticleEmitter Burst(string name, string sprite, int count, Color color, float speed = 2.5f) =>
            new GameObject(name, car).AddComponent(new ParticleEmitter
            {
                Sprite = sprite, Burst = count, StartSpeed = new(speed * 0.5f, speed), StartSize = new(0.12f, 0.28f),
                StartLifetime = new(0.35f, 0.8f), StartColor = color, EndColor = color.WithAlpha(0), SortingLayer = "Drag", Order = 30,
            });

        var mergeFx = Burst("MergeParticles", "fx/star", 14, Color.FromHex("#FFF59D"));
        var confetti = Burst("Confetti", "fx/confetti", 24, Color.White, 3.5f);
        var box = Burst("BoxParticles", "fx/smoke", 10, Color.FromHex("#A1887F"));
        var spriteChange = Burst("SpriteChange", "fx/circle", 8, Color.White, 1.5f);
        var speed = new GameObject("SpeedParticles", car).AddComponent(new ParticleEmitter
        {
            Sprite = "fx/spark", Loop = true, EmissionRate = 30, Burst = 0, Direction = -90, SpreadAngle = 30,
            StartSpeed = new(0.5f, 1.2f), StartSize = new(0.08f, 0.16f), StartLifetime = new(0.2f, 0.4f), SortingLayer = "Foreground", Order = 8,
        });
        var stars = Burst("SpeedStars", "fx/star", 6, Color.FromHex("#FFD54F"), 1.5f);
        stars.Loop = true;
        stars.EmissionRate = 10;

        car.AddComponent(new Car
        {
            SR = sr,
            giftWrapping = wrapping,
            giftAnim = gift,
            mergeParticles = mergeFx,
            confettiParticles = confetti,
            boxParticles = box,
            spriteChangeParticles = spriteChange,
            speedParticles = speed,
            speedStars = stars,
            trail = trail,
            floatingTextTemplate = floating,
            experienceParticleTemplate = exp,
            levelBadge = badge,
            levelBadgeText = badgeText,
        });
        return new Templates(car, floating, exp);
    }

    // ---- the screen ---------------------------------------------------------------------------

    sealed record Hud(Text balance, GameObject balancePill, Text income, Text price, Button buy, CanvasGroup sellGroup, GameObject sell,
        GameObject shop, ParticleEmitter? buyParticles, Text level, Slider levelBar, GameObject levelBadge, Text trackLabel);

    static Hud BuildHud(MapDefinition map, GameObject screen)
    {
        // Top bar.
        var top = Rect("TopBar", screen, new Vector2(540, 115), new Vector2(1080, 230));
        var pill = Rect("BalancePill", top, new Vector2(560, 82), new Vector2(470, 110));
        pill.AddComponent(new Image { Sprite = "ui/pill", PreserveAspect = false, RaycastTarget = false });
        Picture("Coin", pill, new Vector2(60, 55), new Vector2(86, 86), "icon/coin");
        var balance = Label("Balance", pill, new Vector2(265, 55), new Vector2(360, 100), "1,000", 64);
        var income = Label("IncomePerSecond", top, new Vector2(535, 178), new Vector2(300, 56), "0.00", 40, Color.FromHex("#FFE082"), TextAnchor.MiddleRight, 4);
        Label("PerSecond", top, new Vector2(725, 178), new Vector2(80, 56), "/s", 40, Color.FromHex("#FFE082"), TextAnchor.MiddleLeft, 4);

        var badge = Rect("LevelBadge", top, new Vector2(100, 92), new Vector2(150, 150));
        badge.AddComponent(new Image { Sprite = "lot/badge", PreserveAspect = true, RaycastTarget = false, Color = map.Palette.Accent });
        var level = Label("Level", badge, new Vector2(75, 75), new Vector2(150, 150), "1", 70);
        var barRoot = Rect("LevelBar", top, new Vector2(100, 195), new Vector2(170, 34));
        barRoot.AddComponent(new Image { Sprite = "ui/bar_back", PreserveAspect = false, RaycastTarget = false });
        var fillArea = Stretched("FillArea", barRoot, 5);
        var fill = Stretched("Fill", fillArea);
        fill.AddComponent(new Image { Sprite = "ui/bar_fill", PreserveAspect = false, RaycastTarget = false, Color = map.Palette.Accent });
        var bar = barRoot.AddComponent(new Slider { FillRect = fill.GetComponent<RectTransform>(), Interactable = false, MinValue = 0, MaxValue = 1 });

        // Bottom bar.
        var bottom = Rect("BottomBar", screen, new Vector2(540, 1820), new Vector2(1080, 200));
        var sell = Rect("SellButton", bottom, new Vector2(150, 100), new Vector2(230, 160));
        sell.Tag = "SellButton";
        sell.AddComponent(new Image { Sprite = "ui/button_red", PreserveAspect = false });
        var sellGroup = sell.AddComponent(new CanvasGroup { Alpha = 0.25f });
        sell.AddComponent(new BoxCollider2D { FitToRect = true });
        sell.AddComponent(new TweenAnimation { Id = "Highlight", Kind = AnimationKind.Scale, To = new Vector3(1.15f, 1.15f, 1), Duration = 0.12f, AutoPlay = false });
        Picture("Icon", sell, new Vector2(115, 62), new Vector2(84, 84), "icon/sell");
        Label("Label", sell, new Vector2(115, 128), new Vector2(220, 50), "SELL", 38, outline: 4).Term = "SELL";
        new GameObject("SellParticles", sell).AddComponent(new ParticleEmitter { Sprite = "icon/coin", Burst = 10, StartSpeed = new(2f, 4f), StartSize = new(0.2f, 0.35f), StartLifetime = new(0.4f, 0.8f), Gravity = new Vector2(0, -6), SortingLayer = "Drag", Order = 50 });

        var buy = Button("BuyButton", bottom, new Vector2(540, 92), new Vector2(470, 176), "ui/button_green", () => { });
        Picture("CarIcon", buy.GameObject, new Vector2(100, 88), new Vector2(130, 110), "icon/buy");
        Label("BuyLabel", buy.GameObject, new Vector2(300, 52), new Vector2(300, 60), "BUY", 46, outline: 5).Term = "BUY";
        var priceRow = Rect("Price", buy.GameObject, new Vector2(300, 118), new Vector2(300, 64));
        Picture("Coin", priceRow, new Vector2(40, 32), new Vector2(54, 54), "icon/coin");
        var price = Label("PriceLabel", priceRow, new Vector2(170, 32), new Vector2(220, 64), "100", 50, alignment: TextAnchor.MiddleLeft, outline: 5);
        var buyFx = new GameObject("BuyParticles", buy.GameObject).AddComponent(new ParticleEmitter { Sprite = "fx/star", Burst = 10, StartSpeed = new(2f, 3.5f), StartSize = new(0.15f, 0.3f), StartLifetime = new(0.3f, 0.7f), StartColor = Color.FromHex("#FFF59D"), EndColor = Color.FromHex("#FFF59D00"), SortingLayer = "Drag", Order = 50 });

        var shop = Button("ShopButton", bottom, new Vector2(930, 100), new Vector2(230, 160), "ui/button_blue", () => { }).GameObject;
        Picture("Icon", shop, new Vector2(115, 62), new Vector2(84, 84), "icon/shop");
        Label("Label", shop, new Vector2(115, 128), new Vector2(220, 50), "SHOP", 38, outline: 4).Term = "SHOP";

        var trackLabel = Label("TrackLimitLabel", screen, new Vector2(118, 808), new Vector2(120, 90), "0\n1", 30, outline: 4);
        trackLabel.GameObject.SetActive(false);
        return new Hud(balance, pill, income, price, buy, sellGroup, sell, shop, buyFx, level, bar, badge, trackLabel);
    }

    static TrackLimitIndicator BuildTrackLimitIndicator(GameObject screen)
    {
        var root = Rect("TrackLimitIndicator", screen, new Vector2(62, 520), new Vector2(100, 560));
        // The whole column jolts when a car is refused because the track is full.
        root.AddComponent(new TweenAnimation { Id = "TrackLimit", Kind = AnimationKind.PunchScale, To = new Vector3(0.15f, 0.15f, 0), Duration = 0.3f, AutoPlay = false });
        var column = Rect("Arrows", root, new Vector2(50, 260), new Vector2(41.31f, 425));
        column.AddComponent(new VerticalLayout { Spacing = 4, ChildAlignment = TextAnchor.LowerCenter });
        var arrows = new Image[RaceController.MaxCapacity];
        for (int i = 0; i < arrows.Length; i++)
        {
            var a = Picture("Arrow " + i, column, new Vector2(20, 20), new Vector2(72, 38), "ui/arrow_empty");
            a.GameObject.AddComponent(new TweenAnimation { Id = "ArrowFill", Kind = AnimationKind.PunchScale, To = new Vector3(0.3f, 0.3f, 0), Duration = 0.25f, AutoPlay = false });
            a.GameObject.AddComponent(new TweenAnimation { Id = "ArrowWrong", Kind = AnimationKind.Color, FromColor = Color.FromHex("#FF5252"), ToColor = Color.White, Duration = 0.5f, AutoPlay = false });
            arrows[i] = a;
        }
        // Sign and label sit between the arrows and the START pad below them.
        var sign = Picture("Sign", root, new Vector2(50, 385), new Vector2(110, 60), "ui/pill", preserveAspect: false);
        var signText = Label("SignText", sign.GameObject, new Vector2(55, 30), new Vector2(110, 60), "0/1", 34, outline: 4);
        sign.GameObject.AddComponent(new TweenAnimation { Id = "AddedCarToTrack", Kind = AnimationKind.PunchScale, To = new Vector3(0.2f, 0.2f, 0), Duration = 0.25f, AutoPlay = false });
        sign.GameObject.AddComponent(new TweenAnimation { Id = "RemovedCarFromTrack", Kind = AnimationKind.PunchScale, To = new Vector3(-0.1f, -0.1f, 0), Duration = 0.25f, AutoPlay = false });
        sign.GameObject.AddComponent(new TweenAnimation { Id = "FullTrackColor", Kind = AnimationKind.Color, ToColor = Color.FromHex("#FFD54F"), Duration = 0.3f, AutoPlay = false });
        var full = Label("FullTrack", root, new Vector2(50, 450), new Vector2(130, 70), "FULL TRACK\n+10%", 26, Color.FromHex("#FFD54F"), outline: 4);
        full.GameObject.AddComponent(new TweenAnimation { Id = "FullTrackText", Kind = AnimationKind.PunchScale, To = new Vector3(0.25f, 0.25f, 0), Duration = 0.4f, AutoPlay = false });
        full.GameObject.SetActive(false);
        var particles = new GameObject("SignParticles", sign.GameObject).AddComponent(new ParticleEmitter { Sprite = "fx/star", Loop = true, EmissionRate = 8, Burst = 0, StartSpeed = new(0.4f, 1f), StartSize = new(0.1f, 0.2f), SortingLayer = "Drag", Order = 20 });
        return root.AddComponent(new TrackLimitIndicator
        {
            verticalLayout = column.GetComponent<RectTransform>(),
            arrows = arrows,
            bonusEarningsSign = sign,
            signText = signText,
            signParticles = particles,
            fullTrackObject = full.GameObject,
        });
    }

    static InformationPopupController BuildToast()
    {
        var toast = new GameObject("Toast");
        toast.Transform.LocalPosition = new Vector3(10, 0, -2);
        toast.Transform.LocalScale = new Vector3(0.005f, 0.005f, 0.01f);
        toast.AddComponent(new Canvas { RenderMode = CanvasRenderMode.WorldSpace, PixelsPerUnit = 1, Size = new Vector2(900, 170), SortOrder = 30 });
        var group = toast.AddComponent(new CanvasGroup { Alpha = 0, BlocksRaycasts = false });
        Picture("Back", toast, new Vector2(450, 85), new Vector2(900, 170), "ui/toast", preserveAspect: false);
        var text = Label("Message", toast, new Vector2(450, 85), new Vector2(860, 150), "", 60);
        var controller = toast.AddComponent(new InformationPopupController { notificationText = text, group = group });
        return controller;
    }

    static GameObject Popup(GameObject popups, string name, string title, out GameObject panel, out Text titleText)
    {
        var root = Stretched(name, popups);
        root.AddComponent(new CanvasGroup());
        Backdrop(root);
        panel = Rect("Panel", root, new Vector2(540, 960), new Vector2(880, 960));
        panel.AddComponent(new Image { Sprite = "ui/panel", PreserveAspect = false, RaycastTarget = true });
        var ribbon = Picture("Ribbon", panel, new Vector2(440, 20), new Vector2(800, 180), "ui/ribbon", preserveAspect: false);
        titleText = Label("Title", ribbon.GameObject, new Vector2(400, 80), new Vector2(700, 110), title, 76);
        titleText.Term = title;
        root.AddComponent(new TweenAnimation { Id = name == "LevelPopup" ? LevelPopupController.Animation : UnlockPopupController.Animation, Kind = AnimationKind.Fade, FromFloat = 0, ToFloat = 1, Duration = 0.2f, AutoPlay = false, OnRewind = () => root.SetActive(false) });
        panel.AddComponent(new TweenAnimation { Id = name == "LevelPopup" ? LevelPopupController.Animation : UnlockPopupController.Animation, Kind = AnimationKind.Scale, From = new Vector3(0.7f, 0.7f, 1), To = Vector3.One, Duration = 0.3f, Ease = Ease.OutBack, AutoPlay = false });
        return root;
    }

    static LevelPopupController BuildLevelPopup(GameObject popups)
    {
        var root = Popup(popups, "LevelPopup", "LEVEL UP!", out var panel, out _);
        var badge = Picture("Badge", panel, new Vector2(440, 270), new Vector2(230, 230), "lot/badge", Color.FromHex("#FFB300"));
        var level = Label("Level", badge.GameObject, new Vector2(115, 115), new Vector2(230, 230), "2", 110);
        GameObject Line(string name, float y, string icon, string text)
        {
            var line = Rect(name, panel, new Vector2(440, y), new Vector2(760, 110));
            line.AddComponent(new Image { Sprite = "ui/pill", PreserveAspect = false, RaycastTarget = false, Color = new Color(1, 1, 1, 0.9f) });
            Picture("Icon", line, new Vector2(70, 55), new Vector2(90, 90), icon);
            Label("Text", line, new Vector2(420, 55), new Vector2(620, 100), text, 44, alignment: TextAnchor.MiddleLeft, outline: 4).Term = text;
            return line;
        }
        var race = Line("UnlockRaceSpot", 470, "icon/speed", "+1 car on the track");
        var spot = Line("UnlockParkingSpot", 600, "icon/parking", "+1 parking spot");
        var reward = Line("UnlockCurrencyReward", 600, "icon/coin", "Reward");
        var value = Label("Amount", reward, new Vector2(600, 55), new Vector2(260, 100), "", 48, Color.FromHex("#FFE082"), TextAnchor.MiddleRight, 4);
        reward.SetActive(false);
        LevelPopupController? popup = null;
        var close = Button("Collect", panel, new Vector2(440, 820), new Vector2(420, 150), "ui/button_green", () => popup?.HideLevelPopup());
        Label("Label", close.GameObject, new Vector2(210, 75), new Vector2(400, 120), "GREAT!", 58).Term = "GREAT!";
        popup = root.AddComponent(new LevelPopupController { popup = root, unlockRaceSpot = race, unlockParkingSpot = spot, unlockCurrencyReward = reward, currencyValue = value, levelLabel = level });
        return popup;
    }

    static UnlockPopupController BuildUnlockPopup(GameObject popups)
    {
        var root = Popup(popups, "UnlockPopup", "NEW CAR!", out var panel, out _);
        Picture("Glow", panel, new Vector2(440, 420), new Vector2(600, 600), "fx/glow", Color.FromHex("#FFF59D"));
        var car = Picture("Car", panel, new Vector2(440, 420), new Vector2(520, 420), null);
        UnlockPopupController? popup = null;
        var close = Button("Close", panel, new Vector2(440, 820), new Vector2(420, 150), "ui/button_green", () => { popup?.HideUnlockPopup(); popup?.ShowAreaUnlock(); });
        Label("Label", close.GameObject, new Vector2(210, 75), new Vector2(400, 120), "AWESOME!", 58).Term = "AWESOME!";
        popup = root.AddComponent(new UnlockPopupController { popup = root, unlockedObject = car });
        return popup;
    }
}
