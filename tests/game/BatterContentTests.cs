/*
 * Checks that a scene file which has lost something its step needs is refused with a precise
 * report rather than built. DamagedContent makes a throwaway content folder, lets a callback
 * change one object in one scene file, and points a SceneFileSource at the result. The tests then
 * expect exactly one problem, carrying the object path and the field at fault. The fixture owns
 * its folder on disk, so the tests hold it in a using declaration and the folder goes when they
 * end.
 */
using System.Text.Json.Nodes;
using LittleBaker.Platform;

namespace LittleBaker.Game.Tests;

/// <summary>
/// A copy of the game's content in which one scene file has lost a child its step finds by name: the file
/// is refused with its object path and field, instead of a step that hangs or fails in play.
/// </summary>
public sealed class DamagedContent : IDisposable
{
    /// <summary>
    /// The temporary folder that stands in for the content root; it exists from construction until
    /// Dispose.
    /// </summary>
    public string Root { get; }

    /// <summary>
    /// Single throws if the child is missing or named twice, so a scene edited later breaks the
    /// set-up loudly instead of leaving the copy undamaged.
    /// </summary>
    public DamagedContent(string scene, string parentPath, string childName)
        : this(scene, parentPath, parent =>
        {
            var children = parent["children"]!.AsArray();
            children.Remove(children.Single(c => (string?)c!["name"] == childName));
        })
    {
    }

    /// <summary>A copy in which <paramref name="damage"/> has changed the object at <paramref name="objectPath"/> of the scene file.</summary>
    public DamagedContent(string scene, string objectPath, Action<JsonObject> damage)
    {
        string real = ContentRoot.Find();
        Root = Directory.CreateTempSubdirectory("lb-damaged-").FullName;
        // These folders are linked, not copied, which keeps each case quick. Anything written
        // beneath them would land in the real content.
        foreach (var folder in new[] { "art", "audio", "fonts" })
            Directory.CreateSymbolicLink(Path.Combine(Root, folder), Path.Combine(real, folder));
        // Other scene files are left out, so the damaged scene written below is the only one in
        // the copy.
        foreach (var file in Directory.GetFiles(real))
            if (!file.EndsWith(SceneFileSource.Extension, StringComparison.Ordinal)) File.Copy(file, Path.Combine(Root, Path.GetFileName(file)));

        var tree = JsonNode.Parse(File.ReadAllText(Path.Combine(real, scene + SceneFileSource.Extension)))!;
        damage(FindObject(tree["objects"]!.AsArray(), objectPath.Split('/')));
        File.WriteAllText(Path.Combine(Root, scene + SceneFileSource.Extension), tree.ToJsonString());
    }

    /// <summary>
    /// Walks one name per level: "Table/Eggs/Egg1" finds Table among the roots, then Eggs among its
    /// children, then Egg1. A missing or repeated name throws.
    /// </summary>
    private static JsonObject FindObject(JsonArray objects, string[] path)
    {
        var found = objects.Single(o => (string?)o!["name"] == path[0])!.AsObject();
        return path.Length == 1 ? found : FindObject(found["children"]!.AsArray(), path[1..]);
    }

    public SceneReport Validate(string scene) => new SceneFileSource(Root, GamePlay.Registry).Validate(scene);

    /// <summary>
    /// A recursive delete removes the symbolic links themselves and does not follow them into the
    /// real folders.
    /// </summary>
    public void Dispose() => Directory.Delete(Root, recursive: true);
}

public class BatterContentTests
{
    [Theory]
    [InlineData("Scene4", "Table/Cheez", "Cheez (7)", "Scene4.Cheez")]
    [InlineData("Scene4", "Table/Cheez", "Cheez (1)", "Scene4.Cheez")]
    [InlineData("Scene4", "Table/Cheez", "Front", "Scene4.Cheez")]
    [InlineData("Scene4", "Table/Eggs/Egg1", "yolk", "Scene4.Egg1")]
    [InlineData("Scene4", "Table/Eggs/Egg2", "yolk", "Scene4.Egg2")]
    [InlineData("Scene4", "Table/Chocolate", "chocolate", "Scene4.Chocolate")]
    [InlineData("Scene4", "Table/Bowl", "EggInBowl (1)", "Scene4.Bowl")]
    [InlineData("Scene4", "Table/Bowl", "EggInBowl (2)", "Scene4.Bowl")]
    [InlineData("Scene4", "Table/Bowl", "CheezInBowl", "Scene4.Bowl")]
    [InlineData("Scene4", "Table/Bowl", "ChocolateInBowl", "Scene4.Bowl")]
    [InlineData("Scene5", "Table/Shape_1", "Cake", "Scene5.Shape_1")]
    [InlineData("Scene5", "Table/Shape_2", "Cake", "Scene5.Shape_2")]
    [InlineData("Scene5", "Table/Shape_3", "Cake", "Scene5.Shape_3")]
    [InlineData("Scene5", "Table/Bowl", "ChocolateInBowl", "Scene5.Bowl")]
    public void A_scene_without_a_child_its_step_finds_by_name_is_refused_with_file_object_and_field(string scene, string parent, string child, string field)
    {
        using var content = new DamagedContent(scene, parent, child);
        var report = content.Validate(scene);

        // Exactly one problem: the lost child must not set off further complaints about the same
        // scene.
        var problem = Assert.Single(report.Problems);
        Assert.Equal(scene + ".scene.json", problem.File);
        Assert.Equal(parent, problem.ObjectPath);
        Assert.Equal(field, problem.Field);
        Assert.Contains($"has no child named \"{child}\"", problem.Message);

        // Building must fail as validation does, name the child, and leave no half-built objects
        // in the engine.
        var engine = new Engine();
        Assert.False(new SceneFileSource(content.Root, GamePlay.Registry).TryBuild(scene, engine, out var error));
        Assert.Contains(child, error);
        Assert.Empty(engine.RootObjects);
    }

    [Fact]
    public void An_egg_without_its_cracked_picture_is_refused_too()
    {
        // Here the child objects stay and a field of the DefaultInfo component goes, so the check
        // has to cover references as well as names.
        using var content = new DamagedContent("Scene4", "Table/Eggs/Egg2", egg =>
            egg["components"]!.AsArray().Single(c => (string?)c!["type"] == "DefaultInfo")!.AsObject().Remove("EggBrokenSprite"));
        var problem = Assert.Single(content.Validate("Scene4").Problems);
        Assert.Equal(("Table/Eggs/Egg2", "Scene4.Egg2"), (problem.ObjectPath, problem.Field));
        Assert.Contains("cracked-egg picture", problem.Message);
    }
}
