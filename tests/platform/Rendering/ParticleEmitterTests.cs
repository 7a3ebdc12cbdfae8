/*
 * Checks the life of particles: when an emitter makes them, how they move, how they look and when
 * they die. The tests set up an emitter, run a counted number of fixed 1/60 s frames, then read
 * ParticleCount or the places drawn in the render list. Expected values follow from the frame
 * count, and since a burst's particles do not age in the frame that makes them, 31 frames stand
 * for half a second of life. Where chance or rounding plays a part, a range is asserted instead of
 * one number.
 */
using System.Numerics;

namespace LittleBaker.Platform.Tests.Rendering;

public class ParticleEmitterTests
{
    // After frame k of a burst at time 0, the burst's particles are (k - 1) / 60 s old.
    private static ParticleEmitter Emitter(Engine engine, GameObject? parent = null)
    {
        var emitter = engine.CreateObject("Particles", parent).AddComponent<ParticleEmitter>();
        emitter.Sprite = FrameDriver.Picture("star");
        // With no rate, no speed and a long life, a test sees just the particles and the motion it
        // asks for itself.
        emitter.Rate = 0f;
        emitter.StartSpeed = new FloatRange(0f);
        emitter.Lifetime = new FloatRange(10f);
        return emitter;
    }

    /// <summary>
    /// Reads the places from what is drawn, not from the emitter, so particles that live but are
    /// hidden are missing here. The sprite name "star" picks them out, whichever emitter they
    /// belong to.
    /// </summary>
    private static List<Vector2> ParticlePlaces(Engine engine)
    {
        var places = new List<Vector2>();
        foreach (var draw in engine.Render().World)
            if (draw.Sprite.Name == "star") places.Add(draw.Transform.Translation);
        return places;
    }

    [Fact]
    public void Emits_and_moves_only_while_active_in_hierarchy()
    {
        var engine = new Engine();
        var pack = engine.CreateObject("Pack");
        pack.SetActive(false);
        var emitter = Emitter(engine, pack);
        emitter.Rate = 60f;
        emitter.StartSpeed = new FloatRange(1f);

        engine.Frames(30);
        Assert.Equal(0, emitter.ParticleCount);

        pack.SetActive(true);
        engine.Frames(30);
        int whileActive = emitter.ParticleCount;
        var places = ParticlePlaces(engine);
        // 60 a second over half a second is about 30; the range leaves room for how the first
        // frame is counted.
        Assert.InRange(whileActive, 28, 31);
        Assert.Equal(whileActive, places.Count);

        pack.SetActive(false);
        engine.Frames(30);
        // Switching the object off freezes its particles: they are kept and counted, but neither
        // aged nor drawn.
        Assert.Equal(whileActive, emitter.ParticleCount);
        Assert.Empty(ParticlePlaces(engine));
    }

    [Fact]
    public void A_one_shot_emits_its_bursts_stops_and_dies_by_itself()
    {
        var engine = new Engine();
        var emitter = Emitter(engine);
        emitter.Looping = false;
        emitter.Duration = 0.5f;
        emitter.Lifetime = new FloatRange(1f);
        // The last burst lies beyond the 0.5 s duration and must not fire; its 100 particles would
        // show in any later count.
        emitter.Bursts = [new ParticleBurst(0f, 5), new ParticleBurst(0.25f, 3), new ParticleBurst(0.75f, 100)];

        engine.Frames();
        Assert.Equal(5, emitter.ParticleCount);
        Assert.True(emitter.IsEmitting);

        engine.Frames(20); // 0.35 s
        // The burst at 0.25 s has joined the first: 5 + 3.
        Assert.Equal(8, emitter.ParticleCount);

        engine.Frames(12); // 0.55 s: the cycle is over, the particles live on
        Assert.False(emitter.IsEmitting);
        Assert.True(emitter.IsAlive);

        engine.Frames(30); // 1.05 s: the first burst has died, the second not yet
        Assert.Equal(3, emitter.ParticleCount);

        // Now at 1.55 s, past the 1.25 s at which the second burst dies.
        engine.Frames(30);
        Assert.False(emitter.IsAlive);
        Assert.Equal(0, emitter.ParticleCount);
        // Another second shows that the emitter does not begin a new cycle.
        engine.Frames(60);
        Assert.Equal(0, emitter.ParticleCount);
    }

    [Fact]
    public void Activating_again_replays_a_finished_one_shot()
    {
        var engine = new Engine();
        var emitter = Emitter(engine);
        emitter.Looping = false;
        emitter.Duration = 0.1f;
        emitter.Lifetime = new FloatRange(0.2f);
        emitter.Bursts = [new ParticleBurst(0f, 4)];
        // Half a second is well past the 0.1 s cycle and the 0.2 s life after it.
        engine.Frames(30);
        Assert.False(emitter.IsAlive);

        // No frame runs between off and on, so the replay has to come from the activation itself.
        emitter.GameObject.SetActive(false);
        emitter.GameObject.SetActive(true);
        engine.Frames();

        Assert.Equal(4, emitter.ParticleCount);
    }

    [Fact]
    public void A_looping_emitter_bursts_every_cycle_and_keeps_its_rate()
    {
        var engine = new Engine();
        var bursts = Emitter(engine);
        bursts.Duration = 0.5f;
        bursts.Bursts = [new ParticleBurst(0f, 2)];
        var steady = Emitter(engine);
        steady.Rate = 30f;

        engine.Frames(64); // cycles begin at 0, 0.5 and 1.0 s

        // Three cycles of 2 particles, none dead yet as they live 10 s. The steady emitter makes
        // 30 a second for 64 frames, about 32.
        Assert.Equal(6, bursts.ParticleCount);
        Assert.InRange(steady.ParticleCount, 31, 33);
        Assert.True(bursts.IsEmitting);
    }

    [Fact]
    public void No_particle_outlives_its_lifetime_range()
    {
        var engine = new Engine();
        var emitter = Emitter(engine);
        emitter.Lifetime = new FloatRange(0.2f, 0.6f);
        emitter.Bursts = [new ParticleBurst(0f, 50)];
        emitter.Looping = false;

        engine.Frames(12); // 0.183 s old
        Assert.Equal(50, emitter.ParticleCount);
        engine.Frames(13); // 0.4 s old
        // Lifetimes are drawn between 0.2 and 0.6 s, so at 0.4 s about half of the 50 are left;
        // the wide range allows for chance.
        Assert.InRange(emitter.ParticleCount, 10, 40);
        engine.Frames(13); // 0.617 s old
        Assert.Equal(0, emitter.ParticleCount);
    }

    [Theory]
    [InlineData(SimulationSpace.Local, 0f)]
    [InlineData(SimulationSpace.World, 0f)]
    [InlineData(SimulationSpace.Local, 180f)]
    [InlineData(SimulationSpace.World, 180f)]
    [InlineData(SimulationSpace.Local, 90f)]
    public void Gravity_pulls_particles_down_in_the_world_however_the_emitter_turns(SimulationSpace space, float emitterAngle)
    {
        var engine = new Engine();
        var emitter = Emitter(engine);
        emitter.SimulationSpace = space;
        // A local particle's space turns with the emitter, so gravity must be turned back there
        // for the fall to stay straight down.
        emitter.Transform.LocalAngleZ = emitterAngle;
        emitter.Gravity = new Vector2(0f, -9f);
        emitter.Bursts = [new ParticleBurst(0f, 1)];
        emitter.Looping = false;

        engine.Frames(61); // one second of fall: y = -g t^2 / 2 to within the step's error

        var place = Assert.Single(ParticlePlaces(engine));
        Assert.Equal(0f, place.X, 4);
        // The exact fall is 4.5. Steps of 1/60 s miss it by about 0.075 either way, depending on
        // whether speed or place is updated first.
        Assert.InRange(place.Y, -4.6f, -4.4f);
    }

    [Theory]
    [InlineData(SimulationSpace.Local, 3f)]
    [InlineData(SimulationSpace.World, 0f)]
    public void Local_particles_follow_a_moving_emitter_and_world_particles_stay(SimulationSpace space, float expectedX)
    {
        var engine = new Engine();
        var emitter = Emitter(engine);
        emitter.SimulationSpace = space;
        emitter.Bursts = [new ParticleBurst(0f, 1)];
        emitter.Looping = false;
        // The particle must be born at the origin before the emitter moves; otherwise both spaces
        // would start it at x = 3.
        engine.Frames(2);

        emitter.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
        engine.Frames(2);

        var place = Assert.Single(ParticlePlaces(engine));
        Assert.Equal(new Vector2(expectedX, 0f), place);
    }

    [Theory]
    [InlineData(SimulationSpace.Local)]
    [InlineData(SimulationSpace.World)]
    public void The_cone_turns_with_the_emitter(SimulationSpace space)
    {
        var engine = new Engine();
        var emitter = Emitter(engine);
        emitter.SimulationSpace = space;
        emitter.Transform.LocalAngleZ = 90f;
        // Direction 0 points along the emitter's own x axis, which the 90 degree turn makes world
        // up.
        emitter.Direction = 0f;
        emitter.StartSpeed = new FloatRange(2f);
        emitter.Bursts = [new ParticleBurst(0f, 1)];
        emitter.Looping = false;

        engine.Frames(31);

        var place = Assert.Single(ParticlePlaces(engine));
        Assert.Equal(0f, place.X, 4);
        // Speed 2 for 0.5 s is 1 unit.
        Assert.Equal(1f, place.Y, 3);
    }

    [Fact]
    public void Directions_fill_a_cone_of_the_full_spread_around_the_direction()
    {
        var engine = new Engine();
        var emitter = Emitter(engine);
        emitter.Direction = 90f;
        // Spread is the whole width of the cone, so 60 around 90 runs from 60 to 120 degrees. Read
        // as a half width, it would run from 30 to 150 and fail the outer limits below.
        emitter.Spread = 60f;
        emitter.StartSpeed = new FloatRange(1f);
        emitter.Bursts = [new ParticleBurst(0f, 60)];
        emitter.Looping = false;

        // The particles need to have left the origin, where they have no angle; after 10 frames
        // they are 0.15 units out.
        engine.Frames(10);

        // Both starts lie beyond what Atan2 can give, -180 to 180, so the first particle replaces
        // them.
        float lowest = 360f, highest = -360f;
        foreach (var place in ParticlePlaces(engine))
        {
            float angle = MathF.Atan2(place.Y, place.X) * 180f / MathF.PI;
            lowest = MathF.Min(lowest, angle);
            highest = MathF.Max(highest, angle);
        }
        Assert.InRange(lowest, 59.99f, 66f);
        Assert.InRange(highest, 114f, 120.01f);
    }

    [Fact]
    public void Size_and_alpha_change_over_each_life()
    {
        var engine = new Engine();
        var emitter = Emitter(engine);
        emitter.Lifetime = new FloatRange(1f);
        emitter.StartSize = new FloatRange(2f);
        emitter.SizeOverLife = new LifeCurve(1f, 0f);
        emitter.Color = new Rgba(1f, 0.9f, 0.2f, 0.8f);
        emitter.AlphaOverLife = new LifeCurve(1f, 0f);
        emitter.Bursts = [new ParticleBurst(0f, 1)];
        emitter.Looping = false;

        engine.Frames(31); // half its life

        var draw = Assert.Single(engine.Render().World);
        // Size 2 at half life is 1, and M11 shows it directly as nothing is turned; alpha is 0.8 x
        // 0.5 = 0.4. The other colour parts stay as set.
        Assert.Equal(1f, draw.Transform.M11, 3);
        Assert.Equal(0.4f, draw.Color.A, 3);
        Assert.Equal(0.9f, draw.Color.G);
    }

    [Fact]
    public void No_more_particles_than_the_maximum_live_at_once()
    {
        var engine = new Engine();
        var emitter = Emitter(engine);
        emitter.MaxParticles = 10;
        emitter.Bursts = [new ParticleBurst(0f, 50)];

        engine.Frames();

        Assert.Equal(10, emitter.ParticleCount);
    }

    [Fact]
    public void A_clone_copies_the_settings_but_not_the_live_particles()
    {
        var engine = new Engine { SortingLayers = new SortingLayers(["Default", "Front"]) };
        var emitter = Emitter(engine);
        emitter.Looping = false;
        emitter.Duration = 2f;
        emitter.Bursts = [new ParticleBurst(0f, 5)];
        emitter.Gravity = new Vector2(0f, -3f);
        emitter.Lifetime = new FloatRange(0.5f, 1.5f);
        emitter.SimulationSpace = SimulationSpace.World;
        emitter.SortingLayerName = "Front";
        // Gives the source live particles, so an empty copy means they were left behind.
        engine.Frames(3);

        var copy = emitter.GameObject.Clone().GetComponent<ParticleEmitter>()!;

        Assert.Equal(0, copy.ParticleCount);
        Assert.Equal((false, 2f, -3f, 0.5f, 1.5f, SimulationSpace.World, "Front"),
            (copy.Looping, copy.Duration, copy.Gravity.Y, copy.Lifetime.Min, copy.Lifetime.Max, copy.SimulationSpace, copy.SortingLayerName));
        Assert.Same(emitter.Sprite, copy.Sprite);
        Assert.Equal(emitter.Bursts, copy.Bursts);
        // Equal bursts in separate lists: a change to the copy's list does not reach the source.
        Assert.NotSame(emitter.Bursts, copy.Bursts);

        engine.Frames();
        // The copy starts its own cycle at time 0 and bursts, while the source, inside its 2 s
        // cycle, does not burst again.
        Assert.Equal(5, copy.ParticleCount);
        Assert.Equal(5, emitter.ParticleCount);
    }
}
