/*
 * Checks that loading a scene file yields the objects, transforms, wired fields and button
 * bindings it describes. Each test starts with the "Good" fixture loaded into a TestGame and reads
 * the result through Find, mostly by way of the Kitchen on "Controller". No creation hook has run
 * at that point, so what the tests see comes from the scene build alone. Only the test of those
 * hooks steps the game.
 */
using System.Numerics;
using LittleBaker.Testing;

namespace LittleBaker.Platform.Tests.Scenes;

public class SceneBuildTests
{
    /// <summary>
    /// Runs for each test, as xUnit makes a new instance every time, so button presses and scene
    /// changes in one test do not reach another.
    /// </summary>
    private readonly TestGame _game = new TestGame(Fixtures.Source()).Load("Good");

    private Kitchen Kitchen => _game.Find<Kitchen>("Controller");

    [Fact]
    public void Builds_the_tree_in_file_order()
    {
        var roots = _game.Engine.RootObjects.Select(r => r.Name);
        Assert.Equal(new[] { "Controller", "Table", "Hand", "Buttons" }, roots);
        Assert.Equal(new[] { "Bowl", "Flour", "Tilted", "Turned" }, _game.Find("Table").Children.Select(c => c.Name));

        // Ids count creation, so file order is also the order in which the objects were made.
        var ids = new List<long>();
        _game.Engine.ForEachObject(go => ids.Add(go.Id));
        Assert.Equal(ids.Order(), ids);
    }

    [Fact]
    public void Places_turns_sizes_and_activates_as_written()
    {
        var table = _game.Find("Table").Transform;
        Assert.Equal(new Vector3(1, 2, 0), table.LocalPosition);
        Assert.Equal(30f, table.LocalAngleZ, 3);
        Assert.Equal(new Vector3(2f), table.LocalScale);

        Assert.Equal(new Vector3(0.5f, -1f, 0f), _game.Find("Table/Bowl").Transform.LocalPosition);
        // Local values leave the parent out: the table's scale of 2 does not show in the bowl.
        Assert.Equal(Vector3.One, _game.Find("Table/Bowl").Transform.LocalScale);

        var flour = _game.Find("Table/Flour");
        // Find also reaches inactive objects, otherwise the flour could not be read here.
        Assert.False(flour.ActiveSelf);
        Assert.True(_game.Find("Table/Bowl").ActiveSelf);
        Assert.Equal(45f, flour.Transform.LocalAngleZ, 3);
        Assert.Equal(new Vector3(1, 2, 1), flour.Transform.LocalScale);
    }

    /// <summary>
    /// Tilted tells the orders apart: up ends at (-1, 0, 0) when z turns first, but with x first it
    /// would go to (0, 0, 1), which a turn about z leaves there. Turned sends right to (0, 0, -1),
    /// as a quarter turn about y does.
    /// </summary>
    [Theory]
    [InlineData("Table/Tilted", 0f, 1f, 0f, -1f, 0f, 0f)] // z takes up to left; x then leaves left alone
    [InlineData("Table/Tilted", 0f, 0f, 1f, 0f, -1f, 0f)] // z leaves forward alone; x takes it down
    [InlineData("Table/Turned", 1f, 0f, 0f, 0f, 0f, -1f)]
    public void Euler_angles_turn_about_z_then_x_then_y(string path, float x, float y, float z, float ex, float ey, float ez)
    {
        var turned = Vector3.Transform(new Vector3(x, y, z), _game.Find(path).Transform.LocalRotation);
        Assert.Equal(ex, turned.X, 4);
        Assert.Equal(ey, turned.Y, 4);
        Assert.Equal(ez, turned.Z, 4);
    }

    [Fact]
    public void Wires_references_by_path()
    {
        var k = Kitchen;
        Assert.Same(_game.Find("Hand"), k.Hand);
        // Flour comes before Bowl here although the tree has them the other way round, so a list
        // keeps its own order and not that of the tree.
        Assert.Equal(new[] { _game.Find("Table/Flour"), _game.Find("Table/Bowl"), _game.Find("Hand") }, k.Items);
        Assert.Equal(new[] { _game.Find("Table/Bowl") }, k.Targets);
        // A field of a component type gets the component found on the object, not the object
        // itself.
        Assert.Same(_game.Find<Shelf>("Table/Bowl"), k.Shelf);
        Assert.Equal(new[] { _game.Find<Shelf>("Table/Bowl"), _game.Find<Shelf>("Table/Flour") }, k.Shelves);
        // These two may stay null in a clean scene because selectedItem is marked RuntimeState and
        // Spare is marked Optional.
        Assert.Null(k.selectedItem);
        Assert.Null(k.Spare);
    }

    [Fact]
    public void Wires_plain_values()
    {
        var k = Kitchen;
        Assert.Equal(new Vector2(0f, 0.6f), k.Lift);
        Assert.Equal(new Vector3(1.5f, -2.25f, 3f), k.RestPlace);
        Assert.Equal(new Vector3(4f, 5f, 0f), k.FlatPlace);
        Assert.Equal(Flavour.Chocolate, k.Flavour);
        // Favourite is a property with a setter, and it is wired just as the fields are.
        Assert.Equal(Flavour.Strawberry, k.Favourite);
        // Colour channels are bytes divided by 255, so 128 gives about 0.502.
        Assert.Equal(new Rgba(1f, 128 / 255f, 0f, 128 / 255f), k.Tint);
        Assert.Equal(3, k.Count);
        Assert.Equal(5_000_000_000L, k.Big);
        Assert.Equal(2.5f, k.Speed);
        Assert.Equal(0.125, k.Delay);
        Assert.True(k.IsOpen);
        Assert.Equal("cake1", k.Label);
        Assert.Equal(new[] { new Vector3(1, 2, 0), new Vector3(3, 4, 5) }, k.Points);
        Assert.Equal(new[] { "btnPlay", "btnHome" }, k.Words);
        Assert.Equal("TableItems", _game.Find<Shelf>("Table/Bowl").Layer);
    }

    [Fact]
    public void Wires_pictures_and_sounds_from_the_content_folder()
    {
        var k = Kitchen;
        Assert.Equal("hand", k.Picture.Name);
        Assert.Equal(new Vector2(1.2f, 0.8f), k.Picture.Size);
        Assert.Equal(new Vector2(0.5f, 0.5f), k.Picture.Pivot);
        Assert.Equal(new Vector2(0.5f, 0f), k.PivotedPicture.Pivot);
        Assert.Equal(k.Picture.Size, k.PivotedPicture.Size);
        Assert.Equal(new[] { "bowl", "hand" }, k.Frames.Select(f => f.Name));
        Assert.Same(k.Picture, k.Frames[1]);
        Assert.Equal(0.25f, k.Click.DurationSeconds, 4);

        // Four wired uses make three sprites, because Frames[1] is the same object as Picture.
        Assert.Equal(new HashSet<Sprite> { k.Picture, k.PivotedPicture, k.Frames[0] }, _game.Engine.SceneSprites);
    }

    [Fact]
    public void Binds_buttons_to_operations_with_their_argument()
    {
        // Calling OnClick directly leaves touch input out. The second button carries "btnPlay"
        // from its binding, as the delegate itself takes no argument.
        _game.Find<TapButton>("Buttons/Next").OnClick!();
        _game.Find<TapButton>("Buttons/Play").OnClick!();
        Assert.Equal(new[] { "BtnNext_Click", "Btn_Click:btnPlay" }, Kitchen.Calls);
    }

    [Fact]
    public void Fields_are_wired_before_the_creation_hooks_which_wait_for_the_next_frame()
    {
        Assert.Equal(0, Kitchen.Awakes);
        _game.Step();
        Assert.Equal(1, Kitchen.Awakes);
        // The flag was recorded inside Awake, so it proves that the wiring came first and not
        // merely that it is there now.
        Assert.True(Kitchen.HandWiredAtAwake);
    }

    [Fact]
    public void Sets_the_scene_background_and_the_content_sorting_layers()
    {
        Assert.Equal(new Rgba(1f, 0xEE / 255f, 0xDD / 255f), _game.Engine.Background);
        Assert.Equal(new[] { "Default", "TableItems", "Draging" }, _game.Engine.SortingLayers.Names);
    }

    [Fact]
    public void Loading_another_scene_replaces_the_objects_and_their_pictures()
    {
        _game.Load("Empty");
        Assert.Empty(_game.Engine.RootObjects);
        Assert.Empty(_game.Engine.SceneSprites);
        Assert.Equal(new[] { "Good", "Empty" }, _game.ScenesLoaded);
    }
}
