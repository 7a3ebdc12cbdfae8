/*
 * Checks that the validation of scenes refuses content the game cannot be played with, and that
 * some rules hold in code whatever a scene binds. For the first part, Check copies the content
 * folder, lets a test change one scene's JSON and validates the result; At finds objects by path,
 * and the removal and binding helpers edit the tree in place. The table Broken pairs each change
 * with the text its problem must contain, while the unchanged scenes must validate without
 * problems. For the second part, GateInCodeTests calls the parents' corner directly, without its
 * buttons, and looks at the gate, the settings and the sounds.
 */
using System.Text.Json.Nodes;
using LittleBaker.Game;
using LittleBaker.Platform;

namespace LittleBaker.Game.Tests;

/// <summary>
/// The game's own scene files, each changed in one place and checked as the start-up checks them: a
/// button that is the only way on, missing or bound to anything else, and a component a scene cannot do
/// without, are refused with the object's path; a button bound to an operation that is not one a button
/// may call is refused whatever it is.
/// </summary>
public class RequiredContentTests
{
    /// <summary>A copy of the content folder with one scene file changed, checked whole.</summary>
    private static SceneReport Check(string scene, Action<JsonNode> change)
    {
        // Every call works in a temporary folder of its own, so the real scene files are only read
        // and tests cannot see each other's changes.
        string real = ContentRoot.Find();
        string folder = Directory.CreateTempSubdirectory("lb-required-").FullName;
        try
        {
            // The folders with the large assets are linked instead of copied; validation needs to
            // find them but no test changes them. The recursive delete at the end removes the
            // links themselves and does not follow them, so the real folders stay.
            foreach (var shared in new[] { "art", "audio", "fonts" })
                Directory.CreateSymbolicLink(Path.Combine(folder, shared), Path.Combine(real, shared));
            foreach (var file in new[] { "layers.json", "scene.schema.json", "settings.json" })
                File.Copy(Path.Combine(real, file), Path.Combine(folder, file));
            var json = JsonNode.Parse(File.ReadAllText(Path.Combine(real, scene + ".scene.json")))!;
            // The change is made in the parsed tree before it is written under the scene's own
            // file name, which is the name Validate looks for.
            change(json);
            File.WriteAllText(Path.Combine(folder, scene + ".scene.json"), json.ToJsonString());
            return new SceneFileSource(folder, GamePlay.Registry).Validate(scene);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>The object at a path of names ("Canvas/PrivacyPolicy/Panel/BtnOk") in a scene file's tree.</summary>
    private static JsonObject At(JsonNode scene, string path)
    {
        // Walks down one name at a time, starting from the scene's root objects. Single makes a
        // missing name or a pair of siblings with the same name fail the test at once, so a
        // renamed object cannot turn a case into a change of nothing.
        var list = scene["objects"]!.AsArray();
        JsonObject? found = null;
        foreach (var name in path.Split('/'))
        {
            found = list.Single(o => (string?)o!["name"] == name)!.AsObject();
            // An object without children gives an empty list, so a path that goes deeper fails in
            // Single at the next name.
            list = found["children"]?.AsArray() ?? [];
        }
        return found!;
    }

    private static void Remove(JsonNode scene, string path)
    {
        // The part before the last slash names the parent whose child list is edited.
        // "Canvas/PrivacyPolicy/Panel/BtnOk" gives the parent "Canvas/PrivacyPolicy/Panel" and the
        // name "BtnOk". "ParentalGate" has no slash: cut is -1, the root list is used, and the
        // name starts at index 0.
        int cut = path.LastIndexOf('/');
        var list = cut < 0 ? scene["objects"]!.AsArray() : At(scene, path[..cut])["children"]!.AsArray();
        list.Remove(list.Single(o => (string?)o!["name"] == path[(cut + 1)..]));
    }

    /// <summary>
    /// Returns the live node of the tree, not a copy, so assigning "method" or "argument" on the
    /// result changes the scene that Check then writes out. The object must have exactly one
    /// Button.
    /// </summary>
    private static JsonObject Binding(JsonNode scene, string path) =>
        At(scene, path)["components"]!.AsArray().Single(c => (string?)c!["type"] == "Button")!["onClick"]!.AsObject();

    /// <summary>
    /// Takes off the component and leaves the object standing, which must be reported as "has no
    /// Button" and not as "is missing".
    /// </summary>
    private static void RemoveButton(JsonNode scene, string path)
    {
        var components = At(scene, path)["components"]!.AsArray();
        components.Remove(components.Single(c => (string?)c!["type"] == "Button"));
    }

    private static void RemoveComponent(JsonNode scene, string path, string type)
    {
        var components = At(scene, path)["components"]!.AsArray();
        components.Remove(components.Single(c => (string?)c!["type"] == type));
    }

    /// <summary>
    /// Each row holds a label for failure messages, the scene, the change and a piece of the
    /// expected problem. The change must break just the one thing named, as the game's own scenes
    /// are otherwise in order. A new required button needs rows here for the ways it can go wrong:
    /// object gone, Button gone, or bound to another method or argument.
    /// </summary>
    public static TheoryData<string, string, Action<JsonNode>, string> Broken => new()
    {
        // The note for parents: without its OK its backdrop holds the menu for good.
        { "the note without its OK", SceneNames.MainMenu, s => Remove(s, "Canvas/PrivacyPolicy/Panel/BtnOk"), "\"Canvas/PrivacyPolicy/Panel/BtnOk\" is missing" },
        { "the note's OK with no button", SceneNames.MainMenu, s => RemoveButton(s, "Canvas/PrivacyPolicy/Panel/BtnOk"), "\"Canvas/PrivacyPolicy/Panel/BtnOk\" has no Button" },
        { "the note's OK opening the policy", SceneNames.MainMenu, s => Binding(s, "Canvas/PrivacyPolicy/Panel/BtnOk")["method"] = "GoToPrivacyLink",
            "\"Canvas/PrivacyPolicy/Panel/BtnOk\" is bound to PrivacyPolicy.GoToPrivacyLink(); the game needs it bound to PrivacyPolicy.Privacy_Ok()" },
        { "Play with no button", SceneNames.MainMenu, s => RemoveButton(s, "Canvas/btnPlay"), "\"Canvas/btnPlay\" has no Button" },
        { "Play passing another name", SceneNames.MainMenu, s => Binding(s, "Canvas/btnPlay")["argument"] = "btnRateus",
            "\"Canvas/btnPlay\" is bound to MainMenue.Btn_Click(\"btnRateus\"); the game needs it bound to MainMenue.Btn_Click(\"btnPlay\")" },
        { "the corner without Done", SceneNames.MainMenu, s => Remove(s, "Canvas/ParentsCorner/Window/Panel/BtnDone"), "\"Canvas/ParentsCorner/Window/Panel/BtnDone\" is missing" },
        { "the menu without its note", SceneNames.MainMenu, s => Remove(s, "Canvas/PrivacyPolicy"), "the scene has no PrivacyPolicy" },

        // The gate: a key missing would leave some sums unanswerable; its close is the way back.
        { "the gate without its 7", SceneNames.Launch, s => Remove(s, "ParentalGate/Window/Panel/Key7"), "\"ParentalGate/Window/Panel/Key7\" is missing" },
        { "the gate's 0 typing a 9", SceneNames.Launch, s => Binding(s, "ParentalGate/Window/Panel/Key0")["argument"] = "9",
            "\"ParentalGate/Window/Panel/Key0\" is bound to ParentalGate.Digit_Click(\"9\"); the game needs it bound to ParentalGate.Digit_Click(\"0\")" },
        { "the gate without its close", SceneNames.Launch, s => Remove(s, "ParentalGate/Window/Panel/BtnClose"), "\"ParentalGate/Window/Panel/BtnClose\" is missing" },
        { "the launch without its gate", SceneNames.Launch, s => Remove(s, "ParentalGate"), "the scene has no ParentalGate" },

        // The cake choice, every step's Next, and the last step's ways on.
        { "the second cake choosing the first", SceneNames.Selection, s => Binding(s, "Canvas/Window/BtnCake_2")["argument"] = "cake1",
            "\"Canvas/Window/BtnCake_2\" is bound to SelectionScene.BtnCake_Click(\"cake1\"); the game needs it bound to SelectionScene.BtnCake_Click(\"cake2\")" },
        { "the choice's Next going home", SceneNames.Selection, s => Binding(s, "Canvas/BtnNext")["method"] = "BtnHome_Click", "\"Canvas/BtnNext\" is bound to SelectionScene.BtnHome_Click()" },
        { "the choice's Home with no button", SceneNames.Selection, s => RemoveButton(s, "Canvas/BtnHome"), "\"Canvas/BtnHome\" has no Button" },
        { "the first step's Next with no button", SceneNames.Scene3, s => RemoveButton(s, "Canvas/BtnNext"), "\"Canvas/BtnNext\" has no Button" },
        { "an oven without its controller", SceneNames.Scene6, s => RemoveComponent(s, "Controller", "Scene6"), "the scene has no Scene6; \"Scene6\" cannot do without one" },
        { "the last oven's Next with no button", SceneNames.Scene8, s => RemoveButton(s, "Canvas/BtnNext"), "\"Canvas/BtnNext\" has no Button" },
        { "the flowers button putting on candles", SceneNames.Scene9, s => Binding(s, "Canvas/BtnFloral")["method"] = "BtnCandle_Click", "\"Canvas/BtnFloral\" is bound to Scene9.BtnCandle_Click()" },
        { "Replay going home", SceneNames.Scene9, s => Binding(s, "Canvas/BtnReplay")["argument"] = "btnHome",
            "\"Canvas/BtnReplay\" is bound to Scene9.Btn_Click(\"btnHome\"); the game needs it bound to Scene9.Btn_Click(\"btnReplay\")" },
        { "Home with no button", SceneNames.Scene9, s => RemoveButton(s, "Canvas/BtnHome"), "\"Canvas/BtnHome\" has no Button" },

        // Bindings only to the operations a button may call.
        { "the lock opening the corner straight", SceneNames.MainMenu, s => Binding(s, "Canvas/Switches/btnParents")["method"] = "Open",
            "\"Open\" of ParentsCorner on \"Canvas/ParentsCorner\" is not an operation a button may call" },
        { "a button starting the menu again", SceneNames.MainMenu, s => Binding(s, "Canvas/btnRateus")["method"] = "Start", "no operation \"Start\"" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_scene_without_what_the_game_cannot_do_without_is_refused_with_its_path(string what, string scene, Action<JsonNode> change, string expected)
    {
        var report = Check(scene, change);

        // The label is passed as the message, so a failing row says which change was let through.
        Assert.False(report.IsClean, what);
        // Looks for the text within any of the reported problems, so a row may quote only the part
        // that matters and a change may cause further problems. The choice's Next, for example, is
        // checked only for what it is bound to, not for what the game needs.
        Assert.Contains(report.Problems, p => p.ToString().Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void The_games_own_scenes_hold_every_button_they_need()
    {
        // This is the counterpart of the broken rows: it shows that their refusals come from the
        // changes and not from the files as they stand. A new scene has to be added to this list
        // to be covered.
        var source = new SceneFileSource(ContentRoot.Find(), GamePlay.Registry);
        foreach (var scene in new[] { SceneNames.Launch, SceneNames.MainMenu, SceneNames.Selection, SceneNames.Loading, SceneNames.Scene3, SceneNames.Scene4,
                     SceneNames.Scene5, SceneNames.Scene6, SceneNames.Scene7, SceneNames.Scene8, SceneNames.Scene9 })
        {
            var report = source.Validate(scene);
            Assert.True(report.IsClean, report.ToString());
        }
    }

    [Fact]
    public void A_scene_with_two_controllers_is_refused()
    {
        var report = Check(SceneNames.Scene3, s =>
        {
            var controller = At(s, "Controller")["components"]!.AsArray().Single(c => (string?)c!["type"] == "Scene3")!;
            // A JSON node can have only one parent, so the controller must be cloned before it is
            // added to a second object. The copy sits on Canvas, which shows that controllers are
            // counted over the whole scene and not per object.
            At(s, "Canvas")["components"]!.AsArray().Add(controller.DeepClone());
        });

        Assert.Contains(report.Problems, p => p.Message == "the scene has 2 Scene3 components; \"Scene3\" must have exactly one");
    }
}

/// <summary>The gate is the game's: what opens the parents' corner asks it, whoever calls, and the corner's switches turn only behind it.</summary>
public class GateInCodeTests
{
    /// <summary>
    /// The note is answered beforehand, so it neither covers the menu nor mixes with what these
    /// tests look at.
    /// </summary>
    private static GamePlay Menu() => GamePlay.Start(SceneNames.MainMenu, p => p.Settings.SetInt("IS_PRIVACY_SHOW", 1));

    private static ParentsCorner Corner(GamePlay play) => play.Game.Find<ParentsCorner>("Canvas/ParentsCorner");

    [Fact]
    public void Opening_the_corner_straight_brings_up_the_gate_and_the_corner_only_once_it_is_passed()
    {
        var play = Menu();

        // Calling Open directly stands for any caller other than the lock button. The gate must
        // come from Open itself, and passing it must carry on to the corner without a second call.
        Corner(play).Open();
        play.Game.Step();

        Assert.True(GrownUp.GateShows(play));
        Assert.False(play.Find("Canvas/ParentsCorner/Window").ActiveSelf);
        GrownUp.Pass(play);
        Assert.True(play.Find("Canvas/ParentsCorner/Window").ActiveSelf);
    }

    [Theory]
    [InlineData("TapToPlace", "TAP_TO_PLACE")]
    [InlineData("Kiosk", "KIOSK_MODE")]
    [InlineData("KeepSound", "KEEP_SOUND")]
    public void The_corners_switches_store_nothing_while_the_corner_is_closed(string row, string key)
    {
        var play = Menu();

        // The handler is called although the window was never opened. It must drop the call
        // altogether: nothing is stored, the window mode stays as it was, and the gate is not
        // raised either.
        Corner(play).Row_Click(row);
        play.Game.Step();

        // Zero is what GetInt gives for an absent key as well as for a stored 0, so this checks
        // that the switch was not turned on.
        Assert.Equal(0, play.Settings.GetInt(key));
        Assert.False(play.Engine.Window.KeepFullScreen);
        Assert.False(GrownUp.GateShows(play));
    }

    [Fact]
    public void Done_on_a_closed_corner_does_nothing()
    {
        var play = Menu();
        // The click sound serves as the trace of a handled press: an unchanged count shows that
        // Done returned before doing its work.
        int clicks = play.Plays("BtnClick");

        Corner(play).Done_Click();
        play.Game.Step();

        Assert.Equal(clicks, play.Plays("BtnClick"));
    }
}
