using System.Numerics;
using Farmline.Engine.Core;
using Farmline.Engine.Rendering;

namespace Farmline.Engine.World;

/// <summary>A value picked uniformly between two bounds.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float v) => new(v, v);

    public float Pick(Random random) => Min + (Max - Min) * (float)random.NextDouble();
}

/// <summary>
/// A small particle effect: a burst of <see cref="BurstCount"/> particles when it starts and, while it
/// emits, <see cref="Rate"/> more per second for <see cref="Duration"/> seconds (or for ever with
/// <see cref="Loop"/>). Particles fly from the object at a random speed inside a cone, fall with
/// <see cref="Gravity"/>, resize from their start size to <see cref="EndSizeFactor"/> of it and fade
/// out over their life. They are drawn at the object's sorting layer and order; with
/// <see cref="DrawsInWorld"/> off, the interface can draw them through <see cref="DrawParticles"/>.
/// </summary>
public sealed class ParticleSystem : WorldRenderer
{
    private readonly List<Particle> _particles = [];
    private Random _random = new(1);
    private bool _playing;
    private bool _emitting;
    private float _time;
    private float _emitDebt;

    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Life;
        public float Size;
        public float Rotation;
        public float Spin;
    }

    /// <summary>Name of the particle sprite; null draws soft dots.</summary>
    public string? Sprite { get; set; }

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at the end of a particle's life; null keeps the start colour.</summary>
    public Color? EndColor { get; set; }

    /// <summary>Particles made at once when the effect starts (and at each loop).</summary>
    public int BurstCount { get; set; } = 12;

    /// <summary>Particles per second while emitting.</summary>
    public float Rate { get; set; }

    /// <summary>Seconds of emission of one cycle.</summary>
    public float Duration { get; set; } = 1f;

    public bool Loop { get; set; }

    /// <summary>Start when the object is enabled.</summary>
    public bool PlayOnEnable { get; set; }

    public int MaxParticles { get; set; } = 256;

    /// <summary>World units per second.</summary>
    public FloatRange Speed { get; set; } = new(1f, 3f);

    /// <summary>Middle of the emission cone in degrees (90 = up).</summary>
    public float Direction { get; set; } = 90f;

    /// <summary>Width of the emission cone in degrees (360 = every way).</summary>
    public float Spread { get; set; } = 360f;

    /// <summary>Radius in world units around the object that particles start from.</summary>
    public float EmitRadius { get; set; }

    /// <summary>Acceleration in world units per second squared.</summary>
    public Vector2 Gravity { get; set; }

    /// <summary>Share of the velocity lost per second (0 = none).</summary>
    public float Drag { get; set; }

    /// <summary>Seconds a particle lives.</summary>
    public FloatRange Lifetime { get; set; } = new(0.6f, 1f);

    /// <summary>Start size in world units.</summary>
    public FloatRange StartSize { get; set; } = new(0.15f, 0.3f);

    /// <summary>Size at the end of life as a share of the start size.</summary>
    public float EndSizeFactor { get; set; } = 1f;

    /// <summary>Share of the life (0..1) after which the particle fades to nothing; 1 = no fade.</summary>
    public float FadeStart { get; set; } = 0.5f;

    public FloatRange StartRotation { get; set; }

    /// <summary>Degrees per second.</summary>
    public FloatRange AngularVelocity { get; set; }

    /// <summary>Particles stay where they were made (true) or move with the object (false).</summary>
    public bool WorldSpace { get; set; } = true;

    /// <summary>Run on unscaled time (effects over a paused game).</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Whether the world pass draws it; turn off when the interface draws it.</summary>
    public bool DrawInWorld { get; set; } = true;

    public override bool DrawsInWorld => DrawInWorld && _particles.Count > 0;

    /// <summary>Started and not stopped, and still emitting or with particles alive.</summary>
    public bool IsPlaying => _playing && (_emitting || _particles.Count > 0);

    public bool IsEmitting => _playing && _emitting;

    /// <summary>Whether any particle is alive or more will come.</summary>
    public bool IsEffectAlive => _particles.Count > 0 || IsEmitting;

    public int ParticleCount => _particles.Count;

    /// <summary>Picks the random stream; a fixed seed gives the same effect every run.</summary>
    public void SetSeed(int seed) => _random = new Random(seed);

    protected internal override void Awake() => _random = new Random(unchecked((int)GameObject.Id * 7919 + 17));

    protected internal override void OnEnable()
    {
        if (PlayOnEnable) Play(false);
    }

    // A hidden effect does not resume half-way when shown again.
    protected internal override void OnDisable()
    {
        _playing = false;
        _emitting = false;
        _particles.Clear();
    }

    /// <summary>Starts (or restarts) the effect, with the effects on child objects too.</summary>
    public void Play(bool withChildren = true)
    {
        foreach (var ps in Targets(withChildren)) ps.PlaySelf();
    }

    /// <summary>Stops and removes every particle at once.</summary>
    public void Stop(bool withChildren = true)
    {
        foreach (var ps in Targets(withChildren))
        {
            ps._playing = false;
            ps._emitting = false;
            ps._particles.Clear();
        }
    }

    /// <summary>Stops making particles; those already out live their life.</summary>
    public void StopEmitting(bool withChildren = true)
    {
        foreach (var ps in Targets(withChildren)) ps._emitting = false;
    }

    public void Clear(bool withChildren = true)
    {
        foreach (var ps in Targets(withChildren)) ps._particles.Clear();
    }

    /// <summary>Makes <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        _playing = true;
        for (int i = 0; i < count; i++) Spawn();
    }

    // One list per system, refilled on each call: farms play and stop their effects every cycle.
    private readonly List<ParticleSystem> _targets = [];

    private List<ParticleSystem> Targets(bool withChildren)
    {
        if (withChildren) GameObject.GetComponentsInChildren(_targets);
        else
        {
            _targets.Clear();
            _targets.Add(this);
        }

        return _targets;
    }

    private void PlaySelf()
    {
        Reserve();
        _playing = true;
        _emitting = true;
        _time = 0f;
        _emitDebt = 0f;
        for (int i = 0; i < BurstCount; i++) Spawn();
    }

    /// <summary>Most particles a list is sized for ahead; an effect that keeps more alive lets its list grow.</summary>
    private const int MaxReserved = 1024;

    /// <summary>
    /// Sizes the list for the most particles the effect keeps alive at once (its burst, what it emits over a
    /// particle's life, and the bursts of the loops a life spans), so it does not grow while the effect plays.
    /// </summary>
    private void Reserve()
    {
        double life = Math.Max(Lifetime.Min, Lifetime.Max);
        double cycle = Math.Max(Duration, 0.001f);
        double alive = BurstCount + Math.Max(0f, Rate) * life + (Loop ? BurstCount * Math.Ceiling(life / cycle) : 0) + 1;
        int cap = Math.Min(MaxParticles, MaxReserved);
        int want = double.IsFinite(alive) && alive < cap ? (int)Math.Ceiling(alive) : cap;
        if (want > _particles.Capacity) _particles.Capacity = want;
    }

    private Vector2 Origin => WorldSpace ? new Vector2(Transform.Position.X, Transform.Position.Y) : Vector2.Zero;

    private void Spawn() => Spawn(Origin);

    private void Spawn(Vector2 origin)
    {
        if (_particles.Count >= MaxParticles) return;
        float angle = (Direction + (float)(_random.NextDouble() - 0.5) * Spread) * MathF.PI / 180f;
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var start = origin;
        if (EmitRadius > 0f)
        {
            float a = (float)_random.NextDouble() * MathF.Tau;
            float r = EmitRadius * MathF.Sqrt((float)_random.NextDouble());
            start += new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }

        _particles.Add(new Particle
        {
            Position = start,
            Velocity = dir * Speed.Pick(_random),
            Life = MathF.Max(0.01f, Lifetime.Pick(_random)),
            Size = MathF.Max(0f, StartSize.Pick(_random)),
            Rotation = StartRotation.Pick(_random),
            Spin = AngularVelocity.Pick(_random),
        });
    }

    protected internal override void Update()
    {
        float dt = UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        Simulate(dt);
    }

    /// <summary>Advances the effect by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        if (_playing && _emitting)
        {
            _time += dt;
            if (Rate > 0f)
            {
                _emitDebt += Rate * dt;
                // The emitter does not move while it emits: its place is read once, not per particle.
                var origin = _emitDebt >= 1f ? Origin : Vector2.Zero;
                while (_emitDebt >= 1f)
                {
                    _emitDebt -= 1f;
                    Spawn(origin);
                }
            }

            if (_time >= Duration)
            {
                if (Loop)
                {
                    _time -= MathF.Max(Duration, 0.001f) * MathF.Floor(_time / MathF.Max(Duration, 0.001f));
                    for (int i = 0; i < BurstCount; i++) Spawn();
                }
                else _emitting = false;
            }
        }

        float keep = Drag > 0f ? MathF.Exp(-Drag * dt) : 1f;
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _particles.RemoveAt(i);
                continue;
            }

            p.Velocity = (p.Velocity + Gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            _particles[i] = p;
        }

        if (_particles.Count == 0 && !_emitting) _playing = false;
    }

    public override WorldRect? GetWorldBounds()
    {
        if (_particles.Count == 0) return null;
        var offset = WorldSpace ? Vector2.Zero : new Vector2(Transform.Position.X, Transform.Position.Y);
        var r = WorldRect.FromCenter(_particles[0].Position + offset, Vector2.Zero);
        float grow = 0f;
        foreach (var p in _particles)
        {
            r = r.Encapsulate(p.Position + offset);
            grow = MathF.Max(grow, p.Size * MathF.Max(1f, EndSizeFactor));
        }

        return new WorldRect(r.MinX - grow, r.MinY - grow, r.MaxX + grow, r.MaxY + grow);
    }

    protected internal override void Draw(WorldDrawContext context)
    {
        var offset = WorldSpace ? Vector2.Zero : new Vector2(Transform.Position.X, Transform.Position.Y);
        var def = Sprite is null ? null : SpriteRegistry.Get(Sprite);
        foreach (var p in _particles)
        {
            var (size, color) = Look(p);
            if (Sprite is null) context.DrawList.Circle(context.WorldToPixel(p.Position + offset), size * context.PixelsPerUnit * 0.5f, color);
            else if (def is not null) context.DrawSprite(def, p.Position + offset, new Vector2(size, size), p.Rotation, color);
            else context.DrawSprite(Sprite, p.Position + offset, new Vector2(size, size), p.Rotation, color);
        }
    }

    /// <summary>
    /// Draws the particles through a caller's mapping from world units to renderer pixels, for an
    /// effect that lives on the interface.
    /// </summary>
    public void DrawParticles(DrawList list, Func<Vector2, Vector2> toPixel, float pixelsPerUnit)
    {
        var offset = WorldSpace ? Vector2.Zero : new Vector2(Transform.Position.X, Transform.Position.Y);
        foreach (var p in _particles)
        {
            var (size, color) = Look(p);
            var c = toPixel(p.Position + offset);
            float px = size * pixelsPerUnit;
            if (Sprite is not null && SpriteRegistry.Contains(Sprite))
                list.Sprite(Sprite, new PixelRect(c.X - px * 0.5f, c.Y - px * 0.5f, px, px), color, rotationDeg: -p.Rotation);
            else list.Circle(c, px * 0.5f, color);
        }
    }

    private (float Size, Color Color) Look(in Particle p)
    {
        float t = p.Age / p.Life;
        float size = p.Size * (1f + (EndSizeFactor - 1f) * t);
        var color = EndColor is { } end ? Color.Lerp(StartColor, end, t) : StartColor;
        if (FadeStart < 1f && t > FadeStart) color = color with { A = color.A * (1f - (t - FadeStart) / (1f - FadeStart)) };
        return (size, color);
    }
}
