using System.Numerics;
using Lapyard.Platform.Scenes;

namespace Lapyard.Platform.Rendering;

/// <summary>A range a random value is drawn from; a single number converts to a fixed range.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);
    public float Pick(Random random) => Min + (Max - Min) * random.NextSingle();
}

/// <summary>One live particle, as the renderer reads it.</summary>
public struct Particle
{
    /// <summary>World position, or the offset from the emitter when it does not simulate in world space.</summary>
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public float Size;
    public Color Color;
    /// <summary>Degrees, counter-clockwise; particles face their direction of travel at birth.</summary>
    public float Rotation;
}

/// <summary>
/// Sprites sprayed from the object: a burst when played, then <see cref="EmissionRate"/> per second
/// for <see cref="Duration"/> seconds (again and again when <see cref="Loop"/> is set, with a burst
/// at each cycle). Each particle lives a random lifetime, leaves at a random speed within
/// <see cref="SpreadAngle"/> of <see cref="Direction"/>, falls with <see cref="Gravity"/>, and goes
/// from its start size and colour to <see cref="EndSizeFactor"/> × that size and <see cref="EndColor"/>.
/// Particles sit in a fixed array of <see cref="MaxParticles"/>; beyond it new ones are dropped.
/// Random numbers come from the game's seeded source. Game time drives it.
/// </summary>
public sealed class ParticleEmitter : Component, IFrameStep
{
    Particle[] particles = [];
    int count;
    double cycleTime;
    float emitDebt;

    public bool PlayOnEnable { get; set; }
    public bool Loop { get; set; }
    public float Duration { get; set; } = 1f;
    public float EmissionRate { get; set; }
    public int Burst { get; set; } = 10;
    public string? Sprite { get; set; }
    public FloatRange StartLifetime { get; set; } = new(0.5f, 1f);
    public FloatRange StartSpeed { get; set; } = new(1f, 2f);
    public FloatRange StartSize { get; set; } = new(0.1f, 0.2f);
    public float EndSizeFactor { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    public Vector2 Gravity { get; set; }
    /// <summary>Degrees, counter-clockwise from +x (90 is up).</summary>
    public float Direction { get; set; } = 90f;
    /// <summary>Full width of the cone particles leave in, degrees (360 all round).</summary>
    public float SpreadAngle { get; set; } = 360f;
    public bool SimulateInWorldSpace { get; set; } = true;
    public string SortingLayer { get; set; } = "Default";
    public int Order { get; set; }
    /// <summary>Most particles alive at once; set before the first particle is made.</summary>
    public int MaxParticles { get; set; } = 64;

    public bool IsPlaying { get; private set; }
    /// <summary>Playing, or particles still alive.</summary>
    public bool IsAlive => IsPlaying || count > 0;
    public int ParticleCount => count;
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    protected override void OnEnabled()
    {
        if (PlayOnEnable) Play();
    }

    protected override void OnDisabled()
    {
        IsPlaying = false;
        count = 0;
    }

    /// <summary>Starts a cycle: the burst at once, then the steady emission.</summary>
    public void Play()
    {
        World.ResumeStep(this);
        IsPlaying = true;
        cycleTime = 0f;
        emitDebt = 0f;
        Emit(Burst);
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Stops emitting and removes every particle.</summary>
    public void Clear()
    {
        IsPlaying = false;
        count = 0;
    }

    /// <summary>Makes <paramref name="number"/> particles now (as many as fit).</summary>
    public void Emit(int number)
    {
        World.ResumeStep(this);
        // Reduced motion: no flying particles at all.
        if (World.Tweens.ReducedMotion) return;
        if (particles.Length != Math.Max(1, MaxParticles)) { particles = new Particle[Math.Max(1, MaxParticles)]; count = 0; }
        var random = World.Random;
        var origin = SimulateInWorldSpace ? Transform.Position : Vector3.Zero;
        for (int i = 0; i < number && count < particles.Length; i++)
        {
            float angle = (Direction + (random.NextSingle() - 0.5f) * SpreadAngle) * MathF.PI / 180f;
            float speed = StartSpeed.Pick(random);
            float size = StartSize.Pick(random);
            particles[count++] = new Particle
            {
                Position = origin,
                Velocity = new Vector3(MathF.Cos(angle) * speed, MathF.Sin(angle) * speed, 0),
                Lifetime = Math.Max(1e-4f, StartLifetime.Pick(random)),
                StartSize = size,
                Size = size,
                Color = StartColor,
                Rotation = angle * 180f / MathF.PI - 90f,
            };
        }
    }

    public void Step()
    {
        // Nothing alive and nothing to emit: out of the steps until the next burst or play.
        if (count == 0 && !IsPlaying)
        {
            World.PauseStep(this);
            return;
        }
        float dt = World.Time.DeltaTime;
        if (dt <= 0f) return;
        var gravity = new Vector3(Gravity, 0);
        for (int i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            float t = p.Age / p.Lifetime;
            p.Size = p.StartSize * (1f + (EndSizeFactor - 1f) * t);
            p.Color = Color.Lerp(StartColor, EndColor, t);
            i++;
        }
        if (!IsPlaying) return;
        double before = cycleTime;
        cycleTime += dt;
        // A cycle whose time is within a hair of its duration is over: float frame times need not sum exactly.
        bool cycleOver = cycleTime >= Duration - 1e-5;
        double emitTime = (cycleOver ? Duration : cycleTime) - before;
        if (emitTime > 0)
        {
            emitDebt += (float)(EmissionRate * emitTime);
            int n = (int)(emitDebt + 1e-4f);
            emitDebt = Math.Max(0f, emitDebt - n);
            if (n > 0) Emit(n);
        }
        if (!cycleOver) return;
        if (!Loop || Duration <= 0f) { IsPlaying = false; return; }
        cycleTime = Math.Max(0, cycleTime - Duration);
        Emit(Burst);
    }
}
