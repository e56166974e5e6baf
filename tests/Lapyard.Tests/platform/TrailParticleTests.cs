/*
 * Checks trails and particle emitters by stepping a headless host frame by frame and reading back
 * their points and particles. The expected numbers rest on a step of one sixtieth of a second: 30
 * steps are half a second. MovingTrail and Emitter each build a host with one object under test.
 * Ranges allow for about one frame of difference where a limit falls between two steps.
 */
using System.Numerics;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Tweens;

namespace Lapyard.Tests.platform;

public class TrailParticleTests
{
    const float Speed = 6f;

    /// <summary>
    /// The linear tween covers Speed * 100 units in 100 seconds, which keeps the car at Speed for
    /// longer than any test runs. An easing curve would make the expected trail lengths wrong.
    /// </summary>
    static (HeadlessHost Host, TrailRenderer Trail) MovingTrail(float time)
    {
        var host = MotionGame.Start();
        var trail = host.Run(() =>
        {
            var car = new GameObject("car");
            var t = car.AddComponent(new TrailRenderer { Time = time, MinVertexDistance = 0.01f });
            host.World.Tweens.MoveX(car, Speed * 100f, 100f).SetEase(Ease.Linear);
            return t;
        });
        return (host, trail);
    }

    /// <summary>
    /// The straight distance between the two end points equals the trail's length only because the
    /// car moves along one axis.
    /// </summary>
    static float Span(TrailRenderer trail) =>
        Vector3.Distance(trail.GetPoint(0).Position, trail.GetPoint(trail.PointCount - 1).Position);

    /// <summary>
    /// Ninety steps are 1.5 seconds, longer than either time, so the trail has reached its full
    /// length. For 0.5 that is 6 * 0.5 = 3 units, less at most the 0.1 covered in one frame.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.05f)]
    public void TheTrailIsAsLongAsTheDistanceCoveredInItsTime(float time)
    {
        var (host, trail) = MovingTrail(time);
        host.Step(90);
        Assert.InRange(Span(trail), Speed * time - Speed / 60f - 1e-3f, Speed * time + 1e-3f);
        Assert.True(trail.GetPoint(trail.PointCount - 1).Age <= time + 1e-6f);
    }

    [Fact]
    public void ChangingTheTimeWhileRunningChangesTheLength()
    {
        var (host, trail) = MovingTrail(0.75f);
        host.Step(60);
        Assert.InRange(Span(trail), 4.3f, 4.5f);
        // The tween takes 0.125 seconds, about eight frames, so ten steps finish it. The length
        // drops from about 0.75 * 6 = 4.5 to about 0.25 * 6 = 1.5, which means older points go as
        // soon as the time shrinks.
        host.Run(() => host.World.Tweens.To(() => trail.Time, v => trail.Time = v, 0.25f, 0.125f));
        host.Step(10);
        Assert.InRange(Span(trail), 1.3f, 1.5f);
    }

    [Fact]
    public void AStoppedTrailFadesOutAndTheRingNeverOverflows()
    {
        var (host, trail) = MovingTrail(2f);
        // The car moves 0.1 a frame, well over the minimum distance, and no point reaches two
        // seconds within 60 steps. The capacity alone therefore holds the count at 16.
        trail.Capacity = 16;
        host.Step(60);
        Assert.Equal(16, trail.PointCount);
        trail.Emitting = false;
        host.Step(60 * 2 + 1);
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void AFadedOutTrailRecordsAgainAsSoonAsItEmitsAgain()
    {
        var (host, trail) = MovingTrail(0.5f);
        host.Step(60);
        // The second round shows that fading out and starting again can be repeated. Sixty steps
        // outlast the half second of the trail, and 30 steps are just enough to grow it back to
        // full length.
        for (int round = 0; round < 2; round++)
        {
            host.Run(() => trail.Emitting = false);
            host.Step(60);
            Assert.Equal(0, trail.PointCount);
            host.Run(() => trail.Emitting = true);
            host.Step(30);
            Assert.InRange(Span(trail), Speed * 0.5f - Speed / 60f - 1e-3f, Speed * 0.5f + 1e-3f);
        }
    }

    static (HeadlessHost Host, ParticleEmitter Emitter) Emitter(ParticleEmitter emitter)
    {
        var host = MotionGame.Start();
        host.Run(() => new GameObject("fx").AddComponent(emitter));
        return (host, emitter);
    }

    /// <summary>
    /// The count is the smaller of burst and capacity. After 29 steps the particles are about 0.483
    /// seconds old and still live; the thirtieth brings them to 0.5 and removes them.
    /// </summary>
    [Theory]
    [InlineData(12, 64, 12)]
    [InlineData(100, 10, 10)]
    public void PlayBurstsItsCountUpToTheCapacityAndTheyDieAtTheirLifetime(int burst, int max, int expected)
    {
        var (host, fx) = Emitter(new ParticleEmitter { Burst = burst, MaxParticles = max, StartLifetime = 0.5f, Duration = 0.1f, Gravity = new Vector2(0, -9.8f) });
        host.Run(fx.Play);
        Assert.Equal(expected, fx.ParticleCount);
        host.Step(29);
        Assert.Equal(expected, fx.ParticleCount);
        // By now gravity has taken about 9.8 * 0.483 = 4.7 off each upward speed.
        foreach (var p in fx.Particles) Assert.True(p.Velocity.Y < 2f);
        host.Step();
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsAlive);
    }

    [Fact]
    public void AnEmitterLeftIdleBurstsAndAgesAgainWhenPlayedOrHiddenAndShown()
    {
        var (host, fx) = Emitter(new ParticleEmitter { Burst = 6, StartLifetime = 0.5f, Duration = 0.1f });
        host.Step(10); // never played: idle from the start
        for (int round = 0; round < 3; round++)
        {
            // The last round hides and shows the object before playing, so the emitter must also
            // wake after being inactive.
            if (round == 2)
            {
                host.Run(() => fx.GameObject.SetActive(false));
                host.Step(3);
                host.Run(() => fx.GameObject.SetActive(true));
            }
            host.Run(fx.Play);
            Assert.Equal(6, fx.ParticleCount);
            host.Step(10);
            // Ten steps make an age of about 0.167. A particle left unstepped after the idle time
            // would still be at zero.
            Assert.All(fx.Particles.ToArray(), p => Assert.InRange(p.Age, 0.16f, 0.17f));
            host.Step(21);
            Assert.Equal(0, fx.ParticleCount);
            host.Step(30);
        }
        // An emitter made to emit by hand while idle steps its particles too.
        host.Run(() => fx.Emit(2));
        host.Step(10);
        Assert.All(fx.Particles.ToArray(), p => Assert.InRange(p.Age, 0.16f, 0.17f));
    }

    [Fact]
    public void ASteadyEmitterEmitsItsRateForItsDurationThenStops()
    {
        var (host, fx) = Emitter(new ParticleEmitter { Burst = 0, EmissionRate = 30f, Duration = 1f, StartLifetime = 5f, MaxParticles = 100, EndSizeFactor = 0f });
        host.Run(fx.Play);
        host.Step(60);
        // Thirty a second for one second gives 30, or 29 if the last falls just past the end. The
        // lifetime of five seconds keeps all of them alive through the second check, so a changed
        // count there would mean emission went on.
        Assert.InRange(fx.ParticleCount, 29, 30);
        Assert.False(fx.IsPlaying);
        host.Step(60);
        Assert.InRange(fx.ParticleCount, 29, 30);
        foreach (var p in fx.Particles) Assert.True(p.Size < p.StartSize);
    }

    [Fact]
    public void ALoopingEmitterBurstsEveryCycleAndPlayOnEnableStartsIt()
    {
        var (host, fx) = Emitter(new ParticleEmitter { Burst = 5, Loop = true, Duration = 0.5f, StartLifetime = 0.2f, PlayOnEnable = true });
        Assert.True(fx.IsPlaying);
        Assert.Equal(5, fx.ParticleCount);
        host.Step(30);
        // The first five died at 0.2 seconds and the new cycle at 0.5 has just burst. Without the
        // loop the count would be 0.
        Assert.Equal(5, fx.ParticleCount);
        host.Run(fx.Stop);
        host.Step(30);
        Assert.Equal(0, fx.ParticleCount);
    }
}
