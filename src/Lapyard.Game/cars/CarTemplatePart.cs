/*
 * Builds the car, its floating text and its experience particle as templates in code, then
 * publishes them together as one Templates record. BuildTemplates makes the floating text and the
 * particle first, because the Car component holds references to both. The car itself is a root
 * with a collider and trail, plus child objects for the picture, gift wrapping, level badge and
 * emitters. Its Car component is added once those exist, and receives them as fields.
 */
using System.Numerics;
using Lapyard.Game.content;
using Lapyard.Game.economy;
using Lapyard.Game.presentation;
using Lapyard.Platform.Physics;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Tweens;
using Lapyard.Platform.UI;
using static Lapyard.Game.content.UiBuilder;

namespace Lapyard.Game.cars;

/// <summary>The templates a map clones at run time: the car, its floating lap text and the experience particle.</summary>
public sealed record Templates(GameObject car, GameObject floatingText, GameObject experience);

/// <summary>
/// The car template with its pictures, gift wrapping, level badge, particles and authored
/// animations, and the floating text and experience particle it spawns.
/// </summary>
public sealed class CarTemplatePart : IMapPart
{
    public void Build(MapBuildContext ctx) => ctx.Publish(BuildTemplates());

    static Templates BuildTemplates()
    {
        var floating = GameObject.CreateTemplate("FloatingText");
        floating.AddComponent(new Canvas { RenderMode = CanvasRenderMode.WorldSpace, PixelsPerUnit = FloatingText.PixelsPerUnit, Size = new Vector2(400, 90), SortOrder = 8 });
        // The amount stands on a dark pill, so it reads on the grey asphalt as on the grass, and the
        // whole of it fades as one.
        var group = floating.AddComponent(new CanvasGroup { BlocksRaycasts = false, Interactable = false });
        // Positions here are canvas pixels: (200, 45) is half of the 400 by 90 canvas, so pill and
        // label share its centre. A change of canvas size has to move both.
        var pill = Picture("Pill", floating, new Vector2(200, 45), new Vector2(200, 80), "ui/pill", preserveAspect: false);
        var label = Label("Text", floating, new Vector2(200, 45), new Vector2(400, 90), "", 58, Color.FromHex("#FFE082"));
        floating.AddComponent(new FloatingText { label = label, pill = pill.RectTransform, group = group });

        var exp = GameObject.CreateTemplate("ExperienceParticle");
        // Order 40 puts the star above the car's own bursts, which use order 30 in the same layer.
        exp.AddComponent(new SpriteRenderer { Sprite = "fx/star", Size = new Vector2(0.45f, 0.45f), Color = Color.FromHex("#FFD54F"), SortingLayer = "Drag", Order = 40 });
        exp.AddComponent(new ExperienceParticles());

        var car = GameObject.CreateTemplate("Car");
        car.Tag = "Car";
        // The collider sits on the root while the punch animations sit on the Sprite child, so
        // scaling the picture leaves the press area unchanged.
        car.AddComponent(new BoxCollider2D { Size = new Vector2(0.9f, 0.7f) });
        var trail = car.AddComponent(new TrailRenderer { Time = 0.05f, StartWidth = 0.42f, EndWidth = 0.05f, Emitting = false, SortingLayer = "Background", Order = 9 });
        var sprite = new GameObject("Sprite", car);
        // No picture is set here, and order 5 is only a starting value: ParkingSpot.Claim gives
        // the car a new draw order according to its row.
        var sr = sprite.AddComponent(new SpriteRenderer { Size = new Vector2(1.2f, 0.95f), SortingLayer = Car.ParkedLayer, Order = 5 });
        // The four punches on this object are told apart by Id alone and wait to be started, since
        // AutoPlay is off. The ids are plain strings, so renaming one here also means changing the
        // code that plays it.
        sprite.AddComponent(new TweenAnimation { Id = "Merge", Kind = AnimationKind.PunchScale, To = new Vector3(0.35f, 0.35f, 0), Duration = 0.35f, AutoPlay = false });
        sprite.AddComponent(new TweenAnimation { Id = "SwitchSpot", Kind = AnimationKind.PunchScale, To = new Vector3(0.15f, 0.15f, 0), Duration = 0.25f, AutoPlay = false });
        sprite.AddComponent(new TweenAnimation { Id = "Highlight", Kind = AnimationKind.PunchScale, To = new Vector3(0.2f, 0.2f, 0), Duration = 0.4f, AutoPlay = false });
        sprite.AddComponent(new TweenAnimation { Id = "HighlightAfterFreeCarAd", Kind = AnimationKind.PunchScale, To = new Vector3(0.3f, 0.3f, 0), Duration = 0.6f, AutoPlay = false });
        var gift = new GameObject("GiftWrapping", car);
        gift.Transform.LocalPosition = new Vector3(0, 0.1f, -0.01f);
        // One order above the car picture in the same layer, so the wrapping covers the car.
        var wrapping = gift.AddComponent(new SpriteRenderer { Sprite = "gift", Size = new Vector2(1.0f, 1.0f), SortingLayer = Car.ParkedLayer, Order = 6 });
        gift.AddComponent(new TweenAnimation { Id = "GiftAnimation", Kind = AnimationKind.ShakeRotation, Strength = 18f, Vibrato = 14, Duration = 1.1f, AutoPlay = false });

        // The level number on a parked car, so levels read at a glance; presses pass through to the car.
        var badge = new GameObject("LevelBadge", car);
        badge.Transform.LocalPosition = new Vector3(-0.45f, 0.3f, -0.05f);
        // At 160 pixels per unit the 70 pixel canvas is about 0.44 world units wide.
        badge.AddComponent(new Canvas { RenderMode = CanvasRenderMode.WorldSpace, PixelsPerUnit = 160, Size = new Vector2(70, 70), SortOrder = 4 });
        badge.AddComponent(new CanvasGroup { BlocksRaycasts = false });
        Picture("Back", badge, new Vector2(35, 35), new Vector2(66, 66), "ui/circle", Color.FromHex("#FFB300"));
        var badgeText = Label("Level", badge, new Vector2(35, 36), new Vector2(66, 66), "1", 40, outline: 5);

        // Makes a one-shot emitter as a child of the car. Particles start at between half and all
        // of the given speed, so the default 2.5 yields 1.25 to 2.5, and they fade out because the
        // end colour is the start colour at zero alpha.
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
        // Written out instead of using Burst because it emits continuously, 30 a second with no
        // initial burst, and draws in another layer.
        var speed = new GameObject("SpeedParticles", car).AddComponent(new ParticleEmitter
        {
            Sprite = "fx/spark", Loop = true, EmissionRate = 30, Burst = 0, Direction = -90, SpreadAngle = 30,
            StartSpeed = new(0.5f, 1.2f), StartSize = new(0.08f, 0.16f), StartLifetime = new(0.2f, 0.4f), SortingLayer = "Foreground", Order = 8,
        });
        // Reuses Burst for the look, then turns the emitter into a looping one at 10 a second; the
        // burst count of 6 stays set.
        var stars = Burst("SpeedStars", "fx/star", 6, Color.FromHex("#FFD54F"), 1.5f);
        stars.Loop = true;
        stars.EmissionRate = 10;

        // The wrapping is handed over twice: as its renderer for the picture, and as its object,
        // which carries the shake animation. A new child the car must control needs to be created
        // above and assigned here.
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
}
