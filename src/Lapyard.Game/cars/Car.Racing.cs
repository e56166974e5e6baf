/*
 * Drives a car on the track with tweens instead of per-frame movement code. HandleRaceStart flips
 * IsRacing, then either tweens the car to the last race point or, on load, places it mid-track.
 * Once the car is registered as an active racer, RaceUpkeep, run from Step, supplies the endless
 * lap tween, turns the car and sets its playback rate. CompletedLap pays when the car touches the
 * finish collider, so a faster playback rate earns more simply by bringing the car round sooner. A
 * non-null raceTween is the shared sign that laps are under way: boosts, hypermode and
 * CurrencyPerSec do nothing or give zero without it.
 */
using System.Collections;
using System.Numerics;
using DailyChallenges;
using Lapyard.Game.comfort;
using Lapyard.Game.economy;
using Lapyard.Game.presentation;
using Lapyard.Game.rewards;
using Lapyard.Game.shell;
using Lapyard.Game.tutorial;
using Lapyard.Platform.Physics;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Timing;
using Lapyard.Platform.Tweens;
using Lapyard.Platform.UI;
using Quorvex.Zarnith;

namespace Lapyard.Game.cars;

/// <summary>The racing half of a car: the first leg, laps, lap income, tap boosts and hypermode speed.</summary>
public sealed partial class Car
{
    bool isRacing;
    public bool isRacingOnLoad;
    Tween? raceTween;
    Tween? startTween;
    /// <summary>
    /// Index of the race point the car is turning towards. It steers rotation only; the tween moves
    /// the car regardless of it.
    /// </summary>
    int currRacePoint;
    public int randomWaypoint;
    /// <summary>
    /// Both speeds hold seconds per lap, so a larger number is a slower car. currSpeed above
    /// prevSpeed marks a running boost; equal values mean none.
    /// </summary>
    float prevSpeed;
    float currSpeed;
    Routine? boost;

    public TrailRenderer? trail;
    public ParticleEmitter? smokeTrail;
    public ParticleEmitter? speedParticles;
    public ParticleEmitter? speedStars;
    public ParticleEmitter? spriteChangeParticles;
    public ParticleEmitter? raceConfetti;
    public GameObject? floatingTextTemplate;

    public int CurrRacePoint { get => currRacePoint; set => currRacePoint = value; }
    public bool HasLapMovement => raceTween != null;
    public float LapRate => raceTween?.PlaybackRate ?? 1f;

    public bool IsRacing
    {
        get => isRacing;
        set
        {
            isRacing = value;
            isRacingOnLoad = value;
            if (value)
            {
                // Blink reads the current scale as the size to return to, so full size must be
                // restored first.
                if (SR != null) SR.Transform.LocalScale = Vector3.One;
                if (trail != null)
                {
                    trail.Clear();
                    trail.Emitting = true;
                    var color = game?.GetCarColorByLevel(carLevel) ?? Color.White;
                    trail.StartColor = color;
                    trail.EndColor = color;
                }
                spriteChangeParticles?.Play();
                Blink();
                if (SR != null && game != null) SR.Sprite = game.GetTopSprite(carLevel);
                if (smokeTrail != null)
                {
                    raceConfetti?.Play();
                    smokeTrail.Play();
                    SmokeTrailChild()?.Play();
                }
            }
            else
            {
                if (trail != null) trail.Emitting = false;
                Blink();
                if (SR != null && game != null) SR.Sprite = game.GetIsoSprite(carLevel);
                Transform.Rotation = 0;
                smokeTrail?.Stop();
                SmokeTrailChild()?.Stop();
            }
        }
    }

    ParticleEmitter? SmokeTrailChild() =>
        smokeTrail is { GameObject.Children.Count: > 0 } ? smokeTrail.GameObject.Children[0].GetComponent<ParticleEmitter>() : null;

    void Blink()
    {
        if (SR == null) return;
        var pic = SR.GameObject;
        var scale = pic.Transform.LocalScale;
        World.Tweens.Scale(pic, Vector3.Zero, 0.05f).OnComplete(() => World.Tweens.Scale(pic, scale, 0.05f));
    }

    /// <summary>Sends the car to the track: a first leg from the START pad to the last race point, then laps.</summary>
    public void HandleRaceStart(bool _fromLoad)
    {
        // The check comes before any state changes, so a refused car stays parked and uncounted.
        if (TutorialController.IsActive && TutorialController.TutStage != TutorialController.TutorialStage.Race)
        {
            toast?.ShowNotification("Please complete the tutorial");
            return;
        }
        if (race == null || game == null) return;

        IsRacing = true;
        currParkingSpot?.ShowRecallCanvas();
        if (!_fromLoad) World.Tweens.PlayBackwards(game.StartObject, "Start");
        // Counted at departure, whereas AddRacer waits for the end of the first leg, so the count
        // includes cars still on their way in.
        race.CurrCarsOnTrack += 1;
        TrackLimitIndicator.Instance?.EnableFillArrowSprite();
        Transform.Rotation = 180f;

        int count = race.GetRacePointCount();
        if (!_fromLoad)
        {
            World.Services.Sound.Play("sfx_race_start", pitch: -0.05f * carLevel);
            VibrationController.Vibrate(VibrationController.VibrationType.Light);
            // The first leg ends on the last race point because the lap path starts from wherever
            // the car stands: from there, running through points 0 to last closes the loop, and
            // each restart is seamless. raceTween stays null until RaceUpkeep sees the new racer.
            var last = race.GetRacePoint(count - 1);
            float distance = Vector3.Distance(Transform.Position, last);
            startTween = World.Tweens.Move(GameObject, last, distance * 0.5f).SetEase(Ease.InQuad)
                .OnComplete(() => { startTween = null; race.AddRacer(this); });
        }
        else
        {
            if (SR != null)
            {
                // Setting IsRacing has just started a blink; killing it and restoring the scale
                // shows a loaded car at full size at once.
                World.Tweens.KillTarget(SR.GameObject);
                SR.Transform.LocalScale = Vector3.One;
            }
            // A stored index beyond the track is pulled back: with 8 points, 12 becomes 7.
            currRacePoint = Math.Clamp(randomWaypoint, 0, Math.Max(0, count - 1));
            Transform.Position = race.GetRacePoint(currRacePoint);
            // A single pass, not a loop: this path begins mid-track, so repeating it would jump
            // back to that point. When it completes at the last race point raceTween becomes null,
            // and RaceUpkeep builds the endless loop from there.
            var pass = World.Tweens.Path(GameObject, race.GetRacePointPositions(), game.GetCarSpeedByLevel(carLevel), LapOptions)
                .SetEase(Ease.Linear)
                .OnComplete(() => raceTween = null);
            raceTween = pass;
            // Waypoint 0 is the car's own position; the race point it stands on comes one later.
            pass.GotoWaypoint(currRacePoint + 1, andPlay: true);
            race.AddRacer(this);
        }
    }

    static readonly PathOptions LapOptions = new() { Resolution = 10, StartFromCurrentPosition = true };

    /// <summary>Stops the first leg and the laps (a recall).</summary>
    public void StopRaceMovements()
    {
        // Leaves isRacing, the track count and the racer list to the caller. While the race still
        // lists this car as active, the next RaceUpkeep would start new laps.
        startTween?.Kill();
        startTween = null;
        raceTween?.Kill();
        raceTween = null;
        if (boost != null) { boost.Stop(); boost = null; }
        // Stopping the routine skips its decay, so the speeds are made equal here; otherwise
        // TapBoost would keep refusing taps.
        currSpeed = prevSpeed;
        speedParticles?.Stop();
        speedStars?.Stop();
    }

    /// <summary>Racing cars are drawn from the far side of the track to the near one, so the car nearer the viewer is on top.</summary>
    public const int RacingOrderBase = 20;

    /// <summary>
    /// Lower on the screen means a higher order: y of 8 or more gives 20, y of 5 gives 32, and y of
    /// 2 or less gives 44.
    /// </summary>
    void UpdateRacingDrawOrder() => SetDrawOrder(RacingOrderBase + (int)Math.Clamp((8f - Transform.Position.Y) * 4f, 0f, 24f));

    void RaceUpkeep()
    {
        if (isRacing) UpdateRacingDrawOrder();
        if (race == null || game == null || !race.CheckIfActiveRacer(this)) return;

        if (raceTween == null)
        {
            raceTween = World.Tweens.Path(GameObject, race.GetRacePointPositions(), game.GetCarSpeedByLevel(carLevel), LapOptions)
                .SetEase(Ease.Linear)
                .SetLoops(-1, LoopType.Restart);
        }
        if (Transform.LocalScale != Vector3.One) Transform.LocalScale = Vector3.One;

        var target = race.GetRacePoint(currRacePoint);
        var pos = Transform.Position;
        // Converts radians to degrees, less 90 because rotation 0 faces up: a target straight
        // above gives 0, one to the right gives -90.
        float targetAngle = MathF.Atan2(target.Y - pos.Y, target.X - pos.X) * 57.29578f - 90f;
        float lapTime = game.GetCarSpeedByLevel(carLevel);
        // The remainder keeps its sign in C#, so 540 is added before the second one. From 170 to
        // -170 the difference is -340, which becomes 200, then 200 - 180 = 20 degrees.
        float current = Transform.Rotation;
        // Turn the short way round, never overshooting the target.
        float delta = ((targetAngle - current) % 360f + 540f) % 360f - 180f;
        // Laps under two seconds snap to the heading. Longer ones close a share of the gap per
        // frame: a 5 second lap at 0.02 seconds per frame turns 0.02 * 6, or 12 percent.
        if (lapTime < 2f) Transform.Rotation = targetAngle;
        else Transform.Rotation = current + delta * Math.Clamp(World.Time.DeltaTime * (11f - lapTime), 0f, 1f);

        // Within half a unit, ignoring depth, the next point becomes the target, wrapping to 0
        // after the last. The lower bound of 1 prevents a remainder by zero.
        if (Vector2.Distance(new Vector2(pos.X, pos.Y), new Vector2(target.X, target.Y)) < 0.5f)
            currRacePoint = (currRacePoint + 1) % Math.Max(1, race.GetRacePointCount());

        // During a boost SpeedModifier owns the playback rate and trail, so this per-frame reset
        // must hold off or it would cancel the boost. Hypermode is on when boosts reports that it
        // can't be used; with no boosts object it is off.
        bool boosting = currSpeed > prevSpeed;
        if (!boosting) SetHypermode(boosts is { CanUseHyperMode: false });
    }

    public void SetHypermode(bool _val)
    {
        if (raceTween == null) return;
        if (_val)
        {
            if (trail != null && game != null) trail.Time = game.HypermodeTrailTime;
            raceTween.PlaybackRate = game?.HypermodeTimescale ?? 2f;
            // This runs on ordinary racing frames, so the IsPlaying checks keep the smoke from
            // being stopped or restarted over and over.
            if (smokeTrail is { IsPlaying: true }) smokeTrail.Stop();
        }
        else
        {
            if (trail != null) trail.Time = 0.05f;
            raceTween.PlaybackRate = 1f;
            if (smokeTrail is { IsPlaying: false }) smokeTrail.Play();
        }
    }

    void CompletedLap(Collider2D finish)
    {
        if (game == null) return;
        finish.GetComponentInChildren<ParticleEmitter>()?.Play();
        World.Tweens.Restart(finish.GameObject, "Finish");
        DailyChallengeManager.UpdateStat(StatOptions.LapDriven, 1, 0);
        if (TutorialController.IsActive) TutorialController.Instance!.RacerCompletedLap();
        var income = game.GetIncomePerLap(carLevel);
        game.CurrencyToAdd = game.CurrencyToAdd + income;
        if (floatingTextTemplate != null)
        {
            var text = ObjectPoolManager.FindOrCreate().SpawnObject(floatingTextTemplate);
            text.Transform.Position = Transform.Position with { Z = -1 };
            text.GetComponent<FloatingText>()?.Show(NumberNotation.Text(income));
            ObjectPoolManager.FindOrCreate().RemoveObject(text, 2f);
        }
        game.LifetimeEarnings = game.LifetimeEarnings + income;
        Lapyard.Game.stats.GameStatistics.Earned(income);
        World.Services.Sound.Play("sfx_finish");
    }

    /// <summary>Income per second at the current lap rate; 0 unless racing with a lap movement.</summary>
    public Value CurrencyPerSec
    {
        get
        {
            if (!isRacing || raceTween == null || game == null) return default;
            float lapTime = game.GetCarSpeedByLevel(carLevel);
            // The playback rate shortens the lap: an income of 100 with a 5 second lap at rate 2
            // gives 100 / 2.5 = 40 per second.
            return game.GetIncomePerLap(carLevel) / (Value)(lapTime / raceTween.PlaybackRate);
        }
    }

    /// <summary>Income per second at normal speed, racing or not.</summary>
    public Value CurrencyPerSecIgnoreHyper => GetCurrencyIgnoreRacing;

    public Value GetCurrencyIgnoreRacing
    {
        get
        {
            if (game == null) return default;
            return game.GetIncomePerLap(carLevel) / (Value)game.GetCarSpeedByLevel(carLevel);
        }
    }

    void TapBoost()
    {
        // On its way in from START the car has no lap movement to speed up: no boost, so no sound and no count.
        if (currSpeed != prevSpeed || raceTween == null) return;
        World.Services.Sound.Play("sfx_speed_up", pitch: -0.05f * carLevel);
        boost = StartRoutine(SpeedModifier());
        DailyChallengeManager.UpdateStat(StatOptions.CarSpedUp, 1, 0);
    }

    /// <summary>A short burst of speed that decays back; slower cars stay boosted longer.</summary>
    public IEnumerator SpeedModifier()
    {
        if (raceTween == null) yield break;
        if (game == null) yield break;
        var color = game.GetCarColorByLevel(carLevel);
        if (speedParticles != null)
        {
            speedParticles.StartColor = color;
            speedParticles.EndColor = color;
            speedParticles.Play();
        }
        // currSpeed serves only as the boost's countdown; the playback rate below is what moves
        // the car. The extra 0.3 keeps a tap noticeable even in hypermode.
        currSpeed = prevSpeed * 1.5f;
        raceTween.PlaybackRate = game.HypermodeTimescale + 0.3f;
        if (trail != null) World.Tweens.To(() => trail.Time, v => trail.Time = v, game.HypermodeTrailTime + 0.75f, 0.125f);
        yield return new WaitSeconds(0.25);

        speedStars?.Play();
        while (currSpeed > prevSpeed)
        {
            // The excess shrinks in proportion to itself plus 1, and that 1 lets it reach zero
            // instead of only nearing it. With prevSpeed 4 the excess starts at 2 and lasts about
            // 1.1 seconds; with 10 it starts at 5 and lasts about 1.8. The clamp catches a long
            // frame that would overshoot.
            currSpeed -= World.Time.DeltaTime * (currSpeed - prevSpeed + 1f);
            currSpeed = Math.Clamp(currSpeed, prevSpeed, 1.5f * prevSpeed);
            yield return null;
        }

        speedStars?.Stop();
        // A recall during the boost leaves no lap movement to slow down: end quietly.
        if (raceTween is { } lap)
        {
            // The tween works on the captured lap, so a recall that sets raceTween to null
            // meanwhile can't break its callbacks.
            World.Tweens.To(() => lap.PlaybackRate, v => lap.PlaybackRate = v, game.HypermodeTimescale, 0.125f);
            if (trail != null) World.Tweens.To(() => trail.Time, v => trail.Time = v, game.HypermodeTrailTime, 0.2f);
        }
        speedParticles?.Stop();
        boost = null;
    }
}
