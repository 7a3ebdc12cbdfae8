/*
 * Checks how RenderListBuilder turns the engine's objects into the lists that are drawn: world
 * sprites, masks, mask edges and UI. The tests build a small scene, call Build directly or through
 * FrameDriver's Render, and compare names, order and values. World draws are sorted by layer, then
 * order, then place in the hierarchy, while the UI follows the hierarchy alone. One RenderList may
 * be filled again frame after frame, and the last test holds a running scene to no allocation at
 * all.
 */
using System.Numerics;

namespace LittleBaker.Platform.Tests.Rendering;

public class RenderListBuilderTests
{
    /// <summary>
    /// AddSprite names the sprite after its object, so these names tell which objects were drawn
    /// and in what order. Masks and mask edges hold the same kind of draw and can be read this way
    /// too.
    /// </summary>
    private static string[] Names(List<WorldDraw> draws)
    {
        var names = new string[draws.Count];
        for (int i = 0; i < draws.Count; i++) names[i] = draws[i].Sprite.Name;
        return names;
    }

    [Fact]
    public void World_draws_sort_by_layer_then_order_then_hierarchy()
    {
        // The order of this list is the drawing order, Back first.
        var engine = new Engine { SortingLayers = new SortingLayers(["Back", "Default", "Front"]) };
        var a = engine.AddSprite("a", layer: "Front");
        engine.AddSprite("b", order: 5);
        engine.AddSprite("c", layer: "Back");
        engine.AddSprite("d", order: -1);
        engine.AddSprite("e", a.GameObject, order: 5); // made after b, but stands before it in the hierarchy
        engine.AddSprite("f", layer: "Back");

        var list = engine.Render();

        // Back holds c and f, equal in order, so the hierarchy decides. Default holds d at -1,
        // then e and b, both at 5, where e comes first as a child of a. Front holds a. A child
        // does not take its parent's layer: e is drawn before a.
        Assert.Equal(["c", "f", "d", "e", "b", "a"], Names(list.World));
    }

    [Fact]
    public void Equal_keys_keep_hierarchy_order_in_every_frame()
    {
        var engine = new Engine { SortingLayers = new SortingLayers(["Default", "Front"]) };
        var rows = new GameObject[4];
        for (int r = 0; r < rows.Length; r++) rows[r] = engine.CreateObject($"row{r}");
        // Fill the rows out of order, with sprites of another layer in between, so a sort that ignores the
        // hierarchy would scramble the equal keys.
        for (int i = 0; i < 48; i++)
        {
            // i * 3 % 4 visits the rows as 0, 3, 2, 1 and round again.
            var row = rows[(i * 3) % rows.Length];
            engine.AddSprite($"s{i}", row, layer: i % 5 == 0 ? "Front" : "Default");
        }
        // Moves a filled row under another, so the hierarchy order differs from the order in which
        // the rows were made.
        rows[1].SetParent(rows[2]);

        var expected = new List<string>();
        // Works out the expected order without the builder: one walk of the hierarchy for each
        // layer. The sprites share order 0, so nothing else decides.
        foreach (var layer in new[] { "Default", "Front" })
            engine.ForEachObject(go =>
            {
                if (go.GetComponent<SpriteRenderer>() is { } r && r.SortingLayerName == layer) expected.Add(go.Name);
            });

        // The same list is used for the three frames, so draws left over from an earlier build
        // would show as extra names.
        var list = new RenderList();
        for (int frame = 0; frame < 3; frame++)
        {
            engine.Frames();
            RenderListBuilder.Build(engine, list);
            Assert.Equal(expected, Names(list.World));
        }
    }

    [Fact]
    public void Inactive_destroyed_disabled_and_empty_renderers_are_left_out_and_active_masks_listed()
    {
        var engine = new Engine();
        engine.AddSprite("shown");
        engine.AddSprite("off").GameObject.SetActive(false);
        var hiddenParent = engine.CreateObject("hiddenParent");
        // This object is active itself; its parent, switched off next, is what hides it.
        engine.AddSprite("underHidden", hiddenParent);
        hiddenParent.SetActive(false);
        engine.AddSprite("disabled").Enabled = false;
        engine.AddSprite("empty").Sprite = null;
        // No frame runs before the render, so a destroyed object must drop out at once.
        engine.AddSprite("gone").GameObject.Destroy();

        var bite = engine.CreateObject("bite");
        bite.Transform.LocalPosition = new Vector3(1f, 2f, 0f);
        bite.AddComponent<SpriteMask>().Sprite = FrameDriver.Picture("biteShape");
        var template = engine.CreateObject("template");
        template.AddComponent<SpriteMask>().Sprite = FrameDriver.Picture("templateShape");
        template.SetActive(false);
        var disabledMask = engine.CreateObject("disabledMask").AddComponent<SpriteMask>();
        disabledMask.Sprite = FrameDriver.Picture("disabledShape");
        disabledMask.Enabled = false;

        var list = engine.Render();

        Assert.Equal(["shown"], Names(list.World));
        Assert.Equal(["biteShape"], Names(list.Masks));
        Assert.Equal(new Vector2(1f, 2f), list.Masks[0].Transform.Translation);
        // The listed mask has no Edge sprite, so it adds nothing here.
        Assert.Empty(list.MaskEdges);
    }

    [Fact]
    public void A_mask_with_an_edge_lists_it_where_the_mask_is_and_a_picture_carries_the_colour_of_its_bitten_edge()
    {
        var engine = new Engine();
        var cake = engine.AddSprite("cake");
        cake.MaskInteraction = MaskInteraction.VisibleOutsideMask;
        cake.MaskEdgeColor = new Rgba(0.66f, 0.44f, 0.29f);
        engine.AddSprite("candle").MaskInteraction = MaskInteraction.VisibleOutsideMask;
        foreach (var (name, x, edged) in new[] { ("first", 1f, true), ("plain", 2f, false), ("second", 3f, true) })
        {
            var bite = engine.CreateObject(name);
            bite.Transform.LocalPosition = new Vector3(x, -1f, 0f);
            var mask = bite.AddComponent<SpriteMask>();
            mask.Sprite = FrameDriver.Picture(name + "Shape");
            if (edged) mask.Edge = FrameDriver.Picture(name + "Edge");
        }

        var list = engine.Render();

        Assert.Equal(["firstShape", "plainShape", "secondShape"], Names(list.Masks));
        // A mask without an edge leaves no gap, so positions in MaskEdges do not match positions
        // in Masks.
        Assert.Equal(["firstEdge", "secondEdge"], Names(list.MaskEdges));
        Assert.Equal([new Vector2(1f, -1f), new Vector2(3f, -1f)], list.MaskEdges.Select(e => e.Transform.Translation));
        Assert.Equal(new Rgba(0.66f, 0.44f, 0.29f), list.World.Single(d => d.Sprite.Name == "cake").EdgeColor);
        // Alpha 0 is how a draw says that its bitten edge has no colour.
        Assert.Equal(0f, list.World.Single(d => d.Sprite.Name == "candle").EdgeColor.A);

        // Clear has to empty the edges along with the other lists, or a reused list would show old
        // ones.
        list.Clear();
        Assert.Empty(list.MaskEdges);
    }

    [Fact]
    public void A_draw_carries_the_renderer_and_the_plane_part_of_its_world_matrix()
    {
        var engine = new Engine { Background = new Rgba(0.1f, 0.2f, 0.3f) };
        engine.Camera.Position = new Vector2(0.5f, -0.25f);
        var parent = engine.CreateObject("Oven");
        parent.Transform.LocalPosition = new Vector3(2f, 1f, 0f);
        parent.Transform.LocalAngleZ = 30f;
        // An uneven scale above a turned child skews it, so the draw needs the full matrix; a
        // place, an angle and a scale could not describe it.
        parent.Transform.LocalScale = new Vector3(2f, 0.5f, 1f);
        var renderer = engine.AddSprite("Door", parent, order: 3);
        renderer.Transform.LocalPosition = new Vector3(0.5f, -1f, 0f);
        renderer.Transform.LocalAngleZ = -70f;
        renderer.Color = new Rgba(1f, 0.5f, 0.5f, 0.6f);
        renderer.MaskInteraction = MaskInteraction.VisibleOutsideMask;

        var list = engine.Render();
        var draw = Assert.Single(list.World);

        // Three points that are not on one line settle a plane transform completely, so agreement
        // here means that the whole matrix is right.
        foreach (var corner in new[] { new Vector2(-0.5f, -0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, -0.5f) })
        {
            var expected = renderer.Transform.TransformPoint(new Vector3(corner, 0f));
            var actual = Vector2.Transform(corner, draw.Transform);
            Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), actual) < 1e-5f, $"{corner}: {expected} vs {actual}");
        }
        Assert.Equal(renderer.Color, draw.Color);
        Assert.Equal(MaskInteraction.VisibleOutsideMask, draw.Mask);
        Assert.Equal(3, draw.Order);
        Assert.Equal(engine.Background, list.Background);
        Assert.Equal(new Vector2(0.5f, -0.25f), list.CameraPosition);
        // The camera's half-height and aspect were left at their defaults, 5 and 1.5.
        Assert.Equal(5f, list.CameraHalfHeight);
        Assert.Equal(1.5f, list.CameraAspect);
    }

    [Fact]
    public void Ui_lists_images_and_labels_under_active_canvases_in_hierarchy_order()
    {
        var engine = new Engine();
        var canvas = engine.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.Transform.SetUniformScale(Canvas.UnitScale);

        var bar = engine.CreateObject("Bar", canvas);
        var barImage = bar.AddComponent<Image>();
        barImage.Sprite = FrameDriver.Picture("barEmpty", 4f, 0.5f);
        // The override is drawn in place of Sprite, as the name check below shows.
        barImage.OverrideSprite = FrameDriver.Picture("barFull", 4f, 0.5f);
        barImage.FillAmount = 0.25f;
        var counter = engine.CreateObject("Counter", bar);
        var label = counter.AddComponent<Label>();
        label.Text = "3";
        label.FontSize = 60f;
        // A label without text gives no draw.
        engine.CreateObject("Blank", canvas).AddComponent<Label>();
        // An image without a sprite is still listed, and carries its colour alone.
        engine.CreateObject("Plain", canvas).AddComponent<Image>().Color = Rgba.Black;
        var hidden = engine.CreateObject("Hidden", canvas);
        hidden.AddComponent<Image>();
        hidden.SetActive(false);
        // An image with no canvas above it is left out.
        engine.CreateObject("NoCanvas").AddComponent<Image>();
        var closedCanvas = engine.CreateObject("ClosedCanvas");
        closedCanvas.AddComponent<Canvas>();
        engine.CreateObject("InClosed", closedCanvas).AddComponent<Image>();
        closedCanvas.SetActive(false);

        var ui = engine.Render().Ui;

        // Bar, Counter and Plain. Counter is Bar's child and so comes before Plain.
        Assert.Equal(3, ui.Count);
        Assert.Equal((UiDrawKind.Image, "barFull", 0.25f), (ui[0].Kind, ui[0].Sprite?.Name, ui[0].FillAmount));
        // No size was set, so it comes from the 4 x 0.5 sprite at 100 canvas units to a world
        // unit.
        Assert.Equal(new Vector2(400f, 50f), ui[0].Size);
        Assert.Equal((UiDrawKind.Text, "3", 60f), (ui[1].Kind, ui[1].Text, ui[1].FontSize));
        Assert.Equal((UiDrawKind.Image, (Sprite?)null, Rgba.Black), (ui[2].Kind, ui[2].Sprite, ui[2].Color));
        Assert.Equal(Canvas.UnitScale, ui[0].Transform.M11, 6);
        Assert.Empty(engine.Render().World);
    }

    [Fact]
    public void Building_a_running_scene_allocates_nothing()
    {
        var engine = new Engine { SortingLayers = new SortingLayers(["Back", "Default", "Front"]) };
        // Mixed layers and orders give the sort real work in each build.
        for (int i = 0; i < 40; i++) engine.AddSprite($"s{i}", layer: (i % 3) switch { 0 => "Back", 1 => "Default", _ => "Front" }, order: i % 4);
        var emitterObject = engine.CreateObject("Stars");
        var emitter = emitterObject.AddComponent<ParticleEmitter>();
        emitter.Sprite = FrameDriver.Picture("star");
        emitter.Rate = 120f;
        emitter.Lifetime = new FloatRange(0.2f, 0.5f);
        emitter.Gravity = new Vector2(0f, -5f);
        emitter.Bursts = [new ParticleBurst(0f, 10)];
        emitter.Duration = 0.3f;
        var trail = engine.CreateObject("Trail").AddComponent<ParticleEmitter>();
        trail.Sprite = FrameDriver.Picture("dust");
        trail.SimulationSpace = SimulationSpace.World;
        trail.Rate = 60f;
        engine.CreateObject("Bite").AddComponent<SpriteMask>().Sprite = FrameDriver.Picture("bite");
        var canvas = engine.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.Transform.SetUniformScale(Canvas.UnitScale);
        var buttonObject = engine.CreateObject("Next", canvas);
        buttonObject.AddComponent<Image>().Sprite = FrameDriver.Picture("next", 1.2f, 1.2f);
        buttonObject.AddComponent<Button>();
        engine.CreateObject("Label", canvas).AddComponent<Label>().Text = "1";

        var list = new RenderList();
        // One frame as a game has it: the emitter moves, a finger acts, the engine ticks and the
        // list is rebuilt.
        void Frame(int i)
        {
            // A touch lasts 20 frames: begun at 0, moved from 1 to 18, ended at 19.
            var phase = (i % 20) switch { 0 => TouchPhase.Began, 19 => TouchPhase.Ended, _ => TouchPhase.Moved };
            emitterObject.Transform.LocalPosition = new Vector3(i % 7 * 0.1f, 0f, 0f);
            engine.Touch(phase, (i % 3) * 0.1f, 0f);
            RenderListBuilder.Build(engine, list);
        }
        // Two seconds of warm-up let lists reach their working size and put first-call costs
        // before the measuring.
        for (int i = 0; i < 120; i++) Frame(i);

        // This counts the current thread alone, so tests running on other threads do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Builds without ticking, so anything allocated here would be the builder's own.
        for (int i = 0; i < 120; i++) RenderListBuilder.Build(engine, list);
        long building = GC.GetAllocatedBytesForCurrentThread() - before;

        before = GC.GetAllocatedBytesForCurrentThread();
        // The warm-up stopped at i = 119, the end of a touch, so starting again at 0 begins a new
        // one in proper order.
        for (int i = 0; i < 120; i++) Frame(i);
        long running = GC.GetAllocatedBytesForCurrentThread() - before;

        // More than the 40 sprites means that particles were drawn too, so the zeros below come
        // from a scene at work.
        Assert.True(list.World.Count > 40);
        Assert.Equal(0, building);
        Assert.Equal(0, running);
    }
}
