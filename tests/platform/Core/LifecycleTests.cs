/*
 * Checks the life of objects in an engine: the order of their hooks, scene loads, destruction, the
 * object tree, transforms and clones. Most lifecycle tests build objects with Make, drive the
 * engine by calling Tick with a step of 1/60 s, and read the shared log that the Journal
 * components write. CodeScenes stands in for scene files, so a load runs a delegate that creates
 * the objects. Hooks run in a tick or a scene load and not when a component is added, so a test
 * can finish setting up an object first.
 */
using System.Numerics;
using LittleBaker.Platform;

namespace LittleBaker.Platform.Tests.Core;

/// <summary>Records every hook into a shared journal so tests can check the order across objects.</summary>
internal sealed class Journal : Behaviour
{
    /// <summary>
    /// Null until Make or the test sets it, and nothing is logged while it is null; Updates counts
    /// regardless.
    /// </summary>
    public List<string>? Log;
    public int Updates;

    private void Add(string what) => Log?.Add($"{GameObject.Name}.{what}");

    protected internal override void Awake() => Add("awake");
    protected internal override void Start() => Add("start");
    protected internal override void Update() { Updates++; Add("update"); }
    protected internal override void OnDestroy() => Add("destroy");
}

/// <summary>A small scene source that builds named scenes from delegates.</summary>
internal sealed class CodeScenes : ISceneSource
{
    private readonly Dictionary<string, Action<Engine>> _scenes = new();

    /// <summary>
    /// A second scene under the same name replaces the first. Returns itself so that calls can be
    /// chained.
    /// </summary>
    public CodeScenes Add(string name, Action<Engine> build)
    {
        _scenes[name] = build;
        return this;
    }

    public bool TryBuild(string sceneName, Engine engine, out string? error)
    {
        if (_scenes.TryGetValue(sceneName, out var build))
        {
            build(engine);
            error = null;
            return true;
        }
        // An unknown name is reported through the return value and the error, not by an exception;
        // the failed load test relies on this.
        error = "no such scene";
        return false;
    }
}

public class LifecycleTests
{
    private static readonly FrameInput NoTouch = FrameInput.NoTouch(1500, 1000);

    /// <summary>
    /// The log is attached after AddComponent and still catches "awake", because that hook waits
    /// for the next tick or scene load.
    /// </summary>
    private static Journal Make(Engine e, string name, List<string> log, GameObject? parent = null)
    {
        var go = e.CreateObject(name, parent);
        var j = go.AddComponent<Journal>();
        j.Log = log;
        return j;
    }

    [Fact]
    public void Every_creation_hook_runs_before_any_start_hook_then_updates_follow_in_start_order()
    {
        var e = new Engine();
        var log = new List<string>();
        var a = Make(e, "A", log);
        Make(e, "B", log, a.GameObject);
        Make(e, "C", log);

        e.Tick(NoTouch, 1 / 60.0);

        // A single tick runs three full passes over the objects. B is a child of A but takes its
        // turn by creation order like the others.
        Assert.Equal(new[] { "A.awake", "B.awake", "C.awake", "A.start", "B.start", "C.start", "A.update", "B.update", "C.update" }, log);
    }

    [Fact]
    public void Inactive_objects_wait_for_their_hooks_until_activated()
    {
        var e = new Engine();
        var log = new List<string>();
        var a = Make(e, "A", log);
        // Switched off before the first tick, so not even the creation hook may run.
        a.GameObject.SetActive(false);
        e.Tick(NoTouch, 1 / 60.0);
        Assert.Empty(log);

        a.GameObject.SetActive(true);
        e.Tick(NoTouch, 1 / 60.0);
        Assert.Equal(new[] { "A.awake", "A.start", "A.update" }, log);

        a.GameObject.SetActive(false);
        e.Tick(NoTouch, 1 / 60.0);
        // Still 1 from the tick while it was active: the tick after switching off adds no update.
        Assert.Equal(1, a.Updates);
    }

    [Fact]
    public void An_object_destroyed_in_its_creation_hook_never_starts()
    {
        var e = new Engine();
        var log = new List<string>();
        var go = e.CreateObject("Dup");
        // Added before the Journal so that the object is already destroyed when the Journal's turn
        // to start would come.
        go.AddComponent<SelfDestroyer>();
        var j = go.AddComponent<Journal>();
        j.Log = log;

        e.Tick(NoTouch, 1 / 60.0);

        Assert.True(go.IsDestroyed);
        Assert.DoesNotContain("Dup.start", log);
        Assert.Null(e.Find("Dup"));
    }

    private sealed class SelfDestroyer : Behaviour
    {
        protected internal override void Awake() => GameObject.Destroy();
    }

    /// <summary>
    /// The counter numbers the objects across builds, so the loads One, Two, One create Thing1,
    /// Other2 and Thing3, and a name tells which build it came from.
    /// </summary>
    [Fact]
    public void A_scene_load_asked_for_during_a_frame_happens_at_its_end_and_persistent_objects_survive_two_reloads()
    {
        var e = new Engine();
        var log = new List<string>();
        int builds = 0;
        e.SceneSource = new CodeScenes()
            .Add("One", en => { builds++; Make(en, "Thing" + builds, log); })
            .Add("Two", en => { builds++; Make(en, "Other" + builds, log); });
        var keeper = Make(e, "Keeper", log);
        keeper.GameObject.DontDestroyOnLoad();
        Assert.True(e.LoadSceneNow("One"));
        e.Tick(NoTouch, 1 / 60.0);
        // Drops the first "Keeper.start" from the log, so that its absence at the end shows the
        // reloads did not start the object again.
        log.Clear();

        e.LoadScene("Two");
        Assert.NotNull(e.Find("Thing1"));       // nothing happens until the frame ends
        e.Tick(NoTouch, 1 / 60.0);
        Assert.Contains("Thing1.destroy", log);
        Assert.Null(e.Find("Thing1"));
        Assert.NotNull(e.Find("Other2"));
        Assert.Equal("Two", e.ActiveScene);

        e.LoadScene("One");
        e.Tick(NoTouch, 1 / 60.0);
        // The tick before this one loads the scene as it ends; this one plays a frame in the new
        // scene, where a second start of Keeper would show up.
        e.Tick(NoTouch, 1 / 60.0);

        Assert.Same(keeper.GameObject, e.Find("Keeper"));
        Assert.False(keeper.GameObject.IsDestroyed);
        Assert.DoesNotContain("Keeper.destroy", log);
        Assert.DoesNotContain("Keeper.start", log);   // started once, before the reloads
        Assert.Equal(new[] { "Keeper", "Thing3" }, e.RootObjects.Select(r => r.Name));
    }

    [Fact]
    public void A_failed_scene_load_reports_the_scene_and_leaves_the_persistent_objects()
    {
        var e = new Engine();
        // With no scenes added, each build fails, which is what raises SceneLoadFailed with the
        // name asked for.
        e.SceneSource = new CodeScenes();
        var keeper = e.CreateObject("Keeper");
        keeper.DontDestroyOnLoad();
        string? failed = null;
        e.SceneLoadFailed += (name, _) => failed = name;

        e.LoadScene("Nowhere");
        e.Tick(NoTouch, 1 / 60.0);

        Assert.Equal("Nowhere", failed);
        Assert.Same(keeper, e.Find("Keeper"));
    }

    /// <summary>
    /// At half speed a tick adds 1/120 s of game time: 59 ticks give about 0.492 s, just short of
    /// the 0.5 s delay, and 61 give about 0.508 s. The exact tie at 60 ticks is stepped over, since
    /// rounding could tip it either way.
    /// </summary>
    [Fact]
    public void Delayed_destroy_happens_on_the_scaled_clock()
    {
        var e = new Engine();
        var go = e.CreateObject("Stars");
        go.Destroy(0.5f);
        e.Time.TimeScale = 0.5f;
        for (int i = 0; i < 59; i++) e.Tick(NoTouch, 1 / 60.0);   // 0.49 s of game time
        Assert.False(go.IsDestroyed);
        for (int i = 0; i < 2; i++) e.Tick(NoTouch, 1 / 60.0);
        Assert.True(go.IsDestroyed);
        Assert.Null(e.Find("Stars"));
    }

    [Fact]
    public void Two_engines_run_side_by_side_without_sharing_state()
    {
        var a = new Engine();
        var b = new Engine();
        var log = new List<string>();
        Make(a, "OnlyInA", log);
        // A scale of zero stops the clock of this engine but not its frames, so the hooks below
        // still run, update included.
        a.Time.TimeScale = 0f;

        a.Tick(NoTouch, 1 / 60.0);
        b.Tick(NoTouch, 1 / 60.0);

        Assert.Null(b.Find("OnlyInA"));
        Assert.Equal(0.0, a.Time.Time);
        Assert.Equal(1 / 60.0, b.Time.Time, 6);
        Assert.Equal(new[] { "OnlyInA.awake", "OnlyInA.start", "OnlyInA.update" }, log);
    }

    /// <summary>
    /// Hides the object named "Authored", a child of its own object in the test below. It must
    /// exist by the time the start hook runs, or the call throws.
    /// </summary>
    private sealed class HidesItselfAtStart : Behaviour
    {
        protected internal override void Start() => GameObject.Find("Authored")!.SetActive(false);
    }

    [Fact]
    public void A_scene_loaded_at_the_end_of_a_frame_has_started_before_that_frame_is_drawn_and_updates_from_the_next()
    {
        var e = new Engine();
        var log = new List<string>();
        e.SceneSource = new CodeScenes().Add("Step", en =>
        {
            var controller = Make(en, "Controller", log);
            controller.GameObject.AddComponent<HidesItselfAtStart>();
            var authored = en.CreateObject("Authored", controller.GameObject);
            authored.AddComponent<SpriteRenderer>().Sprite = new Sprite("chocolate", "", 1f, 1f);
        });
        e.LoadScene("Step");
        e.Tick(NoTouch, 1 / 60.0);

        // Whatever the host draws between this frame and the next is the scene as its start left it.
        Assert.Equal(new[] { "Controller.awake", "Controller.start" }, log);
        var frame = new RenderList();
        RenderListBuilder.Build(e, frame);
        // The only sprite sits on "Authored", so an empty list shows the start hook had already
        // hidden it. Had the start waited for the next tick, the sprite would be drawn for one
        // frame.
        Assert.Empty(frame.World);

        e.Tick(NoTouch, 1 / 60.0);
        Assert.Equal("Controller.update", log[^1]);
        // Exactly one update after two ticks: the tick that loaded the scene gave it none.
        Assert.Single(log, "Controller.update");
    }
}

/// <summary>
/// Covers looking up objects in the tree, the active state passed down from parents, and the
/// conversion between local and world space.
/// </summary>
public class HierarchyTests
{
    [Fact]
    public void Find_by_name_path_and_index()
    {
        var e = new Engine();
        var table = e.CreateObject("Table");
        var bowl = e.CreateObject("Bowl", table);
        var inBowl = e.CreateObject("Floor_Sprite", bowl);
        e.CreateObject("Milk", table);

        Assert.Same(bowl, table.Find("Bowl"));
        // Searching from the engine takes a path from the root, while Find on an object looks
        // below that object. Children are indexed in creation order, so Milk, made after Bowl, is
        // number 1.
        Assert.Same(inBowl, e.Find("Table/Bowl/Floor_Sprite"));
        Assert.Equal("Milk", table.GetChild(1).Name);
        Assert.Null(e.Find("Table/Sugar"));
        Assert.Equal("Table/Bowl/Floor_Sprite", inBowl.Path);
    }

    [Fact]
    public void Active_in_hierarchy_follows_every_ancestor()
    {
        var e = new Engine();
        var a = e.CreateObject("A");
        var b = e.CreateObject("B", a);
        var c = e.CreateObject("C", b);
        b.SetActive(false);
        Assert.False(c.ActiveInHierarchy);
        // Switching off a parent leaves the child's own flag alone, so the child comes back when
        // the parent does.
        Assert.True(c.ActiveSelf);
        b.SetActive(true);
        // Now the grandparent is off while b is on, so looking at the direct parent alone would
        // give the wrong answer.
        a.SetActive(false);
        Assert.False(c.ActiveInHierarchy);
    }

    [Fact]
    public void World_position_round_trips_through_a_rotated_scaled_parent()
    {
        var e = new Engine();
        var parent = e.CreateObject("P");
        parent.Transform.LocalPosition = new Vector3(2, -1, 0);
        parent.Transform.LocalAngleZ = 90;
        parent.Transform.LocalScale = new Vector3(2, 3, 1);
        var child = e.CreateObject("C", parent);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        // x axis of the parent points up after a 90 degree turn, scaled by 2.
        AssertNear(new Vector3(2, 1, 0), child.Transform.Position);

        // Setting a world position solves for the local one. Taking away the parent's (2, -1)
        // leaves (-3, 1.5), turning back by 90 degrees gives (1.5, 3), and dividing by the scale
        // (2, 3) gives (0.75, 1).
        child.Transform.Position = new Vector3(-1, 0.5f, 0);
        AssertNear(new Vector3(-1, 0.5f, 0), child.Transform.Position);
        AssertNear(new Vector3(0.75f, 1f, 0), child.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(58.24f, 58.24f)]
    [InlineData(-28.95f, 331.05f)]
    [InlineData(360f, 0f)]
    [InlineData(540f, 180f)]
    public void Z_angle_helper_reads_back_what_was_set_modulo_360(float set, float expected)
    {
        var e = new Engine();
        var go = e.CreateObject("X");
        go.Transform.LocalAngleZ = set;
        // Compared as a distance between angles, so that 360 may read back as a hair above 0 or a
        // hair below 360. The set value -28.95 reads as 360 - 28.95 = 331.05.
        Assert.True(Angles.Distance(expected, go.Transform.LocalAngleZ) < 1e-3f, $"{go.Transform.LocalAngleZ}");
    }

    [Fact]
    public void Turning_about_own_axes_composes_in_the_object_frame()
    {
        var e = new Engine();
        var go = e.CreateObject("Flare");
        go.Transform.LocalAngleZ = 90;
        go.Transform.RotateLocal(Vector3.UnitX, 180);
        // After z 90 then own x 180, the object's y axis points along world -x... its own x axis stays world +y.
        var xAxis = Vector3.TransformNormal(Vector3.UnitX, go.Transform.WorldMatrix);
        AssertNear(new Vector3(0, 1, 0), xAxis);
        var zAxis = Vector3.TransformNormal(Vector3.UnitZ, go.Transform.WorldMatrix);
        AssertNear(new Vector3(0, 0, -1), zAxis);
    }

    /// <summary>
    /// Allows for float rounding in the matrix work, so positions are compared by distance and not
    /// for equality.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}

/// <summary>
/// Checks what Clone copies, what it shares, and which scene the copy belongs to.
/// </summary>
public class CloneTests
{
    /// <summary>
    /// Has a field for each kind of value a clone must handle: single references, a list, arrays of
    /// objects and components, plain numbers, and a reference to another component.
    /// </summary>
    private sealed class Holder : Behaviour
    {
        public GameObject? Inside;
        public GameObject? Outside;
        public List<GameObject> Items = new();
        public GameObject[] Packs = [];
        public Component[] Parts = [];
        public float[] Angles = [];
        public Holder? Partner;
        public float Speed;
    }

    [Fact]
    public void A_clone_is_independent_and_its_inner_references_point_into_the_clone()
    {
        var e = new Engine();
        var outside = e.CreateObject("Outside");
        var root = e.CreateObject("Stars");
        root.Transform.LocalPosition = new Vector3(1, 2, 0);
        var spark = e.CreateObject("Spark", root);
        var holder = root.AddComponent<Holder>();
        holder.Inside = spark;
        holder.Outside = outside;
        holder.Items.Add(spark);
        // The partner sits on the child, so the clone must find the matching component on the
        // copied child and not just the matching object.
        holder.Partner = spark.AddComponent<Holder>();
        holder.Packs = [spark, outside];
        holder.Parts = [holder.Partner];
        holder.Angles = [10f, 20f];
        holder.Speed = 3;

        var copy = root.Clone();
        var copyHolder = copy.GetComponent<Holder>()!;
        var copySpark = copy.Find("Spark")!;

        Assert.NotSame(root, copy);
        Assert.Equal(new Vector3(1, 2, 0), copy.Transform.LocalPosition);
        Assert.Same(copySpark, copyHolder.Inside);
        Assert.Same(outside, copyHolder.Outside);
        Assert.Same(copySpark, Assert.Single(copyHolder.Items));
        // The list itself must be new. If it were shared, clearing the copy's list at the end
        // would empty the original's too.
        Assert.NotSame(holder.Items, copyHolder.Items);
        Assert.Same(copySpark.GetComponent<Holder>(), copyHolder.Partner);
        Assert.Equal(3, copyHolder.Speed);
        // Arrays are remapped as lists are: inside the clone to the copy, outside it to the original.
        Assert.Equal<GameObject>([copySpark, outside], copyHolder.Packs);
        Assert.NotSame(holder.Packs, copyHolder.Packs);
        Assert.Same(copyHolder.Partner, Assert.Single(copyHolder.Parts));
        Assert.Equal([10f, 20f], copyHolder.Angles);
        Assert.NotSame(holder.Angles, copyHolder.Angles);

        // Changes the copy's position, child and list in turn, then checks that the original kept
        // its own.
        copy.Transform.LocalPosition = Vector3.Zero;
        copySpark.SetActive(false);
        copyHolder.Items.Clear();
        Assert.Equal(new Vector3(1, 2, 0), root.Transform.LocalPosition);
        Assert.True(spark.ActiveSelf);
        Assert.Single(holder.Items);
    }

    /// <summary>
    /// Being persistent is not copied with the rest: the clone is destroyed by the next scene load
    /// unless it is marked itself, while the template survives.
    /// </summary>
    [Fact]
    public void A_clone_of_a_persistent_template_belongs_to_the_scene()
    {
        var e = new Engine();
        e.SceneSource = new CodeScenes().Add("S", _ => { });
        var template = e.CreateObject("Stars");
        template.DontDestroyOnLoad();
        var copy = template.Clone();

        e.LoadSceneNow("S");

        Assert.True(copy.IsDestroyed);
        Assert.False(template.IsDestroyed);
    }
}
