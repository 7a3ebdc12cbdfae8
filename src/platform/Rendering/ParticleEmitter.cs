using System.Numerics;

namespace LittleBaker.Platform;

public enum SimulationSpace
{
    /// <summary>Particles ride along with the emitter (a stream that follows a tilting pack).</summary>
    Local,
    /// <summary>Particles stay where they were born when the emitter moves (a trail).</summary>
    World,
}

/// <summary><paramref name="Count"/> particles at once, <paramref name="Time"/> seconds into each emission cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>A range sampled uniformly, both ends included.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public FloatRange(float value) : this(value, value) { }

    public float Sample(IRandom random) => random.Range(Min, Max);
}

/// <summary>A value going in a straight line from <paramref name="Start"/> at a particle's birth to <paramref name="End"/> at its death.</summary>
public readonly record struct LifeCurve(float Start, float End)
{
    public LifeCurve(float value) : this(value, value) { }

    /// <summary><paramref name="t"/> is the fraction of the life spent, 0 to 1.</summary>
    public float At(float t) => Start + (End - Start) * t;
}

/// <summary>
/// Emits sprite particles from its object's pivot: a steady rate and bursts within an emission cycle
/// that loops or plays once. A one-shot emitter emits its cycle, stops, and is no longer alive once its
/// last particle has died. Emission and simulation run only while the object is active; activating the
/// object again restarts an emitter that plays on awake. Speeds, sizes and the cone are in the emitter's
/// own units and turn with it; gravity is in world units.
/// </summary>
public sealed class ParticleEmitter : Behaviour
{
    private const float DegToRad = MathF.PI / 180f;

    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public float Rotation;
        public float Spin;
        /// <summary>World space only: the emitter's turn and scale at birth, so a particle keeps its look as the emitter moves on.</summary>
        public Matrix3x2 Basis;
    }

    private SortingLayerChoice _layer;
    private int _maxParticles = 100;
    private float _duration = 1f;

    [NonCopied] private Particle[]? _particles;
    [NonCopied] private int _count;
    [NonCopied] private float _cycleTime;
    [NonCopied] private float _rateCarry;
    [NonCopied] private bool _emitting;

    public Sprite? Sprite { get; set; }
    /// <summary>Tint and base alpha of every particle.</summary>
    public Rgba Color { get; set; } = Rgba.White;
    [SortingLayerName]
    public string SortingLayerName
    {
        get => _layer.Name(this);
        set => _layer.Set(value, this);
    }
    public int SortingLayer => _layer.Index(this);
    public int SortingOrder { get; set; }

    public bool PlayOnAwake { get; set; } = true;
    public bool Looping { get; set; } = true;

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = MathF.Max(value, 0.001f);
    }

    /// <summary>Particles per second while emitting.</summary>
    public float Rate { get; set; } = 10f;
    public ParticleBurst[] Bursts { get; set; } = [];
    /// <summary>Seconds each particle lives.</summary>
    public FloatRange Lifetime { get; set; } = new(1f);
    public FloatRange StartSpeed { get; set; } = new(1f);
    /// <summary>Centre of the emission cone in degrees, counter-clockwise from the emitter's x axis.</summary>
    public float Direction { get; set; } = 90f;
    /// <summary>Full width of the emission cone in degrees.</summary>
    public float Spread { get; set; }
    /// <summary>World units per second squared.</summary>
    public Vector2 Gravity { get; set; }
    /// <summary>Multiplier on the sprite's size at birth.</summary>
    public FloatRange StartSize { get; set; } = new(1f);
    /// <summary>Multiplier on the start size over each particle's life.</summary>
    public LifeCurve SizeOverLife { get; set; } = new(1f);
    /// <summary>Multiplier on <see cref="Color"/>'s alpha over each particle's life.</summary>
    public LifeCurve AlphaOverLife { get; set; } = new(1f);
    /// <summary>Degrees at birth.</summary>
    public FloatRange StartRotation { get; set; }
    /// <summary>Degrees per second.</summary>
    public FloatRange Spin { get; set; }
    public SimulationSpace SimulationSpace { get; set; }

    public int MaxParticles
    {
        get => _maxParticles;
        set => _maxParticles = Math.Max(value, 0);
    }

    public bool IsEmitting => _emitting;
    /// <summary>True while emitting or while any particle lives.</summary>
    public bool IsAlive => _emitting || _count > 0;
    public int ParticleCount => _count;

    /// <summary>Starts the emission cycle from its beginning; particles already out live on.</summary>
    public void Play()
    {
        _emitting = true;
        _cycleTime = 0f;
        _rateCarry = 0f;
    }

    /// <summary>Ends emission; particles already out live on.</summary>
    public void Stop() => _emitting = false;

    public void Clear() => _count = 0;

    protected internal override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnActiveChanged(bool activeInHierarchy)
    {
        if (!activeInHierarchy || !PlayOnAwake) return;
        Clear();
        Play();
    }

    protected internal override void Update()
    {
        float dt = Engine.Time.DeltaTime;
        if (dt <= 0f) return;
        var world = Affine2D.Of(Transform.WorldMatrix);
        Simulate(dt, world);
        if (_emitting) EmitCycle(dt, world);
    }

    private void Simulate(float dt, in Matrix3x2 world)
    {
        if (_count == 0) return;
        var gravity = SimulationSpace == SimulationSpace.World ? Gravity : WorldToLocalDirection(Gravity, world);
        var particles = _particles!;
        int kept = 0;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            // Survivors keep their order, so overlapping particles never swap their drawing order.
            if (kept != i) particles[kept] = p;
            kept++;
        }
        _count = kept;
    }

    private static Vector2 WorldToLocalDirection(Vector2 direction, Matrix3x2 world)
    {
        world.Translation = Vector2.Zero;
        return Matrix3x2.Invert(world, out var inverse) ? Vector2.TransformNormal(direction, inverse) : Vector2.Zero;
    }

    private void EmitCycle(float dt, in Matrix3x2 world)
    {
        float from = _cycleTime, to = _cycleTime + dt;
        while (true)
        {
            float end = MathF.Min(to, _duration);
            _rateCarry += MathF.Max(Rate, 0f) * (end - from);
            int due = (int)_rateCarry;
            _rateCarry -= due;
            Spawn(due, world);
            foreach (var burst in Bursts)
                if (burst.Time >= from && burst.Time < end) Spawn(burst.Count, world);

            if (to < _duration)
            {
                _cycleTime = to;
                return;
            }
            if (!Looping)
            {
                _cycleTime = _duration;
                _emitting = false;
                return;
            }
            to -= _duration;
            from = 0f;
        }
    }

    private void Spawn(int count, in Matrix3x2 world)
    {
        if (count <= 0) return;
        if (_particles is null || _particles.Length != _maxParticles)
        {
            Array.Resize(ref _particles, _maxParticles);
            _count = Math.Min(_count, _maxParticles);
        }
        var random = Engine.Services.Random;
        var basis = world;
        basis.Translation = Vector2.Zero;
        for (int n = 0; n < count && _count < _particles.Length; n++)
        {
            ref var p = ref _particles[_count++];
            float angle = (Direction + random.Range(-0.5f * Spread, 0.5f * Spread)) * DegToRad;
            var velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * StartSpeed.Sample(random);
            p.Age = 0f;
            p.Lifetime = Lifetime.Sample(random);
            p.Size = StartSize.Sample(random);
            p.Rotation = StartRotation.Sample(random);
            p.Spin = Spin.Sample(random);
            if (SimulationSpace == SimulationSpace.World)
            {
                p.Position = world.Translation;
                p.Velocity = Vector2.TransformNormal(velocity, basis);
                p.Basis = basis;
            }
            else
            {
                p.Position = Vector2.Zero;
                p.Velocity = velocity;
                p.Basis = Matrix3x2.Identity;
            }
        }
    }

    /// <summary>Adds one draw per live particle, oldest first, numbering them on from <paramref name="tie"/>.</summary>
    internal void AppendDraws(List<WorldDraw> into, in Matrix3x2 emitterWorld, ref int tie)
    {
        if (Sprite is null || _count == 0) return;
        int layer = SortingLayer;
        var particles = _particles!;
        for (int i = 0; i < _count; i++)
        {
            ref readonly var p = ref particles[i];
            float t = p.Lifetime > 0f ? p.Age / p.Lifetime : 1f;
            var shape = Matrix3x2.CreateScale(p.Size * SizeOverLife.At(t)) * Matrix3x2.CreateRotation(p.Rotation * DegToRad);
            Matrix3x2 transform;
            if (SimulationSpace == SimulationSpace.World)
            {
                transform = shape * p.Basis;
                transform.Translation = p.Position;
            }
            else
            {
                transform = shape * Matrix3x2.CreateTranslation(p.Position) * emitterWorld;
            }
            into.Add(new WorldDraw
            {
                Sprite = Sprite,
                Transform = transform,
                Color = Color.WithAlpha(Color.A * AlphaOverLife.At(t)),
                Mask = MaskInteraction.None,
                Layer = layer,
                Order = SortingOrder,
                Tie = tie++,
                IsParticle = true,
            });
        }
    }
}
