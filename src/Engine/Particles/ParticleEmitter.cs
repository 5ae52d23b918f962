using System.Numerics;

namespace Engine.Particles;

/// <summary>One live particle, in the emitter node's local space.</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Size;
    public Color Color;
    /// <summary>Degrees about z.</summary>
    public float Rotation;
    public float Age;
    public float Lifetime;
}

/// <summary>
/// A small particle emitter: bursts and a steady rate, particles flying out in random directions,
/// falling with gravity and fading from the start to the end colour over their lifetime.
/// The renderer reads <see cref="Particles"/>.
/// </summary>
public sealed class ParticleEmitter : Component
{
    private readonly List<Particle> _particles = new();
    private float _emitClock;
    private float _rateCarry;

    public float RateOverTime { get; set; }
    public float Lifetime { get; set; } = 1;
    public float StartSpeedMin { get; set; } = 50;
    public float StartSpeedMax { get; set; } = 100;
    public float StartSize { get; set; } = 10;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);
    /// <summary>Acceleration in local units per second squared (y up).</summary>
    public Vector2 Gravity { get; set; }
    /// <summary>Seconds of emission by rate after Play; with Loop it starts over.</summary>
    public float Duration { get; set; } = 1;
    public bool Loop { get; set; }
    public bool IgnoreTimeScale { get; set; }
    /// <summary>Cap on live particles, so a bad rate cannot grow without end.</summary>
    public int MaxParticles { get; set; } = 1000;

    public bool IsPlaying { get; private set; }
    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsAlive => IsPlaying || _particles.Count > 0;
    public IReadOnlyList<Particle> Particles => _particles;

    public void Play()
    {
        IsPlaying = true;
        _emitClock = 0;
        _rateCarry = 0;
    }

    /// <summary>Stops emitting; live particles run out unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear) _particles.Clear();
    }

    public void Burst(int count)
    {
        for (var i = 0; i < count && _particles.Count < MaxParticles; i++) Emit();
    }

    private void Emit()
    {
        var rnd = World.Random;
        var angle = (float)(rnd.NextDouble() * Math.PI * 2);
        var lo = MathF.Min(StartSpeedMin, StartSpeedMax);
        var hi = MathF.Max(StartSpeedMin, StartSpeedMax);
        var speed = lo + (float)rnd.NextDouble() * (hi - lo);
        _particles.Add(new Particle
        {
            Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
            Size = StartSize,
            Color = StartColor,
            Rotation = (float)(rnd.NextDouble() * 360),
            Lifetime = MathF.Max(0.0001f, Lifetime),
        });
    }

    protected internal override void Update()
    {
        var dt = IgnoreTimeScale ? World.Time.UnscaledDeltaTime : World.Time.DeltaTime;
        Simulate(dt);
    }

    /// <summary>Advances the particles and the emission by dt seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        for (var i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) { _particles.RemoveAt(i); continue; }
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            p.Color = Color.Lerp(StartColor, EndColor, p.Age / p.Lifetime);
            _particles[i] = p;
        }
        if (!IsPlaying) return;
        var emitTime = dt;
        if (!Loop)
        {
            emitTime = MathF.Min(dt, MathF.Max(0, Duration - _emitClock));
            _emitClock += dt;
            if (_emitClock >= Duration) IsPlaying = false;
        }
        if (RateOverTime <= 0 || emitTime <= 0) return;
        _rateCarry += RateOverTime * emitTime;
        var n = (int)_rateCarry;
        _rateCarry -= n;
        Burst(n);
    }
}
