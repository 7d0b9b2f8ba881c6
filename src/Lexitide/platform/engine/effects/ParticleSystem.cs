using System.Numerics;
using Lexitide.Map.Art;
using Lexitide.Platform.Engine.Animation;

namespace Lexitide.Platform.Engine.Effects;

public enum ParticleShape
{
    Circle,
    /// <summary>A soft disc fading to transparent at its edge.</summary>
    Glow,
    Star,
    /// <summary>A turning rectangle (confetti); its height is half its width.</summary>
    Square,
    Sprite,
}

public enum ParticleStopAction { None, Disable, Destroy }

public enum ParticleSpace
{
    /// <summary>Particles stay where they were born when the object moves (trails).</summary>
    World,
    /// <summary>Particles move with the object.</summary>
    Local,
}

/// <summary>A burst of particles at a time of the emission cycle.</summary>
public readonly record struct ParticleBurst(float time, int count);

/// <summary>
/// Simple particles: bursts and continuous emission, a start velocity in a cone, gravity, drag,
/// size and colour over life. Particles live in a pool of <see cref="maxParticles"/> made when
/// the system first plays, so a running effect allocates nothing per frame.
///
/// The system plays when it is switched on (unless <see cref="playOnEnable"/> is off), so
/// switching an effect's object off and on restarts it. <see cref="Stop"/> ends the emission and
/// lets live particles finish; when nothing is left, <see cref="stopAction"/> can remove the
/// object (templates of one-off effects). Positions and sizes are in world units of the
/// object's space (screen space under a <see cref="ScreenSpace"/> root).
/// </summary>
public sealed class ParticleSystem : Renderer
{
    struct Particle
    {
        public Vector2 position, velocity;
        public float age, lifetime, size, rotation, spin;
        public Color color;
    }

    // ---- emission ----
    /// <summary>Seconds of one emission cycle (bursts are timed within it).</summary>
    public float duration = 1f;
    public bool loop;
    public bool playOnEnable = true;
    /// <summary>Particles per second while emitting.</summary>
    public float rateOverTime;
    /// <summary>Particles per world unit the object travels while emitting (trails).</summary>
    public float rateOverDistance;
    /// <summary>Bursts of each cycle; sorted by time when the system plays.</summary>
    public readonly List<ParticleBurst> bursts = new();
    public int maxParticles = 200;

    // ---- start values (drawn uniformly from [min, max]) ----
    public float startLifetimeMin = 1f, startLifetimeMax = 1f;
    public float startSpeedMin = 1f, startSpeedMax = 1f;
    public float startSizeMin = 0.1f, startSizeMax = 0.1f;
    public float startRotationMin, startRotationMax;
    /// <summary>Degrees per second.</summary>
    public float spinMin, spinMax;
    public Color startColor = Color.white;
    /// <summary>Direction of emission in degrees (0 right, 90 up) and the full width of the cone around it (360 all round).</summary>
    public float direction = 90f, spread = 360f;
    /// <summary>Particles are born anywhere in a disc of this radius around the object.</summary>
    public float shapeRadius;

    // ---- motion and looks over life ----
    /// <summary>Units per second squared, in the space of the particles (world: y up).</summary>
    public Vector2 gravity;
    /// <summary>Share of the velocity lost per second.</summary>
    public float drag;
    /// <summary>Multiplies the start size over the life share 0..1; none keeps it.</summary>
    public AnimationCurve? sizeOverLifetime;
    /// <summary>Multiplies the start colour over the life share 0..1; none keeps it.</summary>
    public ColorGradient? colorOverLifetime;
    public ParticleShape shape = ParticleShape.Circle;
    public Sprite? sprite;
    public ParticleSpace simulationSpace = ParticleSpace.World;
    public bool useUnscaledTime;
    public ParticleStopAction stopAction;
    /// <summary>Seed of the effect's own random stream, taken again at every play; 0 takes one from the run's seed and a count of systems.</summary>
    public int randomSeed;

    Particle[] _particles = Array.Empty<Particle>();
    int _count;
    float _time, _emitCarry;
    int _nextBurst;
    bool _playing, _emitting, _hasPlayed;
    Vector2 _lastEmitterPos;
    uint _rng;
    static int _systemsMade;

    public int particleCount => _count;
    /// <summary>Playing: emitting or with particles still alive.</summary>
    public bool isPlaying => _playing;
    public bool isEmitting => _emitting;
    /// <summary>Seconds into the current emission cycle.</summary>
    public float time => _time;

    static readonly StarSprite Star = new() { fillColor = Color.white, edge = Color.white };

    protected override void Awake()
    {
        int seed = randomSeed != 0 ? randomSeed : HashCode.Combine(GameRandom.Seed, ++_systemsMade);
        // Effects draw from their own stream, so adding an effect never changes the letters a seeded run deals.
        _rng = Mix((uint)seed);
    }

    /// <summary>Spreads nearby seeds apart (neighbouring seeds would otherwise start alike); never 0.</summary>
    static uint Mix(uint x)
    {
        x += 0x9E3779B9u;
        x = (x ^ (x >> 16)) * 0x85EBCA6Bu;
        x = (x ^ (x >> 13)) * 0xC2B2AE35u;
        x ^= x >> 16;
        return x == 0 ? 1u : x;
    }

    protected override void OnEnable()
    {
        if (playOnEnable) Play();
    }

    protected override void OnDisable()
    {
        _playing = _emitting = false;
        _count = 0;
    }

    /// <summary>Starts emission from the start of the cycle; bursts at time 0 come out at once.</summary>
    public void Play()
    {
        EnsurePool();
        // A fixed seed makes every play of the effect look the same.
        if (randomSeed != 0) _rng = Mix((uint)randomSeed);
        _playing = _emitting = _hasPlayed = true;
        _time = 0;
        _emitCarry = 0;
        _nextBurst = 0;
        _lastEmitterPos = transform.position;
        bursts.Sort(static (a, b) => a.time.CompareTo(b.time));
        FireBursts(0f);
    }

    /// <summary>Stops emitting; live particles finish their lives (all go at once with <paramref name="clear"/>).</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) _count = 0;
    }

    public void Clear() => _count = 0;

    /// <summary>Emits particles now, whether or not the system is emitting.</summary>
    public void Emit(int count)
    {
        EnsurePool();
        if (!_playing) { _playing = _hasPlayed = true; }
        for (int i = 0; i < count; i++) Spawn();
    }

    void EnsurePool()
    {
        int size = Math.Max(1, maxParticles);
        if (_particles.Length != size)
        {
            var next = new Particle[size];
            _count = Math.Min(_count, size);
            Array.Copy(_particles, next, _count);
            _particles = next;
        }
    }

    protected internal override void Update()
    {
        if (!_playing) return;
        // The pool follows a size set after the effect was switched on (scene builders set fields after adding).
        if (_particles.Length != Math.Max(1, maxParticles)) EnsurePool();
        float dt = useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        Simulate(dt);
        if (_emitting) EmitOver(dt);
        if (!_emitting && _count == 0) Finish();
    }

    void Simulate(float dt)
    {
        if (dt <= 0) return;
        float keep = drag > 0 ? MathF.Max(0f, 1f - drag * dt) : 1f;
        var ps = _particles;
        for (int i = 0; i < _count;)
        {
            ref var p = ref ps[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                ps[i] = ps[--_count];
                continue;
            }
            p.velocity = (p.velocity + gravity * dt) * keep;
            p.position += p.velocity * dt;
            p.rotation += p.spin * dt;
            i++;
        }
    }

    void EmitOver(float dt)
    {
        float len = Math.Max(duration, 1e-3f);
        float end = _time + dt;
        // Continuous emission stops with the cycle of a system that does not loop.
        float emitting = loop ? dt : Math.Max(0f, Math.Min(dt, len - _time));
        // Bursts of this cycle, and of whole cycles a long frame passes over when looping.
        int cycles = 0;
        while (end >= len && _emitting)
        {
            FireBursts(len);
            if (!loop || ++cycles > 8)
            {
                if (!loop) { _time = len; _emitting = false; }
                else end %= len;
                break;
            }
            end -= len;
            _nextBurst = 0;
        }
        if (_emitting)
        {
            _time = end;
            FireBursts(_time);
        }

        float n = rateOverTime * emitting;
        if (rateOverDistance > 0)
        {
            var pos = transform.position;
            n += Vector2.Distance(pos, _lastEmitterPos) * rateOverDistance;
            _lastEmitterPos = pos;
        }
        _emitCarry += n;
        while (_emitCarry >= 1f)
        {
            _emitCarry -= 1f;
            Spawn();
        }
    }

    void FireBursts(float upTo)
    {
        var list = bursts;
        while (_nextBurst < list.Count && list[_nextBurst].time <= upTo + 1e-4f)
        {
            int c = list[_nextBurst++].count;
            for (int i = 0; i < c; i++) Spawn();
        }
    }

    void Finish()
    {
        _playing = false;
        if (!_hasPlayed) return;
        _hasPlayed = false;
        switch (stopAction)
        {
            case ParticleStopAction.Destroy: GameObject.Destroy(gameObject); break;
            case ParticleStopAction.Disable: gameObject.SetActive(false); break;
        }
    }

    void Spawn()
    {
        if (_count >= _particles.Length) return;
        ref var p = ref _particles[_count++];
        var origin = simulationSpace == ParticleSpace.World ? transform.position : Vector2.Zero;
        if (shapeRadius > 0)
        {
            float a = Range(0, MathF.PI * 2), r = shapeRadius * MathF.Sqrt(Next01());
            origin += new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        float dir = (direction + Range(-spread / 2, spread / 2)) * Mathf.Deg2Rad;
        float speed = Range(startSpeedMin, startSpeedMax);
        p.position = origin;
        p.velocity = new Vector2(MathF.Cos(dir), MathF.Sin(dir)) * speed;
        p.age = 0;
        p.lifetime = Math.Max(1e-3f, Range(startLifetimeMin, startLifetimeMax));
        p.size = Range(startSizeMin, startSizeMax);
        p.rotation = Range(startRotationMin, startRotationMax);
        p.spin = Range(spinMin, spinMax);
        p.color = startColor;
    }

    float Next01()
    {
        // xorshift32: cheap, and the same on every machine for a given seed.
        uint x = _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    float Range(float min, float max) => max <= min ? min : min + (max - min) * Next01();

    // ---- drawing ----

    internal override bool IsVisible => _count > 0 && base.IsVisible;

    protected internal override void Draw(IGraphicsBackend g, ViewTransform view)
    {
        float alpha = color.a * GroupAlpha();
        var tint = color.WithAlpha(alpha);
        bool local = simulationSpace == ParticleSpace.Local;
        float scale = local ? MathF.Abs(transform.lossyScale.X) : 1f;
        var ps = _particles;
        for (int i = 0; i < _count; i++)
        {
            ref readonly var p = ref ps[i];
            float life = p.age / p.lifetime;
            float size = p.size * scale * (sizeOverLifetime?.Evaluate(life) ?? 1f);
            var c = p.color * tint;
            if (colorOverLifetime is not null) c *= colorOverLifetime.Evaluate(life);
            if (size <= 0 || c.a <= 0.001f) continue;
            var at = view.ToCanvas(local ? transform.TransformPoint(p.position) : p.position);
            float px = size * view.PixelsPerUnit;
            switch (shape)
            {
                case ParticleShape.Circle: g.Circle(at, px / 2, c); break;
                case ParticleShape.Glow: g.CircleGradient(at, px / 2, c, c.WithAlpha(0)); break;
                case ParticleShape.Star: Star.Draw(g, RectF.FromCenter(at, new Vector2(px, px)), c, p.rotation, 1f); break;
                case ParticleShape.Square: g.Rect(RectF.FromCenter(at, new Vector2(px, px / 2)), c, 0, p.rotation); break;
                case ParticleShape.Sprite:
                    if (sprite is not null)
                    {
                        var s = sprite.size;
                        float k = s.X > 0 ? px / s.X : px;
                        sprite.Draw(g, RectF.FromCenter(at, new Vector2(px, s.Y * k)), c, p.rotation, 1f);
                    }
                    break;
            }
        }
    }

    public override RectF bounds
    {
        get
        {
            if (_count == 0) return new RectF(transform.position.X, transform.position.Y, 0, 0);
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            bool local = simulationSpace == ParticleSpace.Local;
            for (int i = 0; i < _count; i++)
            {
                var p = local ? transform.TransformPoint(_particles[i].position) : _particles[i].position;
                float r = _particles[i].size / 2;
                minX = Math.Min(minX, p.X - r); maxX = Math.Max(maxX, p.X + r);
                minY = Math.Min(minY, p.Y - r); maxY = Math.Max(maxY, p.Y + r);
            }
            return new RectF(minX, minY, maxX - minX, maxY - minY);
        }
    }
}
