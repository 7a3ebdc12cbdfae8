/*
 * Checks what SceneFileSource says about bad scenes and that such scenes build nothing. Validate
 * collects the problems without needing an engine, while TryBuild returns the same report as text
 * and Build throws it as an exception. Most cases name a fixture file made to be wrong in a known
 * way. RequiredButtonTests adds a rule that spans objects: a button must call the operation on the
 * very component that names it.
 */
namespace LittleBaker.Platform.Tests.Scenes;

public class SceneValidationTests
{
    private readonly SceneFileSource _source = Fixtures.Source();

    // One fixture file per kind of bad content, each with exactly that one problem.
    [Theory]
    [InlineData("BadJson", "", "", "invalid JSON at line 4")]
    [InlineData("BadSchema", "Table", "position", "at most 3")]
    [InlineData("BadBackground", "", "background", "expected a colour \"#RRGGBB\"")]
    [InlineData("DuplicateKey", "Table", "Counter.Count", "\"Count\" is given twice")]
    [InlineData("CaseDuplicateKey", "Table", "Counter.Count", "\"Count\" is given twice, as \"Count\" and \"count\"")]
    [InlineData("UnknownKey", "Table", "colour", "unknown key \"colour\"")]
    [InlineData("OutOfRange", "Table", "scale", "expected numbers within range, found 1e400")]
    [InlineData("UnknownComponent", "Table", "Tabel", "unknown component type \"Tabel\"")]
    [InlineData("UnknownField", "Table", "Shelf.Colour", "unknown field \"Colour\" on Shelf")]
    [InlineData("WrongType", "Table", "Counter.Count", "expected a whole number, found \"three\"")]
    [InlineData("BadEnum", "Table", "Counter.Flavour", "one of Vanilla, Chocolate, Strawberry")]
    [InlineData("MissingObject", "Hand", "Pointer.Target", "no object at path \"Table/Bowll\"")]
    [InlineData("AmbiguousPath", "Hand", "Pointer.Target", "\"Table/Bowl\" names more than one object")]
    [InlineData("MissingComponent", "Hand", "Pointer.Shelf", "object \"Table\" has no Shelf component")]
    [InlineData("MissingSprite", "Hand", "Picture.Image", "no picture art/nothing.svg")]
    [InlineData("SizelessSprite", "Hand", "Picture.Image", "art/sizeless.svg has no readable size")]
    [InlineData("MissingClip", "Hand", "Speaker.Clip", "no sound audio/nothing.wav")]
    [InlineData("BrokenClip", "Hand", "Speaker.Clip", "audio/broken.wav is not a usable WAV file")]
    [InlineData("UnknownLayer", "Table", "Shelf.Layer", "unknown sorting layer \"Floor\"")]
    [InlineData("UnwiredField", "Hand", "Pointer.Target", "unwired field")]
    [InlineData("RuntimeStateSet", "Hand", "Pointer.Current", "run-time state")]
    [InlineData("BindingTarget", "Next", "TapButton.OnClick", "no object at path \"Nowhere\"")]
    [InlineData("BindingOperation", "Next", "TapButton.OnClick", "no operation \"Go\" on \"Controller\"")]
    [InlineData("BindingNeedsNoArgument", "Next", "TapButton.OnClick", "is not a public void Add()")]
    [InlineData("BindingReturnsValue", "Next", "TapButton.OnClick", "is not a public void Total()")]
    [InlineData("BindingTakesNoString", "Next", "TapButton.OnClick", "is not a public void Reset(string)")]
    [InlineData("BindingNotForButtons", "Next", "TapButton.OnClick", "\"Clear\" of Counter on \"Controller\" is not an operation a button may call (its button operations: Add, Reset, Total)")]
    [InlineData("MissingChild", "Kitchen/Door", "Cupboard.Door", "\"Door\" has no child named \"Handle\"")]
    public void Reports_bad_content_with_file_object_and_field(string scene, string objectPath, string field, string message)
    {
        var report = _source.Validate(scene);

        // Single also guards against follow-on reports: one mistake in a file must not set off a
        // second problem elsewhere.
        var problem = Assert.Single(report.Problems);
        Assert.Equal($"{scene}.scene.json", problem.File);
        // The path is empty when the problem belongs to the scene as a whole, as with broken JSON
        // or a bad background.
        Assert.Equal(objectPath, problem.ObjectPath);
        // A component's field is written as "Shelf.Colour", while a key of the object itself, such
        // as "scale", stands alone.
        Assert.Equal(field, problem.Field);
        Assert.Contains(message, problem.Message);
        Assert.Contains(problem.ToString(), report.ToString());
    }

    [Theory]
    [InlineData("BadJson")]
    [InlineData("UnwiredField")]
    [InlineData("ManyProblems")]
    public void A_bad_file_builds_nothing(string scene)
    {
        // The engine starts empty, so any root object found later would be left over from a build
        // that failed halfway.
        var engine = new Engine();
        bool built = _source.TryBuild(scene, engine, out var error);

        Assert.False(built);
        Assert.Empty(engine.RootObjects);
        // The error is the full report, not just the first problem, so loading a scene tells as
        // much as validating it.
        Assert.Equal(_source.Validate(scene).ToString(), error);
        // The same engine is used again, so the throwing way in is also held to leaving nothing
        // behind.
        var thrown = Assert.Throws<SceneValidationException>(() => _source.Build(scene, engine));
        Assert.Empty(engine.RootObjects);
        Assert.NotEmpty(thrown.Problems);
    }

    [Fact]
    public void Reports_every_problem_of_a_file_at_once()
    {
        var found = _source.Validate("ManyProblems").Problems.Select(p => (p.ObjectPath, p.Field)).ToList();

        // Both sides are sorted, so the order of the problems is left open, while a missing, extra
        // or repeated one still fails.
        Assert.Equal(
            new[]
            {
                ("Table", "scale"),
                ("Table", "Tabel"),
                ("Table", "Shelf.Layer"),
                ("Table", "Shelf.Colour"),
                ("Table/Bowl", "Counter.Count"),
                ("Hand", "Pointer.Target"),
                ("Hand", "Picture.Image"),
                ("Next", "TapButton.OnClick"),
            }.Order(),
            found.Order());
    }

    [Fact]
    public void The_report_reads_one_problem_per_line()
    {
        var report = _source.Validate("MissingObject");
        // Fixes the whole layout: a heading with the singular "1 problem", then two spaces, the
        // file, the object, the field in brackets and the message.
        Assert.Equal(
            $"Scene \"MissingObject\" ({report.File}) has 1 problem:{Environment.NewLine}"
            + "  MissingObject.scene.json: Hand [Pointer.Target]: no object at path \"Table/Bowll\"",
            report.ToString());
    }

    [Fact]
    public void A_missing_scene_file_is_a_problem_not_a_crash()
    {
        // The problem names the file that was looked for, so a mistyped scene name can be seen
        // from the report.
        var problem = Assert.Single(_source.Validate("NoSuchScene").Problems);
        Assert.Equal("NoSuchScene.scene.json", problem.File);
        Assert.Contains("no such scene file", problem.Message);
        Assert.False(_source.TryBuild("NoSuchScene", new Engine(), out _));
    }

    [Fact]
    public void The_good_fixture_is_clean()
    {
        var report = _source.Validate("Good");
        Assert.True(report.IsClean, report.ToString());
    }

    [Fact]
    public void Two_component_classes_of_one_name_are_refused()
    {
        var registry = new ComponentRegistry();
        registry.Register<Counter>();
        // The classes differ only in namespace. Scene files name a component by its class name
        // alone, so "Counter" could not tell the two apart.
        var e = Assert.Throws<ArgumentException>(() => registry.Register<Elsewhere.Counter>());
        Assert.Contains("\"Counter\"", e.Message);
    }
}

/// <summary>
/// Doorbell.Ring is marked RequiredOn its Bell field, so the button wired there must be bound to
/// Ring on that same Doorbell.
/// </summary>
public class RequiredButtonTests
{
    private readonly SceneFileSource _source = Fixtures.Source();

    [Fact]
    public void A_required_button_must_call_the_operation_of_the_component_that_needs_it()
    {
        Assert.True(_source.Validate("BellRungFromFront").IsClean, _source.Validate("BellRungFromFront").ToString());

        // The same operation of another component of the same kind is not the way on.
        var problem = Assert.Single(_source.Validate("BellRungFromBack").Problems);
        // The problem is placed on the button, whose binding is wrong, but the field is the one on
        // the Doorbell that asks for it.
        Assert.Equal(("Button", "Doorbell.Bell"), (problem.ObjectPath, problem.Field));
        // Both halves of the message name Doorbell.Ring(), so only the object name "Front" shows
        // which of the two components is meant.
        Assert.Equal("\"Button\" is bound to Doorbell.Ring(); the game needs it bound to Doorbell.Ring() on \"Front\", the only way on", problem.Message);
    }
}
