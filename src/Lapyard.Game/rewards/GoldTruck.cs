using System.Numerics;
using Lapyard.Game.cars;
using Lapyard.Game.economy;
using Lapyard.Game.presentation;
using Lapyard.Platform.Input;
using Lapyard.Platform.Physics;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Tweens;
using Quorvex.Zarnith;

namespace Lapyard.Game.rewards;

/// <summary>
/// One gold truck: it drives the race track for <see cref="dissapearTimer"/> seconds and pays a
/// third of its value for each of its first three taps; the third wrecks it, else it drives off.
/// Either way it is gone two seconds later, and a tap after that pays nothing.
/// </summary>
public sealed class GoldTruck : Component, IFrameStep, IPointerDownHandler
{
    public const float EndSeconds = 2f;

    public int health = 3;
    public float earnPercentageMin = 10f;
    public float earnPercentageMax = 50f;
    public float dissapearTimer = 10f;
    public float moveSpeedInSeconds = 3f;
    public Value earningsPerTap;
    public GameObject? rewardTextObject;
    public List<GameObject> decorations = new();
    public SpriteRenderer? picture;
    public Collider2D? touchArea;
    /// <summary>
    /// Touch areas that trail the truck where it was a moment ago: it laps the track in three
    /// seconds, and a player who aims at it presses where it was when they aimed.
    /// </summary>
    public List<Collider2D> trailAreas = new();
    /// <summary>How far back in time the last trailing touch area lies, in seconds.</summary>
    public float trailSeconds = 0.3f;
    readonly Queue<(double At, Vector3 Position)> trail = new();
    public ParticleEmitter? leftCoinDust, rightCoinDust, spawnParticles, hitParticles, dissapearParticles, deathParticles;
    public int currRacePoint;
    public float currDissapearTimer;
    public bool isDissapeared;
    public bool isDead;
    int tapsPaid;
    PathTween? path;

    static readonly PathOptions Pass = new() { Resolution = 10, Orientation = PathOrientation.TopDown2D };
    /// <summary>
    /// Starting from the current position keeps the truck from jumping when the loop takes over
    /// from the first pass.
    /// </summary>
    static readonly PathOptions Loop = Pass with { StartFromCurrentPosition = true };

    /// <summary>The money all taps together pay.</summary>
    public Value TotalValue => earningsPerTap * health;
    public int TapsPaid => tapsPaid;

    protected override void OnCreated()
    {
        leftCoinDust?.Play();
        rightCoinDust?.Play();
        spawnParticles?.Play();
        var game = GameController.Instance;
        var race = RaceController.Instance;
        if (game != null)
        {
            // With p = 30 and 3 health, each tap pays a tenth of the price of the car four levels
            // below the highest; a highest level under 4 uses level 0.
            float p = earnPercentageMin + (float)World.Random.NextDouble() * (earnPercentageMax - earnPercentageMin);
            earningsPerTap = game.GetShopCarPrice(Math.Clamp(game.GetHighestCarLevel() - 4, 0, 100)) * (Value)(p / 100f) / (Value)Math.Max(1, health);
        }
        // The start is drawn from the first fifteen points but never past the track's own.
        int count = race?.GetRacePointCount() ?? 0;
        currRacePoint = Math.Min(World.Random.Next(0, 15), Math.Max(0, count - 1));
        if (race != null) Transform.Position = race.GetRacePoint(currRacePoint) with { Z = Transform.Position.Z };
        World.Tweens.Restart(GameObject, "GoldTruckSpawn");
        if (race != null && count > 0)
        {
            path = World.Tweens.Path(GameObject, race.GetRacePointPositions(), moveSpeedInSeconds, Pass).SetEase(Ease.Linear);
            path.OnComplete(() => path = null);
            path.GotoWaypoint(currRacePoint, andPlay: true);
        }
    }

    protected override void OnDestroyed() => path?.Kill();

    public void Step()
    {
        if (isDead || isDissapeared) return;
        var race = RaceController.Instance;
        if (race != null && race.GetRacePointCount() > 0)
        {
            var target = race.GetRacePoint(currRacePoint);
            var d = target - Transform.Position;
            float angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI - 90f;
            float t = Math.Clamp(World.Time.DeltaTime * (11f - moveSpeedInSeconds), 0f, 1f);
            Transform.LocalRotation = LerpAngle(Transform.LocalRotation, angle, t);
            if (new Vector2(d.X, d.Y).Length() < 0.5f) currRacePoint = (currRacePoint + 1) % race.GetRacePointCount();
            if (path == null || !path.IsActive)
                path = World.Tweens.Path(GameObject, race.GetRacePointPositions(), moveSpeedInSeconds, Loop).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        }
        if (currDissapearTimer > dissapearTimer) DriveOff();
        else currDissapearTimer += World.Time.DeltaTime;
        FollowTrail();
    }

    /// <summary>Spreads the trailing touch areas evenly over the truck's path of the last <see cref="trailSeconds"/>.</summary>
    void FollowTrail()
    {
        if (isDead || isDissapeared || trailAreas.Count == 0) return;
        double now = World.Time.RealTime;
        trail.Enqueue((now, Transform.Position));
        while (trail.Count > 1 && now - trail.Peek().At > trailSeconds) trail.Dequeue();
        // The queue walked in place, oldest first: a copy of it every frame was garbage.
        for (int i = 0; i < trailAreas.Count; i++)
        {
            double wanted = now - trailSeconds * (i + 1) / trailAreas.Count;
            var at = trail.Peek().Position;
            foreach (var p in trail)
                if (p.At <= wanted) at = p.Position; else break;
            trailAreas[i].Transform.Position = at;
        }
    }

    static float LerpAngle(float from, float to, float t)
    {
        // Wraps the difference into -180 to 180 so the turn takes the short way: from 350 to 10
        // gives -340, then 200, then 20.
        float delta = ((to - from) % 360f + 540f) % 360f - 180f;
        return from + delta * t;
    }

    public bool OnPointerDown(PointerEventData e)
    {
        Tapped();
        return true;
    }

    /// <summary>One tap: a third of the value, paid at most once per tap the truck has, never after its end.</summary>
    public void Tapped()
    {
        if (IsDestroyed || isDissapeared || isDead || health <= 0) return;
        hitParticles?.Play();
        World.Tweens.Restart(GameObject, "GoldTruckHit");
        health -= 1;
        tapsPaid++;
        ShowRewardText();
        // Without a game controller the tap still costs health but pays nothing.
        if (GameController.Instance is { } game) game.CurrencyToAdd = game.CurrencyToAdd + earningsPerTap;
        if (health <= 0) Wreck();
    }

    void ShowRewardText()
    {
        if (rewardTextObject == null) return;
        var pool = ObjectPoolManager.Instance;
        var label = pool.SpawnObject(rewardTextObject);
        var towards = (RaceController.Instance?.GetRacePoint(currRacePoint) ?? Transform.Position) - Transform.Position;
        towards.Z = 0;
        // The label appears one unit ahead of the truck; a zero vector has no direction to
        // normalise, so up is used instead.
        var offset = towards.LengthSquared() > 0 ? Vector3.Normalize(towards) : Vector3.UnitY;
        label.Transform.Position = Transform.Position + offset with { Z = -0.5f };
        if (label.GetComponent<RewardText>()?.label is { } text) text.Value = Value.SafeString(earningsPerTap);
        pool.RemoveObject(label, 2f);
    }

    void Wreck()
    {
        isDead = true;
        Lapyard.Game.stats.GameStatistics.Count(Lapyard.Game.stats.StatKind.TrucksWrecked);
        deathParticles?.Play();
        World.Tweens.Restart(GameObject, "GoldTruckDeath");
        End();
    }

    /// <summary>The truck's time is up: it drives off, paying nothing more.</summary>
    public void DriveOff()
    {
        if (isDissapeared || isDead) return;
        isDissapeared = true;
        dissapearParticles?.Play();
        World.Tweens.Restart(GameObject, "GoldTruckDissapear");
        End();
    }

    void End()
    {
        path?.Kill();
        path = null;
        foreach (var d in decorations) d.SetActive(false);
        if (picture != null) picture.Enabled = false;
        if (touchArea != null) touchArea.Enabled = false;
        foreach (var area in trailAreas) area.Enabled = false;
        leftCoinDust?.Stop();
        rightCoinDust?.Stop();
        Invoke("Remove", EndSeconds, () => GameObject.Destroy(GameObject));
    }
}
