using System.Numerics;

namespace Kalvex.Platform.Rendering;

/// <summary>
/// Emits small squares (or a sprite) from the object's position and lets them fly in the world:
/// a burst at the start of each cycle and/or a steady rate during it, each particle with a
/// lifetime, a speed inside a cone, gravity, and a colour that runs from <see cref="StartColor"/>
/// to <see cref="EndColor"/> over its life. Particles live in world units and stay where they were
/// emitted when the object moves on. The simulation runs in the frame work on scaled time, with a
/// random sequence seeded per system, so a run is the same every time; the particle buffer is
/// sized once, at creation, from <see cref="MaxParticles"/>. The quality level in force thins the
/// emission: bursts and rate are scaled by its particle density (a burst keeps at least one
/// particle while the density is above 0).
/// </summary>
public sealed class ParticleSystem : Renderer, IPooledObject
{
    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration = 1f;

    /// <summary>Starts a new cycle (with a new burst) when one ends; otherwise emission ends after one cycle.</summary>
    public bool Looping = true;

    public bool PlayOnAwake = true;

    /// <summary>Most particles alive at once; more are not emitted.</summary>
    public int MaxParticles = 100;

    /// <summary>Particles a second during the cycle.</summary>
    public float RateOverTime = 10f;

    /// <summary>Particles emitted together at the start of each cycle.</summary>
    public int BurstCount;

    /// <summary>Seconds each particle lives.</summary>
    public float StartLifetime = 1f;

    /// <summary>World units a second at emission.</summary>
    public float StartSpeed = 2f;

    /// <summary>From 0 to 1: each particle's speed is cut by up to this fraction, at random.</summary>
    public float SpeedVariation;

    /// <summary>Degrees in the object's xy plane, 0 along its x axis, 90 along its y axis.</summary>
    public float Direction = 90f;

    /// <summary>Full width of the emission cone in degrees; 360 emits all round.</summary>
    public float SpreadAngle = 30f;

    /// <summary>Side of each particle's square in world units.</summary>
    public float StartSize = 0.1f;

    public Color StartColor = Color.White;
    public Color EndColor = Color.White;

    /// <summary>World units a second squared, added to every particle's velocity.</summary>
    public Vector2 Gravity;

    /// <summary>Drawn over each particle's square; plain squares without one.</summary>
    public Sprite? Sprite;

    public int Seed = 1;

    private Particle[] _particles = [];
    private int _count;
    private State _state;
    private bool _emitting;
    private bool _burstDue;
    private float _cycleTime;
    private float _emissionDebt;
    private uint _random;

    /// <summary>Simulating: emitting, or waiting for its last particles to die.</summary>
    public bool IsPlaying => _state == State.Playing;

    /// <summary>Paused: the particles stay where they are until <see cref="Play"/>.</summary>
    public bool IsPaused => _state == State.Paused;

    /// <summary>Playing, or holding live particles.</summary>
    public bool IsAlive => IsPlaying || _count > 0;

    public int ParticleCount => _count;

    /// <summary>Resumes a paused system; starts a stopped one on a new cycle with its first burst.</summary>
    public void Play()
    {
        if (_state == State.Paused)
        {
            _state = State.Playing;
            return;
        }
        if (_state == State.Playing) return;
        _state = State.Playing;
        _emitting = true;
        _burstDue = true;
        _cycleTime = 0f;
        _emissionDebt = 0f;
        _random = (uint)Seed ^ 0x9E3779B9u;
        if (_random == 0) _random = 1;
    }

    /// <summary>Freezes emission and particles; a stopped system stays stopped.</summary>
    public void Pause()
    {
        if (_state == State.Playing) _state = State.Paused;
    }

    /// <summary>Ends emission and removes every particle at once.</summary>
    public void Stop()
    {
        _state = State.Stopped;
        _emitting = false;
        _count = 0;
    }

    /// <summary>A reused effect starts over: no particles, and a new first cycle when it plays on awake.</summary>
    public void OnTakenFromPool()
    {
        Stop();
        if (PlayOnAwake) Play();
    }

    protected internal override void OnCreate()
    {
        _particles = new Particle[Math.Max(0, MaxParticles)];
        if (PlayOnAwake) Play();
    }

    protected internal override void OnUpdate()
    {
        if (_state != State.Playing) return;
        var dt = Engine!.Time.DeltaTime;
        Advance(dt);
        if (_emitting) EmitFor(dt);
        if (!_emitting && _count == 0) _state = State.Stopped;
    }

    public override void Draw(IDrawContext context)
    {
        var tint = Material.MainColor;
        var size = StartSize;
        var half = size * 0.5f;
        for (var i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            var color = Color.Lerp(StartColor, EndColor, p.Age / p.Lifetime) * tint;
            if (color.A <= 0f) continue;
            var quad = Quad.FromRect(new Rect(p.Position.X - half, p.Position.Y - half, size, size));
            if (Sprite != null) context.DrawTexture(Sprite.Texture, Sprite.Region, quad, color);
            else context.FillQuad(quad, color);
        }
    }

    /// <summary>Ages and moves the live particles; the dead ones give their place to the last one.</summary>
    private void Advance(float dt)
    {
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                p = _particles[--_count];
                continue;
            }
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    private void EmitFor(float dt)
    {
        if (_burstDue)
        {
            _burstDue = false;
            Emit(ScaledBurst());
        }
        var before = _cycleTime;
        var emittingTime = dt;
        _cycleTime += dt;
        if (_cycleTime >= Duration)
        {
            if (Looping && Duration > 0f)
            {
                _cycleTime %= Duration;
                Emit(ScaledBurst());
            }
            else
            {
                emittingTime = MathF.Max(0f, Duration - before);
                _emitting = false;
            }
        }
        _emissionDebt += MathF.Max(0f, RateOverTime) * Density * emittingTime;
        var due = (int)_emissionDebt;
        _emissionDebt -= due;
        Emit(due);
    }

    private float Density => Engine?.Quality.ParticleDensity ?? 1f;

    private int ScaledBurst()
    {
        var density = Density;
        if (BurstCount <= 0 || density <= 0f) return 0;
        return Math.Max(1, (int)MathF.Round(BurstCount * density));
    }

    private void Emit(int count)
    {
        if (StartLifetime <= 0f) return;
        var origin = Transform.Position;
        for (var n = 0; n < count && _count < _particles.Length; n++)
        {
            var degrees = Direction + (NextRandom() - 0.5f) * SpreadAngle;
            var radians = degrees * (MathF.PI / 180f);
            var direction = Transform.TransformDirection(new Vector3(MathF.Cos(radians), MathF.Sin(radians), 0f));
            var speed = StartSpeed * (1f - Math.Clamp(SpeedVariation, 0f, 1f) * NextRandom());
            _particles[_count++] = new Particle
            {
                Position = new Vector2(origin.X, origin.Y),
                Velocity = new Vector2(direction.X, direction.Y) * speed,
                Lifetime = StartLifetime,
            };
        }
    }

    /// <summary>Xorshift: a number in [0, 1).</summary>
    private float NextRandom()
    {
        var x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Lifetime;
    }

    private enum State
    {
        Stopped,
        Playing,
        Paused,
    }
}
