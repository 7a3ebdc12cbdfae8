/*
 * Checks how touches become button presses and clicks, and how an image keeps its fill and size.
 * Each button test builds buttons on a shared canvas, runs a frame, then feeds a touch script
 * through Play, which turns every step into one engine call. The outcome is read from click
 * counters, IsPressed or the rendered UI list. Button sizes and places are in canvas units while
 * touches are in world units, so divide by 100 to compare them.
 */
using System.Numerics;
using LittleBaker.Platform.Tests.Rendering;

namespace LittleBaker.Platform.Tests.Ui;

public class ButtonTests
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so no engine, canvas or held touch carries
    /// over between cases.
    /// </summary>
    private readonly Engine _engine = new();
    private readonly GameObject _canvas;

    public ButtonTests()
    {
        _canvas = _engine.CreateObject("Canvas");
        _canvas.AddComponent<Canvas>();
        _canvas.Transform.SetUniformScale(Canvas.UnitScale);
    }

    /// <summary>
    /// A class, so the counter raised in the click handler is the same one the test reads from the
    /// returned tuple.
    /// </summary>
    private sealed class Clicks
    {
        public int Count;
    }

    // A 200 x 100 button at a place in canvas units; one world unit is 100 canvas units.
    private (Button Button, Clicks Clicks) AddButton(string name, float x, float y, GameObject? parent = null)
    {
        // A null parent means the shared canvas, so a button without a canvas has to be detached
        // after it is made.
        var go = _engine.CreateObject(name, parent ?? _canvas);
        go.Transform.LocalPosition = new Vector3(x, y, 0f);
        var image = go.AddComponent<Image>();
        image.Size = new Vector2(200f, 100f);
        var button = go.AddComponent<Button>();
        var clicks = new Clicks();
        button.OnClick = () => clicks.Count++;
        return (button, clicks);
    }

    /// <summary>Plays "B x y; M x y; S x y; E x y; C x y; -" (began, moved, stationary, ended, cancelled, no touch) in world units.</summary>
    private void Play(string script)
    {
        foreach (var step in script.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            // Handled before the split, because this step has no coordinates to parse; it runs one
            // frame with no touch.
            if (step == "-")
            {
                _engine.Frames();
                continue;
            }
            var parts = step.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var phase = parts[0] switch
            {
                "B" => TouchPhase.Began,
                "M" => TouchPhase.Moved,
                "S" => TouchPhase.Stationary,
                "E" => TouchPhase.Ended,
                "C" => TouchPhase.Cancelled,
                _ => throw new ArgumentException(step),
            };
            _engine.Touch(phase, float.Parse(parts[1]), float.Parse(parts[2]));
        }
    }

    // A covers world x [-3, -1], B covers x [1, 3]; both y [-0.5, 0.5].
    [Theory]
    [InlineData("B -2 0; E -2 0", 1, 0)]
    [InlineData("B -2 0; M -1.5 0.2; S -1.5 0.2; E -1.5 0.2", 1, 0)]
    [InlineData("B -3 0.5; E -1 -0.5", 1, 0)]                 // corners count
    [InlineData("B -2 0; M 0 0; M -2 0; E -2 0", 1, 0)]       // slid off and back before letting go
    [InlineData("B -2 0; M 0 0; E 0 0", 0, 0)]                // let go beside it
    [InlineData("B -2 0; M 2 0; E 2 0", 0, 0)]                // pressed A, released on B
    [InlineData("B 2 0; M -2 0; E -2 0", 0, 0)]               // pressed B, released on A
    [InlineData("B 0 0; M -2 0; E -2 0", 0, 0)]               // pressed beside, released on A
    [InlineData("B -2 0; C -2 0; E -2 0", 0, 0)]              // cancelled
    [InlineData("B -2 0; -; E -2 0", 0, 0)]                   // the touch vanished without an end
    [InlineData("B -2 0; E -2 0; B 2 0; E 2 0; B -2 0; E -2 0", 2, 1)]
    public void A_click_is_a_press_and_a_release_on_the_same_button(string script, int clicksOnA, int clicksOnB)
    {
        var a = AddButton("A", -200f, 0f);
        var b = AddButton("B", 200f, 0f);
        _engine.Frames();

        // Play feeds the steps in order, so a press and its release always fall in separate
        // frames.
        Play(script);

        Assert.Equal((clicksOnA, clicksOnB), (a.Clicks.Count, b.Clicks.Count));
    }

    [Fact]
    public void A_button_that_is_not_interactable_neither_presses_nor_clicks()
    {
        var a = AddButton("A", 0f, 0f);
        a.Button.Interactable = false;
        _engine.Frames();

        Play("B 0 0");
        Assert.False(a.Button.IsPressed);
        Play("E 0 0");
        Assert.Equal(0, a.Clicks.Count);

        // The second half turns the button off between press and release: being interactable at
        // the press alone is not enough for a click.
        a.Button.Interactable = true;
        Play("B 0 0");
        a.Button.Interactable = false;
        Play("E 0 0");
        Assert.Equal(0, a.Clicks.Count);
    }

    [Fact]
    public void A_button_hidden_while_held_does_not_click()
    {
        var a = AddButton("A", 0f, 0f);
        _engine.Frames();

        Play("B 0 0");
        a.Button.GameObject.SetActive(false);
        // This frame passes while the button is hidden, and that must drop the press for good.
        // Showing the button again before the release does not bring it back.
        Play("M 0 0");
        a.Button.GameObject.SetActive(true);
        Play("E 0 0");

        Assert.Equal(0, a.Clicks.Count);
    }

    [Fact]
    public void The_topmost_of_two_overlapping_buttons_takes_the_click()
    {
        // In world x, Lower spans -1 to 1, Upper -0.5 to 1.5 and InLaterGroup 0 to 2, so the three
        // touches meet one, two and three buttons. Later siblings lie on top, and so does a button
        // inside a later group.
        var lower = AddButton("Lower", 0f, 0f);
        var upper = AddButton("Upper", 50f, 0f);
        var group = _engine.CreateObject("Group", _canvas);
        var topmost = AddButton("InLaterGroup", 100f, 0f, group);
        _engine.Frames();

        Play("B -0.9 0; E -0.9 0");   // only the lower one lies here
        Play("B -0.2 0; E -0.2 0");   // lower and upper
        Play("B 0.3 0; E 0.3 0");     // all three

        Assert.Equal((1, 1, 1), (lower.Clicks.Count, upper.Clicks.Count, topmost.Clicks.Count));
    }

    [Fact]
    public void What_covers_a_button_keeps_it_from_being_pressed_through()
    {
        var play = AddButton("Play", 0f, 0f);
        var panel = _engine.CreateObject("PrivacyPanel", _canvas).AddComponent<Image>();
        // The panel covers world -2 to 2 on both axes, and it lies over Play because it was
        // created later. The other two buttons are centred on x = 4 and start at 3, clear of it.
        panel.Size = new Vector2(400f, 400f);
        var beneath = AddButton("Beneath", 400f, 0f);
        var disabledOnTop = AddButton("DisabledOnTop", 400f, 0f);
        disabledOnTop.Button.Interactable = false;
        _engine.Frames();

        Play("B 0 0; E 0 0");
        Assert.Equal(0, play.Clicks.Count);

        // With this off the panel is still there but no longer stops touches, so the same tap now
        // reaches Play.
        panel.RaycastTarget = false;
        Play("B 0 0; E 0 0");
        Assert.Equal(1, play.Clicks.Count);

        Play("B 4 0; E 4 0");
        // A button that is not interactable still blocks the one below it: neither gets the click.
        Assert.Equal((0, 0), (beneath.Clicks.Count, disabledOnTop.Clicks.Count));
    }

    [Fact]
    public void A_touch_on_a_buttons_icon_presses_the_button()
    {
        var next = AddButton("Next", 0f, 0f);
        var icon = _engine.CreateObject("Arrow", next.Button.GameObject);
        // The icon is an image with no button of its own and lies on top at the touch point, so
        // the press has to pass up to its parent.
        icon.AddComponent<Image>().Size = new Vector2(60f, 60f);
        _engine.Frames();

        Play("B 0 0; E 0 0");

        Assert.Equal(1, next.Clicks.Count);
    }

    [Theory]
    [InlineData(0f, 1.4f, true)]      // inside the turned button, outside its unturned place
    [InlineData(1.4f, 0f, false)]     // inside the unturned place only
    [InlineData(0.75f, -1.5f, true)]  // corner of the turned button
    public void A_turned_and_scaled_button_is_hit_where_it_is_drawn(float x, float y, bool clicks)
    {
        var holder = _engine.CreateObject("Holder", _canvas);
        holder.Transform.SetUniformScale(1.5f);
        var turned = AddButton("Turned", 0f, 0f, holder);
        turned.Button.Transform.LocalAngleZ = 90f;
        _engine.Frames();

        // Scaled by 1.5 the button is 3 by 1.5 world units; turned by 90 degrees it spans x from
        // -0.75 to 0.75 and y from -1.5 to 1.5. That takes in (0, 1.4) and leaves out (1.4, 0).
        Play($"B {x} {y}; E {x} {y}");

        Assert.Equal(clicks ? 1 : 0, turned.Clicks.Count);
    }

    [Fact]
    public void Buttons_outside_any_canvas_take_no_touches()
    {
        var loose = AddButton("Loose", 0f, 0f);
        loose.Button.GameObject.SetParent(null);
        // Makes up for the lost canvas scale: 200 by 100 at 0.01 is again 2 by 1 world units, so
        // the touch would hit if only size and place mattered.
        loose.Button.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1f);
        _engine.Frames();

        Play("B 0 0; E 0 0");

        Assert.Equal(0, loose.Clicks.Count);
    }

    [Fact]
    public void A_held_button_looks_pressed_only_while_the_finger_is_over_it()
    {
        var a = AddButton("A", 0f, 0f);
        _engine.CreateObject("Caption", a.Button.GameObject).AddComponent<Label>().Text = "Play";
        _engine.Frames();

        // Entry 0 is the button's own image and entry 1 its caption; only the image takes on the
        // pressed look.
        bool PressedLook() => _engine.Render().Ui[0].Pressed;

        Play("B 0 0");
        Assert.True(a.Button.IsPressed);
        Assert.True(PressedLook());
        Assert.False(_engine.Render().Ui[1].Pressed);

        Play("M 2 0");
        // The finger is at x = 2, outside the button's -1 to 1, so the look goes while the touch
        // is still held; moving back to 0.5 restores it.
        Assert.False(PressedLook());

        Play("M 0.5 0");
        Assert.True(PressedLook());

        Play("E 0.5 0");
        Assert.False(PressedLook());
        Assert.False(a.Button.IsPressed);
    }

    [Fact]
    public void A_click_runs_in_the_input_step_before_the_updates()
    {
        var a = AddButton("A", 0f, 0f);
        var order = new List<string>();
        a.Button.OnClick = () => order.Add("click");
        // The recorder writes to the same list as the click handler, which is what makes their
        // order comparable.
        _engine.CreateObject("Watcher").AddComponent<UpdateRecorder>().Order = order;
        _engine.Frames();
        // Drops the update recorded by the frame above, so the list holds only the two touch
        // frames.
        order.Clear();

        Play("B 0 0; E 0 0");

        // The press frame gives one update. In the release frame the click comes first, so an
        // update already sees what the click changed.
        Assert.Equal(["update", "click", "update"], order);
    }

    private sealed class UpdateRecorder : Behaviour
    {
        public List<string> Order = new();
        protected internal override void Update() => Order.Add("update");
    }
}

/// <summary>
/// Checks the limits on an image's fill and the rule for its size. NaN needs attention when the
/// fill is changed: Math.Clamp returns NaN for NaN, so a plain clamp would not give the 0 expected
/// here.
/// </summary>
public class ImageTests
{
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1f, 1f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_amount_stays_between_empty_and_full(float set, float kept)
    {
        var image = new Engine().CreateObject("Bar").AddComponent<Image>();

        image.FillAmount = set;

        Assert.Equal(kept, image.FillAmount);
    }

    [Fact]
    public void Size_follows_the_sprite_until_it_is_set()
    {
        var image = new Engine().CreateObject("Badge").AddComponent<Image>();
        Assert.Equal(Vector2.Zero, image.Size);

        image.Sprite = FrameDriver.Picture("badge", 1.2f, 0.8f);
        // The sprite is 1.2 by 0.8 world units, which makes 120 by 80 canvas units.
        Assert.Equal(120f, image.Size.X, 3);
        Assert.Equal(80f, image.Size.Y, 3);

        image.Size = new Vector2(300f, 50f);
        image.Sprite = FrameDriver.Picture("bigger", 5f, 5f);
        // Once set, the size wins: the 5 by 5 sprite would otherwise have made it 500 by 500.
        Assert.Equal(new Vector2(300f, 50f), image.Size);
    }
}
