/*
 * Assembles two templates in code and sets up the controller that uses them. Build makes the label
 * first because the truck template keeps a reference to it, then gives the truck to
 * RandomRewardController, which instantiates a copy for each gold truck reward. The copy's
 * GoldTruck component spawns the label from the object pool on each paid tap. It also restarts the
 * truck's animations by their Id strings, so an Id changed here must change in GoldTruck too,
 * including the spelling "Dissapear".
 */
using System.Numerics;
using Lapyard.Game.content;
using Lapyard.Platform.Physics;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Tweens;
using Lapyard.Platform.UI;
using static Lapyard.Game.content.UiBuilder;

namespace Lapyard.Game.rewards;

/// <summary>The template of the gold truck's floating reward label, for the parts that re-skin it.</summary>
public sealed record RewardTemplates(GameObject goldTruck, GameObject rewardText);

/// <summary>The map's timed rewards: the controller, the gold truck's template and its floating reward label.</summary>
public sealed class RandomRewardsPart : IMapPart
{
    public void Build(MapBuildContext ctx)
    {
        var look = MapLooks.For(ctx.Map.SceneName);
        var text = BuildRewardText();
        var truck = BuildTruck(text);
        // The initializer fills these fields before AddComponent runs, so the controller's first
        // steps see them. A crateSpawnFrequency of 0 from the look turns off crates for time away,
        // not the timed ones.
        new GameObject("RandomRewardController").AddComponent(new RandomRewardController
        {
            crateSpawnFrequency = look.crateSpawnFrequency,
            goldTruck = truck,
        });
        ctx.Publish(new RewardTemplates(truck, text));
    }

    static GameObject BuildRewardText()
    {
        var text = GameObject.CreateTemplate("RewardText");
        // The first child slides up and is put back when the label returns to its pool; the pill behind
        // the amount takes the map's colours from its look.
        var holder = new GameObject("Label", text);
        holder.Transform.LocalPosition = new Vector3(-0.132f, 0, 0);
        // 420 by 100 pixels at 120 per unit gives a label 3.5 units wide and about 0.83 high; the
        // children are centred on pixel (210, 50).
        holder.AddComponent(new Canvas { RenderMode = CanvasRenderMode.WorldSpace, PixelsPerUnit = 120, Size = new Vector2(420, 100), SortOrder = 9 });
        // The label appears one unit ahead of the truck, so it must not swallow the next tap.
        holder.AddComponent(new CanvasGroup { BlocksRaycasts = false });
        Picture("Back", holder, new Vector2(210, 50), new Vector2(320, 96), "ui/pill", preserveAspect: false);
        var label = Label("Text", holder, new Vector2(210, 50), new Vector2(420, 100), "", 62, Color.FromHex("#FFD54F"));
        // The 1.6 second slide has to end before GoldTruck hands the label back to the pool, 2
        // seconds after the tap.
        holder.AddComponent(new TweenAnimation { Id = "RewardText", Kind = AnimationKind.LocalMove, From = new Vector3(-0.132f, 0, 0), To = new Vector3(-0.132f, 1.1f, 0), Duration = 1.6f, Ease = Ease.OutQuad, AutoPlay = false });
        holder.AddComponent(new TweenAnimation { Id = "RewardTextPop", Kind = AnimationKind.PunchScale, To = new Vector3(0.35f, 0.35f, 0), Duration = 0.3f, AutoPlay = false });
        // Sits on the root because GoldTruck looks for RewardText there to write the amount into
        // the empty label.
        text.AddComponent(new RewardText { label = label });
        return text;
    }

    /// <summary>
    /// Wider than the 0.95 by 1.5 picture by 0.375 units on each side and 0.3 at top and bottom.
    /// </summary>
    static readonly Vector2 TouchSize = new(1.7f, 2.1f);

    static GameObject BuildTruck(GameObject rewardText)
    {
        var truck = GameObject.CreateTemplate("GoldTruck");
        truck.Tag = "GoldTruck";
        // The touch area is the truck's gold glow, not only its body: it moves fast.
        var collider = truck.AddComponent(new BoxCollider2D { Size = TouchSize });
        var trailAreas = new List<Collider2D>();
        // GoldTruck spreads these over its trailSeconds: with three areas and 0.3 seconds they lie
        // where the truck was 0.1, 0.2 and 0.3 seconds ago.
        for (int i = 0; i < 3; i++)
            trailAreas.Add(new GameObject("TouchTrail" + i, truck).AddComponent(new BoxCollider2D { Size = TouchSize }));
        var body = new GameObject("Sprite", truck);
        var picture = body.AddComponent(new SpriteRenderer { Sprite = "truck/gold", Size = new Vector2(0.95f, 1.5f), SortingLayer = "Foreground", Order = 40 });
        // Scales the picture's child object rather than the root, so the touch areas keep their
        // full size while the truck pops in.
        body.AddComponent(new TweenAnimation { Id = "GoldTruckSpawn", Kind = AnimationKind.Scale, From = Vector3.Zero, To = Vector3.One, Duration = 0.35f, Ease = Ease.OutBack, AutoPlay = false });
        body.AddComponent(new TweenAnimation { Id = "GoldTruckHit", Kind = AnimationKind.PunchScale, To = new Vector3(0.3f, 0.3f, 0), Duration = 0.25f, AutoPlay = false });
        var glow = new GameObject("Glow", truck);
        glow.AddComponent(new SpriteRenderer { Sprite = "fx/glow", Size = new Vector2(1.9f, 2.3f), Color = Color.FromHex("#FFD54F").WithAlpha(0.55f), SortingLayer = "Foreground", Order = 39 });
        glow.AddComponent(new TweenAnimation { Id = "GoldTruckGlow", Kind = AnimationKind.Scale, To = new Vector3(1.15f, 1.15f, 1), Duration = 0.5f, Loops = -1, LoopType = LoopType.Yoyo, AutoPlay = true });

        // Each effect gets its own child, so it can still show after GoldTruck hides the picture.
        // Particles live at most 0.8 seconds, well within the 2 seconds before the truck is
        // destroyed.
        ParticleEmitter Fx(string name, string sprite, int burst, Color color, bool loop = false, float rate = 0, Vector3? at = null)
        {
            var o = new GameObject(name, truck);
            if (at is { } p) o.Transform.LocalPosition = p;
            return o.AddComponent(new ParticleEmitter
            {
                Sprite = sprite, Burst = burst, Loop = loop, EmissionRate = rate, StartSpeed = new(0.6f, 2.2f), StartSize = new(0.12f, 0.26f),
                StartLifetime = new(0.3f, 0.8f), StartColor = color, EndColor = color.WithAlpha(0), SortingLayer = "Drag", Order = 45,
            });
        }
        var gold = Color.FromHex("#FFD54F");
        // The dust runs continuously from spawn until GoldTruck stops it at the end; the effects
        // below are single bursts.
        var left = Fx("LeftCoinDust", "fx/spark", 0, gold, loop: true, rate: 14, at: new Vector3(-0.35f, -0.7f, 0));
        var right = Fx("RightCoinDust", "fx/spark", 0, gold, loop: true, rate: 14, at: new Vector3(0.35f, -0.7f, 0));
        var spawn = Fx("SpawnParticles", "fx/star", 14, gold);
        var hit = Fx("HitParticles", "icon/coin", 8, Color.White);
        var gone = Fx("DissapearParticles", "fx/smoke", 12, Color.FromHex("#B0BEC5"));
        var death = Fx("DeathParticles", "icon/coin", 24, Color.White);
        truck.AddComponent(new TweenAnimation { Id = "GoldTruckDeath", Kind = AnimationKind.ShakeRotation, Strength = 25f, Vibrato = 20, Duration = 0.5f, AutoPlay = false });
        truck.AddComponent(new TweenAnimation { Id = "GoldTruckDissapear", Kind = AnimationKind.PunchScale, To = new Vector3(0.2f, 0.2f, 0), Duration = 0.3f, AutoPlay = false });

        // Health and the timers keep GoldTruck's defaults, three taps and 10 seconds. The glow is
        // listed as a decoration so that it is switched off when the truck ends.
        truck.AddComponent(new GoldTruck
        {
            rewardTextObject = rewardText,
            decorations = [glow],
            picture = picture,
            touchArea = collider,
            trailAreas = trailAreas,
            leftCoinDust = left,
            rightCoinDust = right,
            spawnParticles = spawn,
            hitParticles = hit,
            dissapearParticles = gone,
            deathParticles = death,
        });
        return truck;
    }
}
