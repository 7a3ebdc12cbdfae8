using LittleBaker.Platform;

namespace LittleBaker.Game;

/// <summary>
/// Plays every sound effect of the game on one source, keeps the music's pause state and steps the music
/// aside under the effects (see <see cref="MusicDuck"/>), so each is heard over it. Reached through
/// <see cref="instance"/>; created once in the launch scene and kept for the whole run. Sound and music
/// start on at every run, unless a parent chose in the parents' corner that they start as last left, and
/// are switched only through the events of <see cref="EventManager"/>.
/// </summary>
[RequiredInScene(SceneNames.Launch)]
public sealed class SoundManager : Behaviour
{
    /// <summary>The run's sound manager (see <see cref="RunState"/>); none until the first one is created.</summary>
    public static SoundManager? instance { get => RunState.Current.Sound; set => RunState.Current.Sound = value; }

    public AudioClip? BtnClick;
    public AudioClip? StarParticle;
    public AudioClip? ItemPick;
    public AudioClip? Swish;
    public AudioClip? ThankYou;
    public AudioClip? DropSwish;
    public AudioClip? SaltDroping;
    public AudioClip? Blender;
    public AudioClip? EggCrack;
    public AudioClip? OvenOpen;
    public AudioClip? OvenClose;
    public AudioClip? MilkPoring;
    public AudioClip? Ready;
    public AudioClip? OvenTimer;
    public AudioClip? Eating;
    /// <summary>The cake is eaten: a short cheerful jingle for the end of the party.</summary>
    public AudioClip? Finale;
    /// <summary>A soft "not yet", for a touch on something whose turn has not come.</summary>
    public AudioClip? NotNow;
    /// <summary>The cheese sliding off its dish into the bowl.</summary>
    public AudioClip? CheeseSlide;
    /// <summary>The loading screen's star answering a touch.</summary>
    public AudioClip? StarTwinkle;
    /// <summary>The bear baker's happy hum when an item lands in its place.</summary>
    public AudioClip? BearCheer;
    public GameObject? Stars;
    [RuntimeState] public AudioSource? source;
    public GameObject? MusicSource;
    public bool IsSoundOn;
    public bool IsMusicOn;

    /// <summary>How long a star burst clone lives before it is removed.</summary>
    public const float StarsLifetime = 4f;

    private AudioSource? _music;
    private float _musicVolume = 1f;
    private readonly MusicDuck _duck = new();
    private long _duckedInFrame = -1;
    private bool _duckedForEffect;

    protected override void Awake() => Singleton.Claim(ref RunState.Of(Engine).Sound, this);

    protected override void Start()
    {
        source = GameObject.GetComponent<AudioSource>();
        IsSoundOn = true;
        IsMusicOn = true;
        var hub = EventManager.instance ?? throw new InvalidOperationException("The event hub must exist before the sound manager starts.");
        hub.OnSoundOn.AddListener(() => { SetSound(true); });
        hub.OnSoundOff.AddListener(() => { SetSound(false); });
        hub.OnMusicOn.AddListener(() => { SetMusic(true); });
        hub.OnMusicOff.AddListener(() => { SetMusic(false); });
        _music = MusicSource?.GetComponent<AudioSource>();
        if (_music is not null) _musicVolume = _music.Volume;
        StartAsAsked();
    }

    /// <summary>
    /// Sound and music as they were when the game was last left, if a parent keeps them; otherwise as the
    /// computer's settings for every user or this run's switches ask (--mute), and on where nothing asks.
    /// </summary>
    private void StartAsAsked()
    {
        var settings = Engine.Services.Settings;
        bool kept = ParentSettings.IsOn(Engine, ParentSettings.KeepSoundKey);
        int StartsAs(string key) => kept ? settings.GetInt(key, 1) : settings.GetPresetInt(key, 1);
        if (StartsAs(ParentSettings.SoundOnKey) == 0)
        {
            IsSoundOn = false;
            if (source is not null) source.Volume = 0f;
        }
        if (StartsAs(ParentSettings.MusicOnKey) != 0 || _music is null) return;
        IsMusicOn = false;
        // The music would start by itself after this start; it starts here instead, paused where it begins,
        // so that switching it on plays it from the start of the loop.
        _music.PlayOnStart = false;
        _music.Play();
        _music.Pause();
    }

    /// <summary>Stores the sound and music state as the one to start with, while a parent asked to keep it.</summary>
    public void KeepState()
    {
        if (!ParentSettings.IsOn(Engine, ParentSettings.KeepSoundKey)) return;
        var settings = Engine.Services.Settings;
        settings.SetInt(ParentSettings.SoundOnKey, IsSoundOn ? 1 : 0);
        settings.SetInt(ParentSettings.MusicOnKey, IsMusicOn ? 1 : 0);
    }

    protected override void Update() => FollowEffects();

    /// <summary>
    /// Once a frame, the music's volume follows the effects: down under any effect that sounds, back up once
    /// they have all ended. An effect started after this frame's step (in a tween, a sequence, a touch) takes
    /// the step again as a frame with an effect, so the music makes room from the frame the effect starts in.
    /// </summary>
    private void FollowEffects()
    {
        if (_music is null || source is null) return;
        // Effects played with sound off are silent: the music then has nothing to make room for.
        bool effectSounds = IsSoundOn && source.IsPlaying;
        long frame = Engine.Time.FrameCount;
        if (frame == _duckedInFrame && (_duckedForEffect || !effectSounds)) return;
        _duckedInFrame = frame;
        _duckedForEffect = effectSounds;
        _music.Volume = _musicVolume * _duck.Step(Engine.Time.UnscaledDeltaTime, effectSounds);
    }

    // The listeners act on the live instance: a duplicate that removed itself never adds any.
    private static void SetSound(bool on)
    {
        var live = instance!;
        live.IsSoundOn = on;
        if (live.source is not null) live.source.Volume = on ? 1f : 0f;
        live.KeepState();
    }

    private static void SetMusic(bool on)
    {
        var live = instance!;
        live.IsMusicOn = on;
        live.KeepState();
        var music = live.MusicSource?.GetComponent<AudioSource>();
        if (music is null) return;
        if (on) music.UnPause();
        else music.Pause();
    }

    private void Play(AudioClip? clip, float volumeScale = 1f)
    {
        // With sound off the clip still plays, at volume 0, exactly as the source's volume says.
        if (clip is null || source is null) return;
        source.PlayOneShot(clip, volumeScale);
        FollowEffects();
    }

    /// <summary>Plays one of the effects on the live sound manager, if there is one (a step opened on its own has none).</summary>
    public static void Play(Action<SoundManager> effect)
    {
        if (instance is { } live) effect(live);
    }

    public void Play_BtnClick() => Play(BtnClick);

    /// <summary>A burst of stars where the template stands (removed after 4 s) and its sparkle; with calm motion on, the sparkle alone.</summary>
    public void Play_StarParticle()
    {
        if (Stars is not null && !CalmMotion.IsOn(Engine))
        {
            var burst = Stars.Clone();
            if (burst.IsPersistent)
            {
                // The template hangs under the run-long manager; the burst belongs to the scene being played.
                var place = Stars.Transform.Position;
                burst.SetParent(null);
                burst.Transform.Position = place;
            }
            burst.SetActive(true);
            burst.Destroy(StarsLifetime);
        }
        Play(StarParticle);
    }

    public void Play_Swish() => Play(Swish);
    public void Play_ThankYou() => Play(ThankYou);
    public void Play_DropSwish() => Play(DropSwish);
    public void Play_ItemPick() => Play(ItemPick);
    public void Play_SaltDroping() => Play(SaltDroping);
    public void Play_Blender() => Play(Blender);
    public void Play_EggCrack() => Play(EggCrack);
    public void Play_OvenOpen() => Play(OvenOpen);
    public void Play_OvenClose() => Play(OvenClose);
    public void Play_MilkPoring() => Play(MilkPoring);
    public void Play_Ready() => Play(Ready);
    public void Play_OvenTimer() => Play(OvenTimer);
    public void Play_Eating() => Play(Eating);
    public void Play_Finale() => Play(Finale);
    public void Play_NotNow() => Play(NotNow);
    public void Play_CheeseSlide() => Play(CheeseSlide);
    public void Play_StarTwinkle() => Play(StarTwinkle);
    /// <summary>
    /// The bear's hum sounds at half the level of the step's own sounds: when both sound at once (a tin
    /// landing as the oven door shuts), the step's is the one heard, and the two together never crowd the
    /// speakers into turning everything down.
    /// </summary>
    public const float BearHumVolume = 0.5f;

    public void Play_BearCheer() => Play(BearCheer, BearHumVolume);
}
