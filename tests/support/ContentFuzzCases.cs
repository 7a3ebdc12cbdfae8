/*
 * Builds a repeatable stream of damaged content files for a fuzz run, and checks afterwards that
 * the buttons a player needs are still bound. Make draws from a single seeded generator and hands
 * it to one helper per family; each helper returns a FuzzCase holding the file to replace and its
 * new bytes, and writes nothing to disk. Picture and font damage is delegated to DamagedPictures
 * and DamagedFonts, while scene damage parses the scene JSON, edits the tree and serializes it
 * again. Tests can also damage a chosen scene object through SceneWithout and SceneRebinding.
 * MissingRequired reads a content folder's scenes and compares them with the Required table.
 */
using System.Text;
using System.Text.Json.Nodes;
using LittleBaker.Platform;

namespace LittleBaker.Testing;

/// <summary>
/// One damaged content folder for the content fuzz: the game's own content with one file replaced (or
/// removed), and the family of damage it belongs to.
/// </summary>
public sealed record FuzzCase(string Family, string Name, string File, byte[]? Bytes)
{
    /// <summary>
    /// Replaces the text a record would generate, so a failing case reads as one line without its
    /// bytes, such as: required children removed: "Canvas/BtnNext" removed (Scene3.scene.json).
    /// </summary>
    public override string ToString() => $"{Family}: {Name} ({File})";
}

/// <summary>A button the game cannot do without, as the scene files place and bind it.</summary>
public sealed record RequiredButton(string Scene, string Path, string Target, string Controller, string Method, string? Argument);

/// <summary>
/// The families of damage the content fuzz makes, each from a seed, so a run can be made again: pictures
/// whose references expand, embedded images that decode huge, styles spelled around the check, junk inside
/// the font's tables, scenes with a required child removed, and bindings changed. Special files (pipes,
/// devices, folders in place of files) are another family, built where files are opened.
/// </summary>
public static class ContentFuzzCases
{
    /// <summary>
    /// These labels become the Family of the cases made below, so a test can group or count cases
    /// by comparing with them.
    /// </summary>
    public const string ExpandingReferences = "expanding references", HugeImages = "huge embedded images", Styles = "styles spelled around",
        FontJunk = "junk inside font tables", ChildrenRemoved = "required children removed", BindingsChanged = "bindings changed",
        SpecialFiles = "special files";

    /// <summary>
    /// Holds seven names, but Make yields six families: the special files case has to come from the
    /// code that opens files.
    /// </summary>
    public static readonly string[] Families = [ExpandingReferences, HugeImages, Styles, FontJunk, ChildrenRemoved, BindingsChanged, SpecialFiles];

    /// <summary>Every button that is the only way on, with its binding: what no game that starts may be without.</summary>
    public static readonly RequiredButton[] Required =
    [
        new("Main_Menue", "Canvas/PrivacyPolicy/Panel/BtnOk", "Canvas/PrivacyPolicy", "PrivacyPolicy", "Privacy_Ok", null),
        new("Main_Menue", "Canvas/btnPlay", "Controller", "MainMenue", "Btn_Click", "btnPlay"),
        new("Main_Menue", "Canvas/ParentsCorner/Window/Panel/BtnDone", "Canvas/ParentsCorner", "ParentsCorner", "Done_Click", null),
        .. "0123456789".Select(d => new RequiredButton("Launch", $"ParentalGate/Window/Panel/Key{d}", "ParentalGate", "ParentalGate", "Digit_Click", d.ToString())),
        new("Launch", "ParentalGate/Window/Panel/BtnClose", "ParentalGate", "ParentalGate", "Close_Click", null),
        new("SelectionScene", "Canvas/Window/BtnCake_1", "Controller", "SelectionScene", "BtnCake_Click", "cake1"),
        new("SelectionScene", "Canvas/Window/BtnCake_2", "Controller", "SelectionScene", "BtnCake_Click", "cake2"),
        new("SelectionScene", "Canvas/Window/BtnCake_3", "Controller", "SelectionScene", "BtnCake_Click", "cake3"),
        new("SelectionScene", "Canvas/BtnNext", "Controller", "SelectionScene", "BtnNext_Click", null),
        new("SelectionScene", "Canvas/BtnHome", "Controller", "SelectionScene", "BtnHome_Click", null),
        new("Scene3", "Canvas/BtnNext", "Controller", "Scene3", "BtnNext_Click", null),
        new("Scene4", "Canvas/BtnNext", "Controller", "Scene4", "BtnNext_Click", null),
        new("Scene5", "Canvas/BtnNext", "Controller", "Scene5", "BtnNext_Click", null),
        new("Scene8", "Canvas/BtnNext", "Controller", "Scene8", "BtnNext_Click", null),
        new("Scene9", "Canvas/BtnCandle", "Controller", "Scene9", "BtnCandle_Click", null),
        new("Scene9", "Canvas/BtnFloral", "Controller", "Scene9", "BtnFloral_Click", null),
        new("Scene9", "Canvas/BtnCartoon", "Controller", "Scene9", "BtnCartoon_Click", null),
        new("Scene9", "Canvas/BtnNext", "Controller", "Scene9", "BtnNext_Click", null),
        new("Scene9", "Canvas/BtnHome", "Controller", "Scene9", "Btn_Click", "btnHome"),
        new("Scene9", "Canvas/BtnReplay", "Controller", "Scene9", "Btn_Click", "btnReplay"),
    ];

    /// <summary>
    /// File stems, to which Scene adds ".scene.json". The list is wider than the scenes named in
    /// Required: LoadingScene, Scene6 and Scene7 have no required button but can still be damaged.
    /// </summary>
    private static readonly string[] GameScenes = ["Launch", "Main_Menue", "SelectionScene", "LoadingScene", "Scene3", "Scene4", "Scene5", "Scene6", "Scene7", "Scene8", "Scene9"];

    /// <summary><paramref name="perFamily"/> cases of each family, made from <paramref name="seed"/>.</summary>
    public static IEnumerable<FuzzCase> Make(ulong seed, int perFamily)
    {
        // This is an iterator, so nothing runs until it is enumerated, and each enumeration starts
        // again from the seed. All helpers share this generator, so one extra or missing draw in
        // any of them changes every later case for the same seed. Raising perFamily only adds
        // cases at the end.
        var random = new XorShiftRandom(seed);
        string root = ContentRoot.Find();
        // The order in which the file system lists files is not fixed, so the names are sorted
        // ordinally; otherwise the same seed could pick other pictures on another machine.
        var pictures = Directory.GetFiles(Path.Combine(root, "art"), "*.svg").Select(p => "art/" + Path.GetFileName(p)).Order(StringComparer.Ordinal).ToArray();
        // Read once and shared by all rounds. That works because the DamagedFonts methods used to
        // damage it change a clone, so damage does not build up from case to case.
        byte[] font = DamagedFonts.GameFont();
        for (int i = 0; i < perFamily; i++)
        {
            // The three picture cases of a round replace this same file. Range leaves out its
            // upper bound, which is why a length can be passed as it stands here and below.
            string picture = pictures[random.Range(0, pictures.Length)];
            yield return Expanding(random, picture);
            yield return Huge(random, picture);
            yield return Style(random, picture);
            yield return Font(random, font);
            yield return Removed(random, root);
            yield return Rebound(random, root);
        }
        // Special files: made where files are opened, and added here by those who open them.
    }

    /// <summary>
    /// Replaces the whole picture with the given SVG text, as UTF-8 without a byte order mark;
    /// nothing of the game's own drawing is kept.
    /// </summary>
    private static FuzzCase Picture(string family, string name, string file, string svg) => new(family, name, file, Encoding.UTF8.GetBytes(svg));

    private static FuzzCase Expanding(IRandom r, string file)
    {
        // Draws 0 to 5, and both 4 and 5 fall to the default, so random graphs come up twice as
        // often as any other kind.
        switch (r.Range(0, 6))
        {
            case 0:
            {
                // From 4 to 30 levels: 4 draws 16 dots, while 30 asks for 2^30, over a billion, so
                // the range runs from harmless to impossible to draw.
                int levels = r.Range(4, 31);
                return Picture(ExpandingReferences, $"uses doubling {levels} deep", file, DamagedPictures.Doubling(levels));
            }
            case 1:
            {
                // Each pattern fills two shapes with the one before, so the work doubles per level
                // here too, but through fill references instead of use elements.
                int levels = r.Range(4, 31);
                return Picture(ExpandingReferences, $"patterns nested {levels} deep", file, DamagedPictures.PatternChain(levels));
            }
            case 2:
            {
                // The product is what counts: 399 shapes on 2999 corners comes to about 1.2
                // million circles, though neither number is large alone.
                int shapes = r.Range(1, 400), corners = r.Range(1, 3000);
                return Picture(ExpandingReferences, $"a marker of {shapes} shapes on {corners} corners", file, DamagedPictures.Markers(shapes, corners));
            }
            case 3:
                return Picture(ExpandingReferences, "a use inside what it uses", file, DamagedPictures.SelfUse());
            default:
                return RandomGraph(r, file);
        }
    }

    /// <summary>Groups that use each other at random, loops and all.</summary>
    private static FuzzCase RandomGraph(IRandom r, string file)
    {
        int groups = r.Range(2, 40);
        var svg = new StringBuilder("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"200\" height=\"200\"><defs>");
        for (int g = 0; g < groups; g++)
        {
            svg.Append($"<g id=\"g{g}\"><rect width=\"{r.Range(1, 50)}\" height=\"{r.Range(1, 50)}\" fill=\"#7ED9B8\"/>");
            // Up to four uses per group, so a group may also be a dead end with only its
            // rectangle.
            int uses = r.Range(0, 5);
            for (int u = 0; u < uses; u++)
            {
                // Mostly earlier groups, now and then a later one: a loop when it leads back.
                int target = r.NextFloat() < 0.9f && g > 0 ? r.Range(0, g) : r.Range(0, groups);
                // The target may be the group itself or a later one, which need not lead back. For
                // group 0 the test g > 0 fails, so its target comes from all groups, but the float
                // has been drawn by then and the sequence of draws stays the same.
                svg.Append($"<use href=\"#g{target}\" x=\"{r.Range(0, 20)}\"/>");
            }
            svg.Append("</g>");
        }
        // Only the last group is drawn from outside the defs, so groups it does not reach,
        // directly or through others, are defined but never used.
        svg.Append($"</defs><use href=\"#g{groups - 1}\"/></svg>");
        return Picture(ExpandingReferences, $"{groups} groups using each other", file, svg.ToString());
    }

    private static FuzzCase Huge(IRandom r, string file)
    {
        string[] kinds = ["png", "jpeg", "gif", "webp"];
        // Sides go up to 59999. The header made by PngHeader declares four 8-bit channels, so the
        // largest would decode to about 14.4 GB from a file of a few kilobytes.
        uint w = (uint)r.Range(1, 60000), h = (uint)r.Range(1, 60000);
        // About a third of the cases get sides of at most 4499 instead, some 81 MB decoded at the
        // largest, so that sizes nearer to ordinary ones are tried too. The first pair has been
        // drawn either way.
        if (r.NextFloat() < 0.3f) (w, h) = ((uint)r.Range(1, 4500), (uint)r.Range(1, 4500));
        // The bytes are a PNG header whatever is drawn here, so "jpeg", "gif" and "webp" give a
        // declared type that disagrees with the data.
        string declared = kinds[r.Range(0, kinds.Length)];
        string element = r.NextFloat() < 0.8f ? "image" : "feImage";
        var image = DamagedPictures.PngHeader(w, h, padding: r.Range(0, 2000));
        string svg = DamagedPictures.Embedding(image, declared, element);
        int uses = r.Range(0, 4);
        if (uses > 0)
        {
            // Plain text replacement is enough because Embedding writes this element once, and
            // base64 text cannot contain "<". The id must be added before the uses below can refer
            // to it.
            svg = svg.Replace($"<{element} ", $"<{element} id=\"big\" ");
            svg = svg.Replace("</svg>", string.Concat(Enumerable.Repeat("<use href=\"#big\"/>", uses)) + "</svg>");
        }
        // The count includes the element itself: three added uses are reported as "used 4 times".
        return Picture(HugeImages, $"a {w} x {h} PNG as {declared} in <{element}>, used {uses + 1} times", file, svg);
    }

    /// <summary>
    /// There are just two texts here, so cases of this family differ only in which of them is used
    /// and which picture it replaces.
    /// </summary>
    private static FuzzCase Style(IRandom r, string file) => r.Range(0, 2) == 0
        ? Picture(Styles, "an import behind an escape", file, DamagedPictures.EscapedImport())
        : Picture(Styles, "a web fill behind an escape", file, DamagedPictures.EscapedUrl());

    private static FuzzCase Font(IRandom r, byte[] font)
    {
        // The font must have each of these tables, since DamagedFonts.Table throws for a tag it
        // cannot find.
        string[] tables = ["glyf", "loca", "cmap", "hmtx", "hhea", "maxp", "head", "GPOS", "GSUB", "post", "OS/2", "name"];
        string[] characters = ["8", "O", "K", "a", "e", " ", "+", "!"];
        switch (r.Range(0, 4))
        {
            case 0:
            {
                string tag = tables[r.Range(0, tables.Length)];
                var (_, length) = DamagedFonts.Table(font, tag);
                int from = r.NextFloat() < 0.3f ? 0 : r.Range(0, length);
                // The count may reach past the table's end, and WithJunk cuts it off there so that
                // neighbouring tables stay intact. In a table of 100 bytes, from 40 with count 100
                // changes bytes 40 to 99, although the case name still says 100.
                int count = r.NextFloat() < 0.5f ? length : r.Range(1, 64);
                return new(FontJunk, $"\"{tag}\" junk from byte {from}, {count} bytes", DamagedFonts.File, DamagedFonts.WithJunk(font, tag, r, from, count));
            }
            case 1:
                // The new offsets are sorted and stay below the length of the glyf table, so no
                // glyph gets a negative length, but characters now point at arbitrary pieces of
                // outline.
                return new(FontJunk, "the glyph index shuffled in order", DamagedFonts.File, DamagedFonts.WithShuffledIndex(font, r));
            default:
            {
                char c = characters[r.Range(0, characters.Length)][0];
                // Only the chosen arm is evaluated, so the number of draws depends on the kind.
                // The result is a delegate that WithGlyph runs later on the glyph's bytes; the
                // "random bytes" arm makes its draws only then, one per byte.
                var (name, change) = r.Range(0, 6) switch
                {
                    0 => ("a box of random size", DamagedFonts.Box((short)r.Range(-32768, 32768), (short)r.Range(-32768, 32768), (short)r.Range(-32768, 32768), (short)r.Range(-32768, 32768))),
                    1 => ("random contours", DamagedFonts.Contours((short)r.Range(-5, 32768))),
                    2 => ("random instructions", DamagedFonts.Instructions((ushort)r.Range(0, 65536))),
                    3 => ("composed of itself", DamagedFonts.ComposedOf(DamagedFonts.GlyphOf(font, c))),
                    4 => ("composed of a random glyph", DamagedFonts.ComposedOf(r.Range(0, 65536), (short)r.Range(-3000, 3000), (short)r.Range(-3000, 3000))),
                    _ => ("random bytes", (DamagedFonts.GlyphChange)(g => { for (int i = 0; i < g.Length; i++) g[i] = (byte)r.Range(0, 256); })),
                };
                // A space usually has little or no outline, while ComposedOf writes two bytes at
                // offset 16 and so needs at least 18. With a shorter glyph the write would throw,
                // so the change goes to "8" instead.
                if (c == ' ' && DamagedFonts.GlyphBytes((byte[])font.Clone(), DamagedFonts.GlyphOf(font, c)).Length < 18) c = '8';
                return new(FontJunk, $"the glyph of \"{c}\": {name}", DamagedFonts.File, DamagedFonts.WithGlyph(font, c, change));
            }
        }
    }

    // ---- scene files ----

    /// <summary>The game's scene file without the object at <paramref name="path"/>.</summary>
    public static byte[] SceneWithout(string scene, string path)
    {
        // The path must exist, or First throws. Removing the node takes its children with it, and
        // the file on disk is untouched because the tree is parsed afresh for each call.
        var json = Scene(ContentRoot.Find(), scene);
        var (_, node, siblings) = Objects(json).First(o => o.Path == path);
        siblings.Remove(node);
        return Encoding.UTF8.GetBytes(json.ToJsonString());
    }

    /// <summary>The game's scene file with one key of the binding of the button at <paramref name="path"/> changed.</summary>
    public static byte[] SceneRebinding(string scene, string path, string key, string value)
    {
        var json = Scene(ContentRoot.Find(), scene);
        var (_, node, _) = Objects(json).First(o => o.Path == path);
        // Sets the key whether or not the binding already has it. The object must have a Button
        // with an onClick, or this line throws.
        node["components"]!.AsArray().First(c => (string?)c!["type"] == "Button")!["onClick"]![key] = value;
        return Encoding.UTF8.GetBytes(json.ToJsonString());
    }

    /// <summary>
    /// Parses the file anew on each call, so a caller may edit the tree freely without affecting
    /// the next case.
    /// </summary>
    private static JsonNode Scene(string root, string scene) => JsonNode.Parse(System.IO.File.ReadAllText(Path.Combine(root, scene + ".scene.json")))!;

    private static FuzzCase SceneCase(string family, string name, string scene, JsonNode json) =>
        new(family, name, scene + ".scene.json", Encoding.UTF8.GetBytes(json.ToJsonString()));

    /// <summary>Every object of a scene with its path, in file order.</summary>
    private static List<(string Path, JsonObject Node, JsonArray Siblings)> Objects(JsonNode scene)
    {
        // Walks depth first, parents before children, giving paths such as "Canvas" and then
        // "Canvas/BtnNext". The containing array is kept beside each node so that callers can
        // remove the node from it. Siblings with the same name give the same path twice, and
        // callers settle that themselves with First, Single or TryAdd.
        var found = new List<(string, JsonObject, JsonArray)>();
        void Walk(JsonArray list, string parent)
        {
            foreach (var o in list)
            {
                var node = o!.AsObject();
                string path = parent.Length == 0 ? (string)node["name"]! : $"{parent}/{(string)node["name"]!}";
                found.Add((path, node, list));
                if (node["children"] is JsonArray children) Walk(children, path);
            }
        }
        Walk(scene["objects"]!.AsArray(), "");
        return found;
    }

    private static FuzzCase Removed(IRandom r, string root)
    {
        // Half the time a button the game needs, else any object or component at all.
        if (r.NextFloat() < 0.5f)
        {
            var need = Required[r.Range(0, Required.Length)];
            var json = Scene(root, need.Scene);
            // Single makes the Required table check itself against the game's scenes: if a button
            // was renamed, moved or duplicated there, this throws instead of damaging the wrong
            // object.
            var (_, node, siblings) = Objects(json).Single(o => o.Path == need.Path);
            if (r.NextFloat() < 0.5f)
            {
                siblings.Remove(node);
                return SceneCase(ChildrenRemoved, $"\"{need.Path}\" removed", need.Scene, json);
            }
            var components = node["components"]!.AsArray();
            // The object stays in place without its Button, which differs from a missing object:
            // its path can still be found, but nothing is bound to it.
            components.Remove(components.Single(c => (string?)c!["type"] == "Button"));
            return SceneCase(ChildrenRemoved, $"the Button of \"{need.Path}\" removed", need.Scene, json);
        }
        string scene = GameScenes[r.Range(0, GameScenes.Length)];
        var any = Scene(root, scene);
        var objects = Objects(any);
        var (path, picked, list) = objects[r.Range(0, objects.Count)];
        // An object without components is removed whole. The count is tested before the draw, so
        // such an object uses up one random number fewer.
        if (picked["components"] is JsonArray comps && comps.Count > 0 && r.NextFloat() < 0.5f)
        {
            var component = comps[r.Range(0, comps.Count)]!;
            string type = (string?)component["type"] ?? "?";
            comps.Remove(component);
            return SceneCase(ChildrenRemoved, $"the {type} of \"{path}\" removed", scene, any);
        }
        // This may take a whole branch, such as a Canvas with the required buttons under it, or
        // something no button depends on.
        list.Remove(picked);
        return SceneCase(ChildrenRemoved, $"\"{path}\" removed", scene, any);
    }

    /// <summary>
    /// Names are drawn without regard to the controller on the button's target, so a binding may
    /// name a method that its target does not have.
    /// </summary>
    private static readonly string[] Operations =
    [
        "Open", "Show", "Start", "Awake", "Privacy_Ok", "GoToPrivacyLink", "Btn_Click", "BtnSetting_Click", "PrivacyPolicy", "OnSoundBtnClick",
        "BtnParents_Click", "Done_Click", "Kiosk_Click", "TapToPlace_Click", "KeepSound_Click", "Digit_Click", "Close_Click", "BtnCake_Click",
        "BtnNext_Click", "BtnHome_Click", "BtnCandle_Click", "ShowAllButtons", "KeepState", "Play_BtnClick", "HideAdmobBannerAd", "ShowTessloAd", "Quit",
    ];

    /// <summary>
    /// Mixes arguments that appear in Required with others that do not, such as "cake4", "x" and
    /// the empty string.
    /// </summary>
    private static readonly string[] Arguments = ["btnPlay", "btnMoreGame", "btnRateus", "btnHome", "btnReplay", "cake1", "cake2", "cake3", "cake4", "0", "5", "9", "", "x"];

    private static FuzzCase Rebound(IRandom r, string root)
    {
        string scene = GameScenes[r.Range(0, GameScenes.Length)];
        var json = Scene(root, scene);
        var objects = Objects(json);
        var buttons = objects.Where(o => o.Node["components"] is JsonArray c && c.Any(x => (string?)x!["type"] == "Button" && x["onClick"] is not null)).ToList();
        // A scene without a bound button cannot be used, so another is drawn from the same
        // generator and the run stays repeatable. This ends only because some game scene has a
        // bound button.
        if (buttons.Count == 0) return Rebound(r, root);
        var (path, node, _) = buttons[r.Range(0, buttons.Count)];
        var binding = node["components"]!.AsArray().First(x => (string?)x!["type"] == "Button")!["onClick"]!.AsObject();
        // A change can leave the binding as it was, when the drawn value equals the present one or
        // there is no argument to remove, so a case of this family is not certain to differ in
        // meaning from the game's own scene.
        switch (r.Range(0, 4))
        {
            case 0:
                binding["method"] = Operations[r.Range(0, Operations.Length)];
                break;
            case 1:
                binding["argument"] = Arguments[r.Range(0, Arguments.Length)];
                break;
            case 2:
                binding.Remove("argument");
                break;
            default:
                binding["target"] = objects[r.Range(0, objects.Count)].Path;
                break;
        }
        // The name carries the binding after the change, so a failure shows what the button was
        // bound to.
        return SceneCase(BindingsChanged, $"\"{path}\" bound to {binding.ToJsonString()}", scene, json);
    }

    /// <summary>
    /// The buttons the game needs that a started content folder lacks, read from its scene files alone: a
    /// fuzz case that starts must have none.
    /// </summary>
    public static IReadOnlyList<string> MissingRequired(string contentRoot)
    {
        var missing = new List<string>();
        foreach (var group in Required.GroupBy(b => b.Scene))
        {
            // Reads from the folder passed in, not the game's own content. Grouping by scene means
            // each file is parsed once. A missing or unreadable scene file throws here, so call
            // this for a folder that has started.
            var json = Scene(contentRoot, group.Key);
            var objects = new Dictionary<string, JsonObject>(StringComparer.Ordinal);
            // When two objects share a path, the first in file order counts and the later one is
            // ignored.
            foreach (var (path, node, _) in Objects(json)) objects.TryAdd(path, node);
            foreach (var need in group)
            {
                // The whole chain must hold: the object exists, one of its Buttons has exactly
                // this target, method and argument, and the target is in the same scene with the
                // named controller. A null Argument matches only a binding without one, so
                // BtnCake_1 bound with "cake2" counts as missing, and so does Privacy_Ok with any
                // argument added.
                bool bound = objects.TryGetValue(need.Path, out var button)
                    && button["components"] is JsonArray components
                    && components.Any(c => (string?)c!["type"] == "Button" && c["onClick"] is JsonObject on
                        && (string?)on["target"] == need.Target && (string?)on["method"] == need.Method && (string?)on["argument"] == need.Argument)
                    && objects.TryGetValue(need.Target, out var target)
                    && target["components"] is JsonArray targetComponents && targetComponents.Any(c => (string?)c!["type"] == need.Controller);
                if (!bound) missing.Add($"{need.Scene}: {need.Path}");
            }
        }
        return missing;
    }
}
