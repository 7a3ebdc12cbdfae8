using System.Numerics;
using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// The loading screen's star as a toy for the wait: a touch on it spins it once round, with a puff of
/// sparkles and a soft twinkle; the touch that ends a quick series makes it dance instead, a hop and then
/// a wiggle, with the same sparkles and twinkle. It keeps its slow tumble all the while: its own turns are
/// made in the screen's plane, on top of the tumble, and leave it as they found it. Nothing waits for the
/// toy and the toy waits for nothing: the loading screen moves on when its bar is full, mid-dance or not.
/// </summary>
public sealed class StarToy : Behaviour
{
    /// <summary>Where the sparkles start from; its emitters (on it and its children) are played at each touch.</summary>
    public GameObject? Sparkle;
    /// <summary>The box around the star's middle that counts as touching it, in world units: wider than its points.</summary>
    public Vector2 TouchSize = new(2.4f, 2.4f);

    public const float SpinSeconds = 0.9f, SpinDegrees = 360f;
    /// <summary>The star swells a little as it is touched, and is back to its size before the spin ends.</summary>
    public const float PopSeconds = 0.35f, PopGrowth = 0.18f;
    /// <summary>This many touches with no more than <see cref="SeriesSeconds"/> from the first to the last start a dance.</summary>
    public const int SeriesTouches = 3;
    public const float SeriesSeconds = 1.2f;
    public const float HopSeconds = 0.45f, HopHeight = 0.6f, HopGrowth = 0.1f;
    public const float WiggleSeconds = 0.6f, WiggleDegrees = 14f, Wiggles = 2f;
    public const float DanceSeconds = HopSeconds + WiggleSeconds;

    private readonly List<ParticleEmitter> _sparkles = new();
    // The touches of the series so far, oldest first; a dance starts a new series.
    private readonly double[] _series = new double[SeriesTouches - 1];
    private int _inSeries;
    private Vector3 _rest, _restScale;
    private float _spinClock = SpinSeconds, _popClock = PopSeconds, _danceClock = DanceSeconds;
    // How far the spin and the wiggle have turned the star so far, so each frame adds only what is new.
    // A spin that has not happened counts as one that has ended.
    private float _spun = SpinDegrees, _wiggled;
    // How far the spin now going turns the star in all, and how far the spins have left it from its own
    // tumble, between 0 and a whole turn: every spin ends where the tumble alone would have left it.
    private float _spinTurn = SpinDegrees, _offTurn;

    public bool Spinning => _spinClock < SpinSeconds;
    public bool Dancing => _danceClock < DanceSeconds;
    private bool Playing => Spinning || _popClock < PopSeconds || Dancing;

    protected override void Start()
    {
        _rest = Transform.LocalPosition;
        _restScale = Transform.LocalScale;
        Sparkle?.GetComponentsInChildren(_sparkles, includeInactive: true);
    }

    protected override void Update()
    {
        bool wasPlaying = Playing;
        float dt = Engine.Time.DeltaTime;
        _spinClock = MathF.Min(SpinSeconds, _spinClock + dt);
        _popClock = MathF.Min(PopSeconds, _popClock + dt);
        _danceClock = MathF.Min(DanceSeconds, _danceClock + dt);
        if (TouchedThisFrame()) Touched();
        // At rest the star is left to its tumble alone; the frame a play ends still sets its last pose.
        if (wasPlaying || Playing) Pose();
    }

    private bool TouchedThisFrame()
    {
        var input = Engine.Input;
        if (input.TouchCount == 0) return false;
        var touch = input.GetTouch(0);
        if (touch.Phase != TouchPhase.Began) return false;
        var at = Engine.ScreenToWorld(touch.Position);
        var middle = Transform.Position;
        var half = new Vector3(TouchSize.X * 0.5f, TouchSize.Y * 0.5f, 0f);
        return new Bounds(middle - half, middle + half).Contains(at);
    }

    private void Touched()
    {
        if (EndsQuickSeries(Engine.Time.Time))
        {
            // The touch that ends a quick series is answered by the dance alone: a spin would hide its wiggle.
            _danceClock = 0f;
            _wiggled = 0f;
        }
        else
        {
            // A spin caught mid-turn goes on to the end of its turn and round once more, if that is
            // too little for a spin of its own.
            float owed = SpinDegrees - _offTurn;
            _spinTurn = owed < 0.75f * SpinDegrees ? owed + SpinDegrees : owed;
            _spinClock = 0f;
            _spun = 0f;
            _popClock = 0f;
        }
        if (Sparkle is not null) Sparkle.Transform.Position = Transform.Position;
        foreach (var sparkle in _sparkles) sparkle.Play();
        SoundManager.Play(static s => s.Play_StarTwinkle());
    }

    /// <summary>
    /// Adds a touch to the series; true when it ends a quick one while the star is not dancing already, and
    /// the series starts over. Touches during a dance still count, so a child who keeps on touching keeps it dancing.
    /// </summary>
    private bool EndsQuickSeries(double now)
    {
        if (_inSeries == _series.Length)
        {
            if (!Dancing && now - _series[0] <= SeriesSeconds + 1e-4)
            {
                _inSeries = 0;
                return true;
            }
            Array.Copy(_series, 1, _series, 0, _series.Length - 1);
            _inSeries--;
        }
        _series[_inSeries++] = now;
        return false;
    }

    private void Pose()
    {
        float spun = SpinAngle(_spinClock, _spinTurn), wiggled = WiggleAngle(_danceClock);
        float turn = spun - _spun + (wiggled - _wiggled);
        _offTurn = Spinning ? WholeTurnsOff(_offTurn + spun - _spun) : 0f;
        _spun = spun;
        _wiggled = wiggled;
        // A turn about the screen's axis, applied after the tumble's turns about the star's own axes: the
        // two never mix, so the tumble goes on exactly as it would have without the toy.
        var screenTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn * MathF.PI / 180f);
        Transform.LocalRotation = screenTurn * Transform.LocalRotation;
        Transform.LocalPosition = _rest + new Vector3(0f, HopLift(_danceClock), 0f);
        Transform.LocalScale = _restScale * (PopSize(_popClock) * HopSize(_danceClock));
    }

    /// <summary>
    /// How far a spin of <paramref name="turn"/> degrees has turned the star by <paramref name="t"/> seconds:
    /// brisk at first, then slowing to a stop, so a child sees it go round and come to rest.
    /// </summary>
    public static float SpinAngle(float t, float turn) => turn * Eases.Evaluate(Ease.OutQuad, Math.Clamp(t / SpinSeconds, 0f, 1f));

    private static float WholeTurnsOff(float degrees) => degrees - SpinDegrees * MathF.Floor(degrees / SpinDegrees);

    /// <summary>The swell of a touch: up and back down, once.</summary>
    public static float PopSize(float t) => 1f + PopGrowth * Arch(t / PopSeconds);

    /// <summary>The dance's hop, as a ball thrown up: height above the star's place.</summary>
    public static float HopLift(float t)
    {
        float u = Math.Clamp(t / HopSeconds, 0f, 1f);
        return 4f * HopHeight * u * (1f - u);
    }

    /// <summary>The star grows a touch as it hops up, as if it came closer.</summary>
    public static float HopSize(float t) => 1f + HopGrowth * Arch(t / HopSeconds);

    /// <summary>Half a sine wave over [0, 1], exactly 0 at both ends and outside, so the star ends at its own size.</summary>
    private static float Arch(float u) => u is > 0f and < 1f ? MathF.Sin(MathF.PI * u) : 0f;

    /// <summary>After the hop the star rocks to and fro, each time a little less, and ends straight.</summary>
    public static float WiggleAngle(float t)
    {
        float u = Math.Clamp((t - HopSeconds) / WiggleSeconds, 0f, 1f);
        return WiggleDegrees * MathF.Sin(2f * MathF.PI * Wiggles * u) * (1f - u);
    }
}
