/*
 * Starts the game again and again with one content file damaged, and checks that start-up ends in
 * a message instead of an exception. A case goes from a row of Damaged to AssertRefused, which has
 * ContentWith build a content folder under _folder and passes it to Start; Start waits for
 * GameStart.Begin and returns its result. Other tests start the untouched content, alone or with a
 * damaged settings file of the player, or hand generated cases to ContentFuzzRun. xUnit makes a
 * new instance for each case, so _folder and _log belong to one case, and Dispose removes the
 * folder afterwards.
 */
using System.Text;
using LittleBaker.Platform;
using LittleBaker.Testing;

namespace LittleBaker.Desktop.Tests;

/// <summary>
/// Damaged content of every kind run through the game's real start-up (<see cref="GameStart.Begin"/>, what
/// the window waits for before any scene shows): each gives a clear message naming the file, and never an
/// exception that escaped the checks. The content folder is the game's own, with one file replaced.
/// </summary>
public sealed class ContentFuzzTests : IDisposable
{
    /// <summary>
    /// The linked content, the player's data and the pictures of a case all go under here, which
    /// lets Dispose clear up with one recursive delete.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("lb-fuzz-").FullName;
    /// <summary>
    /// Start-up and the rasterizer both write here; only the test of the player's settings file
    /// reads the entries back.
    /// </summary>
    private readonly RecordingLog _log = new();

    public void Dispose() => Directory.Delete(_folder, true);

    /// <summary>
    /// Found beside the game's assembly, so a scenes folder must already lie there before a test
    /// can run.
    /// </summary>
    private static string GameContent => Path.Combine(Path.GetDirectoryName(Window.GameRun.GameAssembly)!, "scenes");

    /// <summary>The game's content, linked file by file, with <paramref name="file"/> written afresh (or added).</summary>
    private string ContentWith(string file, byte[] bytes) => ContentFuzzRun.LinkContent(GameContent, Path.Combine(_folder, "scenes"), file, bytes);

    private GameStartResult Start(string contentRoot)
    {
        // Cases run one after another in the same process, so this comes before each start-up and
        // not once for the class.
        LittleBaker.Game.GameRun.StartFresh();
        // Only the content root differs between callers. The data and pictures folders stay inside
        // the case's own folder, so start-up is not pointed at those of the person running the
        // tests.
        var paths = new HostPaths(contentRoot, Path.Combine(_folder, "data"), Path.Combine(_folder, "pictures"));
        // Disposed on leaving the method, which is why Start waits for the end of start-up here
        // instead of returning the task: the rasterizer has to outlive the work that uses it.
        using var rasterizer = new SvgRasterizer(_log);
        var starting = GameStart.Begin(new LaunchOptions(), paths, _log, new SilentAudioBackend(), new SdlKeepAwake(), rasterizer);
        // Wait returns false when the time runs out, which becomes a failed assertion instead of a
        // hang. If the task has faulted, Wait throws, so an exception that escaped start-up fails
        // the test here, before any message is looked at.
        Assert.True(starting.Wait(TimeSpan.FromSeconds(30)), "start-up did not finish");
        return starting.Result;
    }

    /// <summary>
    /// The expected words tie the refusal to the damage that was done, so a case cannot pass
    /// because start-up stopped over something unrelated. Where a row gives the file's own name as
    /// the expected words, the reason is left open and only the naming is checked.
    /// </summary>
    private void AssertRefused(string file, byte[] bytes, string expected)
    {
        var result = Start(ContentWith(file, bytes));

        Assert.Null(result.Start);
        string problem = result.Problem ?? "";
        Assert.Contains(expected, problem);
        // Only the last part of the path is asked for: with "art/hand.svg" the message must
        // contain "hand.svg", whether or not it shows the folder.
        Assert.Contains(Path.GetFileName(file), problem);
        // A clear message, not an exception that got past the checks.
        Assert.DoesNotContain("Exception", problem);
        // Lines of a .NET stack trace begin with three spaces and "at", so this catches a trace
        // even where the word "Exception" is absent.
        Assert.DoesNotContain("   at ", problem);
    }

    /// <summary>
    /// GetBytes adds no byte order mark, so the file begins with the text's first character.
    /// </summary>
    private static byte[] Text(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Keeps the first part of a real file, so its beginning is still genuine and the damage is the
    /// sudden end. The length is rounded down: half of 1001 bytes is 500. The tiny share used for
    /// MilkPoring.wav keeps 50 bytes of each million.
    /// </summary>
    private static byte[] Cut(string file, double share)
    {
        byte[] whole = File.ReadAllBytes(Path.Combine(GameContent, file));
        return whole[..(int)(whole.Length * share)];
    }

    /// <summary>
    /// Computed, not random, so a failure repeats exactly. The values run 0, 138, 25 and so on,
    /// stay within 0 to 250, and start over after 251 bytes; the largest product, 4095 * 7919,
    /// still fits an int.
    /// </summary>
    private static readonly byte[] Junk = Enumerable.Range(0, 4096).Select(i => (byte)(i * 7919 % 251)).ToArray();

    /// <summary>
    /// The closings are inserted where the openings end: for "&lt;g&gt;", "&lt;/g&gt;" and depth 2
    /// the openings fill 6 characters, and the closings go in at index 6, giving
    /// "&lt;g&gt;&lt;g&gt;&lt;/g&gt;&lt;/g&gt;". The result is balanced, so depth is the only thing
    /// wrong with it.
    /// </summary>
    private static string Nested(string open, string close, int depth) =>
        new StringBuilder().Insert(0, open, depth).Insert(open.Length * depth, close, depth).ToString();

    /// <summary>
    /// A row holds a label, the file to replace or add, a function that makes its bytes, and words
    /// the message must contain. Building the table runs none of the functions; each runs with its
    /// case. Rows that edit a real file, such as the scale set to 1e400 (the largest double is
    /// about 1.8e308), leave the rest intact, so the refusal has to come from that one change. If
    /// an edit's search text no longer occurs in the file, the file stays as it was and the case
    /// fails, with nothing left to refuse.
    /// </summary>
    public static TheoryData<string, string, Func<byte[]>, string> Damaged => new()
    {
        // Scene files, the launch scene and a step alike, and a scene that arrives later by being there.
        { "scene: truncated", "Scene3.scene.json", () => Cut("Scene3.scene.json", 0.5), "invalid JSON" },
        { "scene: junk", "Scene3.scene.json", () => Junk, "invalid JSON" },
        { "scene: empty", "Launch.scene.json", () => [], "invalid JSON" },
        { "scene: wrong types", "Scene3.scene.json", () => Text("{\"background\": 5, \"objects\": {\"name\": 1}}"), "Scene3.scene.json" },
        { "scene: deep nesting", "Scene3.scene.json", () => Text("{\"objects\": " + Nested("[", "]", 100_000) + "}"), "invalid JSON" },
        { "scene: extreme number", "Scene3.scene.json", () => Text(new System.Text.RegularExpressions.Regex("\"scale\": [0-9.]+").Replace(File.ReadAllText(Path.Combine(GameContent, "Scene3.scene.json")), "\"scale\": 1e400", 1)), "Scene3.scene.json" },
        { "scene: a new step that is broken", "Scene4.scene.json", () => Text("{\"objects\": [{\"name\": \"Bowl\", \"components\": [{\"type\": \"Nope\"}]}]}"), "unknown component type \"Nope\"" },
        { "scene: a field twice in another case", "Scene3.scene.json", () => Text(File.ReadAllText(Path.Combine(GameContent, "Scene3.scene.json")).Replace("\"SortingOrder\": 0", "\"SortingOrder\": 0, \"sortingOrder\": 1")), "is given twice" },

        // Pictures.
        { "picture: truncated", "art/flour_pack.svg", () => Cut("art/flour_pack.svg", 0.6), "is not well-formed XML" },
        { "picture: junk", "art/flour_pack.svg", () => Junk, "is not well-formed XML" },
        { "picture: empty", "art/hand.svg", () => [], "is not well-formed XML" },
        { "picture: wrong types", "art/hand.svg", () => Text("<svg width=\"wide\" height=\"tall\"/>"), "has no readable size" },
        { "picture: enormous view box", "art/hand.svg", () => Text("<svg viewBox=\"0 0 100000 100000\"/>"), "a picture may be at most 4096 px a side" },
        { "picture: deep nesting", "art/hand.svg", () => Text("<svg width=\"10\" height=\"10\">" + Nested("<g>", "</g>", 100_000) + "</svg>"), "nests elements more than 32 deep" },
        { "picture: a web image", "art/hand.svg", () => Text("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"><image href=\"http://127.0.0.1:9/x.png\"/></svg>"), "outside the picture" },
        { "picture: a file image", "art/ad_card.svg", () => Text("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"><image href=\"../../secret.png\"/></svg>"), "outside the picture" },
        { "picture: an entity bomb", "art/hand.svg", () => Text("<!DOCTYPE svg [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;\">]><svg width=\"1\" height=\"1\">&b;</svg>"), "has a DOCTYPE" },

        // Sounds.
        { "sound: truncated", "audio/MilkPoring.wav", () => Cut("audio/MilkPoring.wav", 0.00005), "is not a usable WAV file" },
        { "sound: junk", "audio/MilkPoring.wav", () => Junk, "not a RIFF/WAVE file" },
        { "sound: 7 bits a sample", "audio/SaltDroping.wav", () => Wav(bits: 7), "7-bit samples" },
        { "sound: no channels", "audio/ItemPick.wav", () => Wav(channels: 0), "zero channel count" },
        { "sound: a text file", "audio/Music.wav", () => Text("la la la"), "not a RIFF/WAVE file" },

        // The font.
        { "font: truncated", "fonts/Quicksand-Bold.ttf", () => Cut("fonts/Quicksand-Bold.ttf", 0.3), "is cut short or damaged" },
        { "font: junk", "fonts/Quicksand-Bold.ttf", () => Junk, "is not a TrueType or OpenType font" },
        { "font: empty", "fonts/Quicksand-Bold.ttf", () => [], "is not a TrueType or OpenType font" },
        { "font: a picture instead", "fonts/Quicksand-Bold.ttf", () => File.ReadAllBytes(Path.Combine(GameContent, "art/hand.svg")), "is not a TrueType or OpenType font" },
        // Junk inside the tables, the file whole on the outside.
        { "font: random outlines", DamagedFonts.File, () => DamagedFonts.WithJunk(DamagedFonts.GameFont(), "glyf", new XorShiftRandom(1)), "has a glyph" },
        { "font: its glyph index shuffled in order", DamagedFonts.File, () => DamagedFonts.WithShuffledIndex(DamagedFonts.GameFont(), new XorShiftRandom(2)), "glyph" },
        { "font: a glyph composed of itself", DamagedFonts.File, () => DamagedFonts.WithGlyph(DamagedFonts.GameFont(), '8', DamagedFonts.ComposedOf(DamagedFonts.GlyphOf(DamagedFonts.GameFont(), '8'))), "composed of itself" },
        { "font: a glyph larger than its em box", DamagedFonts.File, () => DamagedFonts.WithGlyph(DamagedFonts.GameFont(), 'O', DamagedFonts.Box(-4000, 0, 4000, 700)), "a glyph may be at most 2 em" },
        { "font: kerning that points outside its table", DamagedFonts.File, () => DamagedFonts.WithValue(DamagedFonts.GameFont(), "GPOS", 8, unchecked((short)0xFFF0)), "\"GPOS\" table" },

        // Pictures that explode when drawn.
        { "picture: uses doubling 24 deep", "art/hand.svg", () => Text(DamagedPictures.Doubling(24)), "expands to" },
        { "picture: patterns within patterns", "art/flour_pack.svg", () => Text(DamagedPictures.PatternChain(22)), "expands to" },
        { "picture: a use inside what it uses", "art/btn_play.svg", () => Text(DamagedPictures.SelfUse()), "drawing it would never end" },
        { "picture: a 25000 x 25000 PNG inside", "art/menu_bg.svg", () => Text(DamagedPictures.Embedding(DamagedPictures.PngHeader(25000, 25000, padding: 600_000))), "an embedded image of 25000 x 25000 pixels" },
        { "picture: an import behind an escape", "art/hand.svg", () => Text(DamagedPictures.EscapedImport()), "imports an external stylesheet" },
        { "picture: a web fill behind an escape", "art/hand.svg", () => Text(DamagedPictures.EscapedUrl()), "outside the picture" },

        // Scenes without what the game cannot do without, and bindings changed.
        { "scene: the note without its OK", "Main_Menue.scene.json", () => ContentFuzzCases.SceneWithout("Main_Menue", "Canvas/PrivacyPolicy/Panel/BtnOk"), "\"Canvas/PrivacyPolicy/Panel/BtnOk\" is missing" },
        { "scene: the gate without its 4", "Launch.scene.json", () => ContentFuzzCases.SceneWithout("Launch", "ParentalGate/Window/Panel/Key4"), "\"ParentalGate/Window/Panel/Key4\" is missing" },
        { "scene: the lock bound straight to the corner", "Main_Menue.scene.json", () => ContentFuzzCases.SceneRebinding("Main_Menue", "Canvas/Switches/btnParents", "method", "Open"), "is not an operation a button may call" },
        { "scene: Replay going home", "Scene9.scene.json", () => ContentFuzzCases.SceneRebinding("Scene9", "Canvas/BtnReplay", "argument", "btnHome"), "\"Canvas/BtnReplay\" is bound to Scene9.Btn_Click(\"btnHome\")" },

        // Special files in place of content (a pipe, a device, a folder) are their own family, with the code that opens files.

        // One problem, one line.
        { "sound: a header that claims 2 GB", "audio/BtnClick.wav", () => ClaimingData(File.ReadAllBytes(Path.Combine(GameContent, "audio/BtnClick.wav")), 0x80000000), "its \"data\" chunk says it holds 2048 MB" },
        { "schema: a reference to nothing", "scene.schema.json", () => Text(new System.Text.RegularExpressions.Regex("\"\\$ref\": \"[^\"]*\"").Replace(File.ReadAllText(Path.Combine(GameContent, "scene.schema.json")), "\"$ref\": \"#/definitions/nothingHere\"", 1)), "points at nothing in the schema" },

        // The game's settings and layers.
        { "settings: truncated", "settings.json", () => Cut("settings.json", 0.5), "settings.json cannot be read" },
        { "settings: junk", "settings.json", () => Junk, "settings.json cannot be read" },
        { "settings: wrong root", "settings.json", () => Text("[1, 2]"), "settings.json cannot be read" },
        { "settings: Ads of the wrong type", "settings.json", () => Text("{\"Ads\": 5}"), "\"Ads\" must be the string" },
        { "settings: an unknown Ads mode", "settings.json", () => Text("{\"Ads\": \"loud\"}"), "\"Ads\" is \"loud\"" },
        { "layers: junk", "layers.json", () => Junk, "layers.json cannot be read" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void DamagedContentIsRefusedWithAMessageThatNamesTheFile(string what, string file, Func<byte[]> bytes, string expected)
    {
        // The label serves the case's display name, where xUnit prints the arguments; the discard
        // counts as a use of the parameter.
        _ = what;
        AssertRefused(file, bytes(), expected);
    }

    [Fact]
    public void APictureIsToldOnceNotAgainUnderEverySceneThatShowsIt()
    {
        // This drawing is refused for how far it expands, as in the table above, but here the
        // number of reports matters and not their wording.
        var result = Start(ContentWith("art/btn_next.svg", Text(DamagedPictures.Doubling(24))));

        Assert.Null(result.Start);
        var lines = (result.Problem ?? "").Split('\n');
        // Fails on no matching line as well as on two, so the picture must be reported, and
        // reported once.
        Assert.Single(lines, l => l.Contains("btn_next.svg", StringComparison.Ordinal));
    }

    /// <summary>
    /// A few cases of each family of damage, made from a seed, through the start-up: each is refused with
    /// its file named, or starts with every button the game needs; none hangs or gets past the checks.
    /// The full run, thousands of cases, is bench/fuzz.
    /// </summary>
    [Fact]
    public void GeneratedDamageOfEveryFamilyIsRefusedOrHarmless()
    {
        // Given the untouched content folder; the damage comes with each case passed to Run.
        using var run = new ContentFuzzRun(GameContent);
        // Bad outcomes are collected instead of asserted one by one, so a single run lists them
        // all with their details.
        var bad = new List<string>();
        // The seed is fixed, which keeps the choice of cases the same from run to run; a changed
        // seed or count tests other damage.
        foreach (var fuzzCase in ContentFuzzCases.Make(seed: 20, perFamily: 2))
        {
            var (outcome, detail) = run.Run(fuzzCase, TimeSpan.FromSeconds(60));
            if (ContentFuzzRun.IsBad(outcome)) bad.Add($"{fuzzCase}: {outcome}: {detail}");
        }
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }

    /// <summary>
    /// The counterpart to the refusals: undamaged content has to get through the same Start, or a
    /// refusal would say little about the damage.
    /// </summary>
    [Fact]
    public void TheGamesOwnContentStarts()
    {
        var result = Start(GameContent);

        // The problem text is passed as the assertion's message, so a failure shows why the game
        // did not start.
        Assert.True(result.Start is not null, result.Problem);
    }

    /// <summary>
    /// JSON cut off in the middle, control characters, and well-formed JSON whose root is an array.
    /// The file shares its name with the content's settings.json, but damage to the player's one
    /// must not stop the game.
    /// </summary>
    [Theory]
    [InlineData("{\"format\": 1, \"ints\": {\"TOTAL_COINS\": ")]
    [InlineData("\u0000\u0001\u0002")]
    [InlineData("[]")]
    public void ADamagedSettingsFileOfThePlayersIsSetAsideWithOneLineAndTheGameStarts(string content)
    {
        // This has to be the data folder that Start passes to HostPaths, and it must exist first,
        // because WriteAllText creates no folders.
        Directory.CreateDirectory(Path.Combine(_folder, "data"));
        File.WriteAllText(Path.Combine(_folder, "data", "settings.json"), content);

        var result = Start(GameContent);

        Assert.True(result.Start is not null, result.Problem);
        // Exactly one entry may be at a level other than Info, so a second warning about the same
        // file fails the test too.
        var warning = Assert.Single(_log.Entries, e => e.Level != LogLevel.Info);
        Assert.Contains("settings.json", warning.Message);
    }

    /// <summary>The WAV file with its samples' chunk claiming <paramref name="size"/> bytes.</summary>
    private static byte[] ClaimingData(byte[] wav, uint size)
    {
        var copy = (byte[])wav.Clone();
        // ASCII decoding turns each byte into one character, with "?" for bytes above 127, so the
        // index in the string is also the offset in the file.
        int at = System.Text.Encoding.ASCII.GetString(copy).IndexOf("data", StringComparison.Ordinal);
        // The size field follows the four letters of the chunk's name. 0x80000000 is 2,147,483,648
        // bytes, the 2048 MB the message is expected to state, and one more than an int can hold,
        // hence the uint.
        BitConverter.GetBytes(size).CopyTo(copy, at + 4);
        return copy;
    }

    /// <summary>A WAV file whose format chunk says what the test asks, with a second of samples.</summary>
    private static byte[] Wav(int bits = 16, int channels = 1)
    {
        // Bits are rounded up to whole bytes: 7 bits give (7 + 7) / 8 = 1, and 16 give 2. With no
        // channels the product is 0, and Max lifts it to 1.
        int align = Math.Max(1, channels * ((bits + 7) / 8));
        var file = new MemoryStream();
        var w = new BinaryWriter(file);
        // The u8 literals are written as bare bytes; a string passed to BinaryWriter would get a
        // length in front and spoil the header.
        w.Write("RIFF"u8);
        // The RIFF size counts what follows it: 4 bytes for "WAVE", 24 for the format chunk with
        // its header, 8 for the data chunk's header, then the 8000 bytes of samples.
        w.Write(36 + 8000);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((ushort)1);
        w.Write((ushort)channels);
        w.Write(8000);
        w.Write(8000 * align);
        // Without channels the block size is written as 0, in keeping with the channel count,
        // although the byte rate above was worked out with 1.
        w.Write((ushort)(channels == 0 ? 0 : align));
        w.Write((ushort)bits);
        w.Write("data"u8);
        w.Write(8000);
        // As many bytes as both sizes above promise, so the format fields remain the only thing to
        // refuse. Both rows that use this method have an align of 1, for which 8000 bytes last one
        // second.
        w.Write(new byte[8000]);
        return file.ToArray();
    }
}
