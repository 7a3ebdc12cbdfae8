/*
 * Checks which canvas and layer receive a touch, and what the game may see of it. The constructor
 * builds two canvases, a hidden layer with one button, a button beneath it and a recorder that
 * stands for the game. Tests open and close the layer between touches, then compare the click
 * counters and the recorder's list. Since the recorder adds one entry per update, that list shows
 * the exact frame in which a touch appears, is cancelled or is withheld.
 */
using System.Numerics;
using LittleBaker.Platform.Tests.Rendering;

namespace LittleBaker.Platform.Tests.Ui;

/// <summary>
/// A canvas kept across scenes (created first) that must draw and take touches above the scene's own, and
/// a modal layer on it that takes every touch while it is open: from the buttons beneath and from the game.
/// </summary>
public class ModalLayerTests
{
    private readonly Engine _engine = new();
    private readonly GameObject _top, _scene, _layer;
    private readonly Button _onLayer, _beneath;
    private int _layerClicks, _beneathClicks;
    private readonly TouchRecorder _game;

    public ModalLayerTests()
    {
        // Created before the scene's canvas, so hierarchy order alone would put it underneath;
        // only the sorting order of 100 lifts it.
        _top = NewCanvas("Gate", order: 100);
        _scene = NewCanvas("SceneCanvas", order: 0);
        _layer = _engine.CreateObject("Window", _top);
        var veil = _layer.AddComponent<Image>();
        // 15 by 10 world units, enough to cover every point these tests touch.
        veil.Size = new Vector2(1500f, 1000f);
        veil.Color = new Rgba(0.36f, 0.23f, 0.16f, 0.6f);
        // In world x this button spans 2 to 4 and the one beneath -1 to 1, so a tap can pick
        // either without overlap.
        _onLayer = AddButton("Key", _layer, 300f, 0f, () => _layerClicks++);
        _beneath = AddButton("Play", _scene, 0f, 0f, () => _beneathClicks++);
        _game = _engine.CreateObject("Step").AddComponent<TouchRecorder>();
        _layer.SetActive(false);
        // This frame leaves one "-" in the recorder, which tests must either clear or expect as
        // the first entry.
        _engine.Frames();
    }

    private GameObject NewCanvas(string name, int order)
    {
        var go = _engine.CreateObject(name);
        go.AddComponent<Canvas>().SortingOrder = order;
        go.Transform.SetUniformScale(Canvas.UnitScale);
        return go;
    }

    private Button AddButton(string name, GameObject parent, float x, float y, Action clicked)
    {
        var go = _engine.CreateObject(name, parent);
        go.Transform.LocalPosition = new Vector3(x, y, 0f);
        go.AddComponent<Image>().Size = new Vector2(200f, 200f);
        var button = go.AddComponent<Button>();
        button.OnClick = clicked;
        return button;
    }

    private void Open()
    {
        _layer.SetActive(true);
        // Showing the layer only draws it; this call is what makes it take touches away from the
        // rest.
        _engine.Ui.OpenModal(_layer);
    }

    private void Close()
    {
        _layer.SetActive(false);
        _engine.Ui.CloseModal(_layer);
    }

    private void Tap(float x, float y)
    {
        _engine.Touch(TouchPhase.Began, x, y);
        _engine.Touch(TouchPhase.Ended, x, y);
    }

    /// <summary>Records what the game's reading of the first touch sees, frame by frame.</summary>
    private sealed class TouchRecorder : Behaviour
    {
        public readonly List<string> Seen = new();

        protected internal override void Update()
        {
            var input = Engine.Input;
            // Touch 0 is read only when there is one, so a touch withheld by the layer shows up as
            // "-".
            Seen.Add(input.TouchCount == 0 ? "-" : input.GetTouch(0).Phase.ToString());
        }
    }

    [Fact]
    public void A_canvas_of_a_higher_order_draws_above_one_later_in_the_hierarchy_and_takes_the_touch_where_they_overlap()
    {
        // Taken out of the hidden layer, or it would be neither drawn nor touched, then moved to
        // the origin to overlap the scene's button.
        _onLayer.GameObject.SetParent(_top);
        _onLayer.Transform.LocalPosition = Vector3.Zero;
        _engine.Frames();

        var ui = _engine.Render().Ui;
        Assert.Equal(2, ui.Count);
        // The list runs from back to front, so the canvas of order 100 must come last although it
        // was created first.
        Assert.Equal((0, 100), (ui[0].CanvasOrder, ui[1].CanvasOrder));

        Tap(0f, 0f);
        Assert.Equal((1, 0), (_layerClicks, _beneathClicks));
    }

    [Fact]
    public void While_the_layer_is_open_only_its_buttons_click_the_game_sees_no_touch_and_the_bars_are_veiled()
    {
        Open();
        _engine.Frames();
        // Clears the entries from before the taps, so the list covers only frames with the layer
        // open.
        _game.Seen.Clear();

        Tap(0f, 0f);          // the Play button beneath, under the veil
        Tap(-5f, 3f);         // on the veil, away from both
        Tap(3f, 0f);          // the layer's own key
        Assert.Equal((1, 0), (_layerClicks, _beneathClicks));
        Assert.All(_game.Seen, s => Assert.Equal("-", s));
        // The bars take the alpha of the veil's colour, 0.6, and go back to 0 once the layer is
        // closed.
        Assert.Equal(0.6f, _engine.Render().BarsVeil.A, 3);

        Close();
        _engine.Frames();
        Tap(0f, 0f);
        Assert.Equal(1, _beneathClicks);
        Assert.Equal(0f, _engine.Render().BarsVeil.A);
    }

    [Fact]
    public void A_touch_under_way_when_the_layer_opens_ends_for_the_game_as_cancelled_and_the_rest_of_it_is_kept_from_the_game()
    {
        _engine.Touch(TouchPhase.Began, -4f, 0f);
        _engine.Touch(TouchPhase.Moved, -3.5f, 0f);
        Open();
        _engine.Touch(TouchPhase.Moved, -3f, 0f);
        _engine.Touch(TouchPhase.Stationary, -3f, 0f);
        Close();
        _engine.Touch(TouchPhase.Moved, -2.5f, 0f);
        _engine.Touch(TouchPhase.Ended, -2.5f, 0f);
        _engine.Touch(TouchPhase.Began, -4f, 0f);

        // After the constructor's "-" come Began and Moved. The first frame with the layer open
        // reports Cancelled in place of the move, so the game can end its gesture. The rest of
        // that touch stays hidden even after Close, and only a new press is seen.
        Assert.Equal(["-", "Began", "Moved", "Cancelled", "-", "-", "-", "Began"], _game.Seen);
    }

    [Fact]
    public void A_press_on_the_layer_that_closes_it_never_reaches_the_game_even_as_it_ends()
    {
        _onLayer.OnClick = Close;
        Open();
        _engine.Frames();
        _game.Seen.Clear();

        _engine.Touch(TouchPhase.Began, 3f, 0f);
        _engine.Touch(TouchPhase.Ended, 3f, 0f);
        Assert.False(_layer.ActiveSelf);
        _engine.Touch(TouchPhase.Began, -4f, 0f);

        // The click closes the layer in the input step, before the game's update in that same
        // frame. The touch must stay withheld because of where it began, or the game would see an
        // Ended without a Began.
        Assert.Equal(["-", "-", "Began"], _game.Seen);
    }

    [Fact]
    public void A_button_held_beneath_when_the_layer_opens_lets_go_without_a_click()
    {
        _engine.Touch(TouchPhase.Began, 0f, 0f);
        Assert.True(_beneath.IsPressed);
        Open();
        _engine.Touch(TouchPhase.Ended, 0f, 0f);

        // Opening the layer must release the held button as well as stop the click, or it would
        // stay pressed with no touch left to end it.
        Assert.False(_beneath.IsPressed);
        Assert.Equal(0, _beneathClicks);
    }

    [Fact]
    public void Layers_stack_the_last_opened_takes_the_touches_and_a_hidden_or_destroyed_one_takes_none()
    {
        var corner = _engine.CreateObject("Corner", _scene);
        corner.AddComponent<Image>().Size = new Vector2(1500f, 1000f);
        int cornerClicks = 0;
        AddButton("Done", corner, -300f, 0f, () => cornerClicks++);
        _engine.Frames();
        // Opened first, so the layer opened next goes on top of it and takes the tap at x = -3,
        // although the Done button lies there.
        _engine.Ui.OpenModal(corner);
        Open();

        Assert.Same(_layer, _engine.Ui.Modal);
        Tap(-3f, 0f);
        Assert.Equal(0, cornerClicks);

        _layer.SetActive(false);   // hidden without being closed
        // Hiding is enough to pass the touches down to the layer opened before it, even though
        // CloseModal was not called.
        Assert.Same(corner, _engine.Ui.Modal);
        Tap(-3f, 0f);
        Assert.Equal(1, cornerClicks);

        corner.Destroy();
        _engine.Frames();
        // The other layer is still hidden, so once this one is destroyed there is nothing left to
        // be modal.
        Assert.Null(_engine.Ui.Modal);
    }
}
