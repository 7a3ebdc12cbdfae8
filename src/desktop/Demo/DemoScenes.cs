using System.Globalization;
using System.Numerics;
using System.Xml;
using LittleBaker.Platform;

namespace LittleBaker.Desktop.Demo;

/// <summary>
/// Scenes built in code until the scene files arrive: a small playable kitchen ("Demo") and the fixed
/// pictures the window tests look at. Every place below is in world units (the view is x -7.5..7.5,
/// y -5..5) or, under the canvas, in canvas units (x -750..750, y -500..500).
/// </summary>
public sealed class DemoSceneSource : ISceneSource
{
    public const string FirstScene = "Demo";
    public const string TestPattern = "TestPattern";
    public const string MaskTest = "MaskTest";
    public const string SoundTest = "SoundTest";

    /// <summary>Letterbox bars in the test scenes: a grey no picture uses.</summary>
    public static readonly Rgba TestBackground = new(0.25f, 0.25f, 0.25f);

    private readonly string _artFolder;
    private readonly string _chimePath;

    public DemoSceneSource(string contentRoot)
    {
        _artFolder = Path.Combine(contentRoot, "art");
        _chimePath = Path.Combine(AppContext.BaseDirectory, "Demo", "demo_chime.wav");
    }

    public bool TryBuild(string sceneName, Engine engine, out string? error)
    {
        error = null;
        switch (sceneName)
        {
            case FirstScene: BuildKitchen(engine); return true;
            case TestPattern: BuildTestPattern(engine); return true;
            case MaskTest: BuildMaskTest(engine); return true;
            case SoundTest: BuildSoundTest(engine); return true;
            default:
                error = $"there is no scene named \"{sceneName}\"";
                return false;
        }
    }

    private void BuildKitchen(Engine engine)
    {
        engine.Background = new Rgba(1f, 0.957f, 0.878f);
        WorldSprite(engine, "Background", "kitchen_bg", Vector3.Zero, layer: 0);
        var bowl = WorldSprite(engine, "BowlBack", "bowl_back", new Vector3(1.8f, -1.9f, 0f), layer: 1);
        WorldSprite(engine, "Flour", "flour_in_bowl", new Vector3(0f, 0.15f, 0f), layer: 1, order: 1, parent: bowl);
        WorldSprite(engine, "BowlFront", "bowl_front", new Vector3(0f, -0.55f, 0f), layer: 1, order: 2, parent: bowl);
        WorldSprite(engine, "Shadow", "shadow", new Vector3(-4.2f, -3.2f, 0f), layer: 1);
        var pack = WorldSprite(engine, "FlourPack", "flour_pack", new Vector3(-4.2f, -2.1f, 0f), layer: 2);
        WorldSprite(engine, "SugarPack", "sugar_pack", new Vector3(-1.9f, -2.2f, 0f), layer: 2);
        var hand = WorldSprite(engine, "Hand", "hand", new Vector3(-3.6f, -1.3f, 0f), layer: 3);
        hand.AddComponent<DemoPulse>();
        var star = WorldSprite(engine, "Star", "star", new Vector3(5.2f, 2.4f, 0f), layer: 3);
        star.Transform.SetUniformScale(2.5f);
        star.AddComponent<DemoTumble>();
        for (int i = 0; i < 6; i++)
        {
            var sparkle = WorldSprite(engine, "Sparkle", "sparkle", new Vector3(4.2f + 0.4f * i, 1.2f + 0.5f * MathF.Sin(i * 1.7f), 0f), layer: 3);
            sparkle.Transform.LocalAngleZ = 25f * i;
        }

        var canvas = Canvas(engine);
        UiImage(engine, canvas, "BarFrame", "progress_frame", new Vector3(0f, 420f, 0f));
        var fill = UiImage(engine, canvas, "BarFill", "progress_fill", new Vector3(0f, 420f, 0f));
        var label = UiText(engine, canvas, "Percent", "0%", new Vector3(0f, 340f, 0f), 56f, new Rgba(0.357f, 0.227f, 0.161f));
        var next = UiImage(engine, canvas, "BtnNext", "btn_next", new Vector3(620f, -370f, 0f));

        var controller = engine.CreateObject("Controller");
        var progress = controller.AddComponent<DemoProgress>();
        progress.Bar = fill;
        progress.Label = label;
        var play = controller.AddComponent<DemoPlay>();
        play.Item = pack;
        play.Bowl = bowl;
        play.Button = next;
        play.Sound = controller.AddComponent<AudioSource>();
        play.Chime = Chime();
    }

    /// <summary>
    /// The checker (red, green / blue, white quadrants) stretched over the whole view, with copies placed to
    /// show order across layers, a 90 degree turn, half alpha, a shear, a half-filled and a pressed image
    /// and a text. The window tests know these places.
    /// </summary>
    private void BuildTestPattern(Engine engine)
    {
        engine.Background = TestBackground;
        var back = WorldSprite(engine, "Backdrop", "demo_checker", Vector3.Zero, layer: 0);
        back.Transform.LocalScale = new Vector3(7.5f, 5f, 1f);

        // Over the white quadrant: B (a higher layer, a lower order) covers the right half of A.
        WorldSprite(engine, "A", "demo_checker", new Vector3(2f, -2.5f, 0f), layer: 1, order: 5);
        var b = WorldSprite(engine, "B", "demo_checker", new Vector3(3f, -2.5f, 0f), layer: 2, order: 0);
        b.Transform.LocalAngleZ = 90f;

        // Over the blue quadrant, at half alpha.
        var c = WorldSprite(engine, "C", "demo_checker", new Vector3(-2f, -2.5f, 0f), layer: 1);
        c.GetComponent<DemoSprite>()!.Color = new Rgba(1f, 1f, 1f, 0.5f);

        // Over the red quadrant: turned 45 degrees inside a parent stretched twice as wide, so a sheared diamond.
        var stretch = engine.CreateObject("Stretch");
        stretch.Transform.LocalPosition = new Vector3(-3.75f, 2.5f, 0f);
        stretch.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        var d = WorldSprite(engine, "D", "demo_checker", Vector3.Zero, layer: 1, parent: stretch);
        d.Transform.LocalAngleZ = 45f;

        var canvas = Canvas(engine);
        // Over the green quadrant: the left half of the checker.
        UiImage(engine, canvas, "Half", "demo_checker", new Vector3(375f, 250f, 0f)).Fill = 0.5f;
        // Over the blue quadrant: a held button.
        UiImage(engine, canvas, "Held", "demo_checker", new Vector3(-550f, -250f, 0f)).Pressed = true;
        UiText(engine, canvas, "Label", "Bake!", new Vector3(375f, -420f, 0f), 90f, Rgba.Black);
    }

    /// <summary>
    /// Over the red quadrant a checker hidden inside a circle mask; over the white one a checker shown only
    /// inside another. Both checkers are 3 x 3 units, the circles 2 units across, at the quadrants' centres.
    /// </summary>
    private void BuildMaskTest(Engine engine)
    {
        engine.Background = TestBackground;
        var back = WorldSprite(engine, "Backdrop", "demo_checker", Vector3.Zero, layer: 0);
        back.Transform.LocalScale = new Vector3(7.5f, 5f, 1f);
        foreach (var (place, interaction) in new[]
                 {
                     (new Vector3(-3.75f, 2.5f, 0f), MaskInteraction.VisibleOutsideMask),
                     (new Vector3(3.75f, -2.5f, 0f), MaskInteraction.VisibleInsideMask),
                 })
        {
            var mask = engine.CreateObject("Mask");
            mask.Transform.LocalPosition = place;
            mask.AddComponent<DemoMask>().Sprite = Art("mask_circle");
            var masked = WorldSprite(engine, "Masked", "demo_checker", place, layer: 1);
            masked.Transform.SetUniformScale(1.5f);
            masked.GetComponent<DemoSprite>()!.Mask = interaction;
        }
    }

    /// <summary>The test pattern with a chime ringing in a loop.</summary>
    private void BuildSoundTest(Engine engine)
    {
        BuildTestPattern(engine);
        var source = engine.CreateObject("Speaker").AddComponent<AudioSource>();
        source.Clip = Chime();
        source.Loop = true;
        source.PlayOnStart = true;
    }

    private AudioClip Chime() => new("demo_chime", _chimePath, 0.7f);

    private GameObject WorldSprite(Engine engine, string name, string art, Vector3 place, int layer, int order = 0, GameObject? parent = null)
    {
        var go = engine.CreateObject(name, parent);
        go.Transform.LocalPosition = place;
        var sprite = go.AddComponent<DemoSprite>();
        sprite.Sprite = Art(art);
        sprite.Layer = layer;
        sprite.Order = order;
        return go;
    }

    private static GameObject Canvas(Engine engine)
    {
        var canvas = engine.CreateObject("Canvas");
        canvas.Transform.SetUniformScale(0.01f);
        return canvas;
    }

    private DemoImage UiImage(Engine engine, GameObject canvas, string name, string art, Vector3 place)
    {
        var go = engine.CreateObject(name, canvas);
        go.Transform.LocalPosition = place;
        var image = go.AddComponent<DemoImage>();
        image.Sprite = Art(art);
        image.Size = image.Sprite.Size * Sprite.PixelsPerUnit;
        return image;
    }

    private static DemoText UiText(Engine engine, GameObject canvas, string name, string text, Vector3 place, float size, Rgba colour)
    {
        var go = engine.CreateObject(name, canvas);
        go.Transform.LocalPosition = place;
        var label = go.AddComponent<DemoText>();
        label.Text = text;
        label.FontSize = size;
        label.Size = new Vector2(600f, size * 1.5f);
        label.Color = colour;
        return label;
    }

    /// <summary>A picture's size comes from its SVG header, one world unit per 100 px.</summary>
    private Sprite Art(string name)
    {
        string path = Path.Combine(_artFolder, name + ".svg");
        using var reader = XmlReader.Create(path, new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore });
        reader.MoveToContent();
        float width = float.Parse(reader.GetAttribute("width") ?? "100", CultureInfo.InvariantCulture);
        float height = float.Parse(reader.GetAttribute("height") ?? "100", CultureInfo.InvariantCulture);
        return new Sprite(name, path, width / Sprite.PixelsPerUnit, height / Sprite.PixelsPerUnit);
    }
}
