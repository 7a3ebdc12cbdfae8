/*
 * Runs the game with the calm motion setting on and off and checks which movement goes and which
 * guidance and sound remain. The setting is usually stored before launch, through the Calm
 * callback, while the finale test stores it in the middle of play. The big pointer is tested
 * without a scene, by asking it to append to an empty render list. The corner tests drive the
 * switches for both settings through real clicks and read back what is stored and shown.
 */
using System.Numerics;
using LittleBaker.Game;
using LittleBaker.Platform;

namespace LittleBaker.Game.Tests;

/// <summary>Calm motion in the game: no star bursts, flares or shaking; the sounds and every step's guidance stay.</summary>
public class CalmMotionTests
{
    /// <summary>
    /// Has the shape of a launch callback, so the setting is already there when the first scene
    /// starts.
    /// </summary>
    private static void Calm(GamePlay play) => play.Settings.SetInt("CALM_MOTION", 1);

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_star_burst_shows_no_stars_when_calm_but_its_sparkle_is_heard(bool calm, int bursts)
    {
        var play = GamePlay.Start(SceneNames.Scene3, calm ? Calm : null);
        SoundManager.instance!.Play_StarParticle();
        play.Game.Step();
        // The burst is counted as root objects named Stars, while the sound is checked in both
        // cases: calm removes the picture only.
        Assert.Equal(bursts, play.Engine.RootObjects.Count(r => r.Name == "Stars"));
        Assert.Single(play.Audio.PlayedAudible("StarParticle"));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_loading_screens_star_is_shown_and_stands_face_on_when_calm_and_its_bar_still_fills(bool calm, bool faceOn)
    {
        var play = GamePlay.Start(SceneNames.Scene3, calm ? Calm : null);
        Loading.SceneName = SceneNames.Scene4;
        play.Game.Load(SceneNames.Loading);
        // The fill is read part way through loading; a bar that stood still or had already
        // finished would fall outside the range below.
        play.Game.RunFor(1.6f);
        var star = play.Find("Flare");
        Assert.True(star.ActiveInHierarchy);
        // Turns the star's own Z axis into world space, ignoring its position. Z stays near 1 only
        // while the star is not tilted about X or Y, and a spin within the picture plane would not
        // show here.
        var facing = Vector3.TransformNormal(Vector3.UnitZ, star.Transform.WorldMatrix);
        Assert.Equal(faceOn, facing.Z > 0.9999f);
        Assert.InRange(play.Game.Find<Image>("Canvas/ProgressFrame/ProgressFill").FillAmount, 0.6f, 0.9f);
    }

    /// <summary>Out of turn the sugar rocks 6 degrees in 0.07 s; calm, it nods once to 4 degrees in 0.25 s and back in 0.25 s.</summary>
    [Theory]
    [InlineData(0.125f, 2f)]
    [InlineData(0.25f, 4f)]
    [InlineData(0.375f, 2f)]
    [InlineData(0.5f, 0f)]
    public void Calm_a_touch_out_of_turn_nods_once_slowly_instead_of_shaking(float seconds, float degrees)
    {
        // The hand begins by pointing at the flour, so a touch on the sugar is out of turn.
        var w = new HandWatch(beforeLaunch: Calm);
        var sugar = w.Play.Find("Table/Sugar");
        var place = sugar.Transform.LocalPosition;
        w.Game.Down(w.Play.WorldXY("Table/Sugar"));
        w.Game.Up();
        Assert.Single(w.Play.Audio.PlayedAudible("NotNow"));
        // The nod is sampled on its way up, at its top, on its way down and at rest: 0.125 s is
        // half of the 0.25 s rise, so 2 of the 4 degrees.
        w.Game.RunFor(seconds);
        // Within two frames' turn (4 degrees in 15 frames).
        Assert.InRange(Angles.Distance(sugar.Transform.LocalAngleZ, degrees), 0f, 0.55f);
        // Only the angle may change; a shake that also shifted the sugar would fail here.
        Assert.Equal(place, sugar.Transform.LocalPosition);
    }

    [Fact]
    public void Calm_the_hand_still_shows_the_flour_pulsing_at_half_its_pace()
    {
        var w = new HandWatch(beforeLaunch: Calm);
        var hand = w.Play.Find(HandWatch.Hand);
        Assert.True(hand.ActiveSelf);
        // The pulse may already be under way, so the expected range is worked out from this scale
        // and not from 1.
        float first = hand.Transform.LocalScale.X;
        w.Game.RunFor(0.2f);
        // To 1.1 in 0.4 s (Linear) from where it stood: about half way after 0.2 s.
        Assert.InRange(hand.Transform.LocalScale.X, first + (1.1f - first) * 0.4f, first + (1.1f - first) * 0.6f);
        // Together with the 0.2 s above this makes 0.4 s, the full time of the rise to 1.1.
        w.Game.RunFor(0.2f);
        Assert.Equal(1.1f, hand.Transform.LocalScale.X, 2);
    }
}

/// <summary>The game's own large hand at the mouse (in a 1500 x 1000 window, a world unit is 100 pixels).</summary>
public class BigPointerTests
{
    /// <summary>
    /// Builds one frame's worth of pointer. A null for on leaves the setting unwritten, which tests
    /// the default, and a null mouse means the pointer is outside the window. Drawn is what
    /// AppendTo returns.
    /// </summary>
    private static (RenderList List, bool Drawn) Frame(bool? on, Vector2? mouse, bool pressed = false)
    {
        var settings = new MemorySettingsStore();
        if (on is bool b) settings.SetInt("BIG_POINTER", b ? 1 : 0);
        var engine = new Engine(new EngineServices { Settings = settings });
        // At 100 pixels to the unit this sprite is 109 by 133 pixels, the numbers the pivot is
        // checked against below.
        var hand = new Sprite("demo_finger", "demo_finger.svg", 1.09f, 1.33f);
        var list = new RenderList();
        bool drawn = new BigPointer(hand).AppendTo(list, engine, mouse, pressed, 1500, 1000);
        return (list, drawn);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(false)]
    public void Off_or_never_set_nothing_is_drawn_and_the_system_keeps_its_arrow(bool? on)
    {
        var (list, drawn) = Frame(on, new Vector2(650, 200));
        Assert.False(drawn);
        Assert.Empty(list.Ui);
    }

    [Fact]
    public void With_the_mouse_away_from_the_window_nothing_is_drawn()
    {
        var (list, drawn) = Frame(true, null);
        Assert.False(drawn);
        Assert.Empty(list.Ui);
    }

    /// <summary>
    /// Window pixels run down from the top left, world units up from the centre: (650, 200) gives
    /// (650 - 750) / 100 = -1 and (500 - 200) / 100 = 3. A held button shrinks the hand to 0.9.
    /// </summary>
    [Theory]
    [InlineData(650, 200, false, -1f, 3f, 1f)]
    [InlineData(750, 500, false, 0f, 0f, 1f)]
    [InlineData(1400, 900, true, 6.5f, -4f, 0.9f)]
    public void On_the_hand_is_drawn_above_all_with_its_fingertip_at_the_mouse_and_a_held_button_presses_it(int x, int y, bool pressed, float worldX, float worldY, float scale)
    {
        var (list, drawn) = Frame(true, new Vector2(x, y), pressed);
        Assert.True(drawn);
        var hand = Assert.Single(list.Ui);
        Assert.Equal("demo_finger", hand.Sprite!.Name);
        // The fingertip lies 9 pixels from the left and 126 from the bottom of the picture. With
        // the pivot there, the transform's translation is the mouse position itself, and pressing
        // shrinks the hand around the fingertip.
        Assert.Equal(new Vector2(9f / 109f, 126f / 133f), hand.Pivot);
        Assert.Equal(worldX, hand.Transform.M31, 3);
        Assert.Equal(worldY, hand.Transform.M32, 3);
        Assert.Equal(scale, hand.Transform.M11, 3);
        Assert.Equal(scale, hand.Transform.M22, 3);
    }
}

/// <summary>The two switches in the parents' corner: calm motion, fourth on the first page, and the big pointer, first on the second.</summary>
public class MotionCornerRowsTests
{
    private const string Panel = "Canvas/ParentsCorner/Window/Panel";

    /// <summary>
    /// IS_PRIVACY_SHOW is stored before launch and the switches get 0.6 s to come out before the
    /// parents' button is clicked. The grown-up check must be passed before the rows can be used.
    /// </summary>
    private static GamePlay OpenCorner(bool desktopAsksCalm)
    {
        var play = GamePlay.Start(SceneNames.MainMenu, p => p.Settings.SetInt("IS_PRIVACY_SHOW", 1), desktopAsksCalmMotion: desktopAsksCalm);
        play.Click("Canvas/btnSetting");
        play.Game.RunFor(0.6f);
        play.Click("Canvas/Switches/btnParents");
        GrownUp.Pass(play);
        return play;
    }

    private static string Switch(GamePlay play, string row) => play.Game.Find<Image>($"{Panel}/{row}/Switch").Sprite!.Name;

    /// <summary>
    /// The stored number is the one after a press, so it is the opposite of what was shown: a
    /// desktop that asks for calm shows on, and one press stores 0, which then overrules the
    /// desktop.
    /// </summary>
    [Theory]
    [InlineData(false, "switch_off", 1)]
    [InlineData(true, "switch_on", 0)]
    public void Calm_motion_shows_what_the_desktop_asks_until_it_is_turned_and_then_what_is_stored(bool desktop, string shown, int stored)
    {
        var play = OpenCorner(desktop);
        play.Click($"{Panel}/Next");   // the second page
        Assert.Equal("Calm motion", play.Game.Find<Label>($"{Panel}/CalmMotion/Title").Text);
        Assert.Equal(shown, Switch(play, "CalmMotion"));
        // Showing the desktop's wish must not write it down, or later changes on the desktop would
        // go unnoticed.
        Assert.False(play.Settings.HasKey("CALM_MOTION"));

        play.Click($"{Panel}/CalmMotion/Title");
        Assert.Equal(stored, play.Settings.GetInt("CALM_MOTION"));
        Assert.Equal(stored == 1, CalmMotion.IsOn(play.Engine));
        Assert.Equal(stored == 1 ? "switch_on" : "switch_off", Switch(play, "CalmMotion"));
    }

    [Fact]
    public void The_big_pointer_is_on_the_second_page_and_a_press_stores_it_at_once()
    {
        var play = OpenCorner(false);
        // The row object exists from the start but is inactive until its page is turned to.
        Assert.False(play.Find($"{Panel}/BigPointer").ActiveInHierarchy);
        play.Click($"{Panel}/Next");
        Assert.True(play.Find($"{Panel}/BigPointer").ActiveInHierarchy);
        Assert.Equal("Big pointer", play.Game.Find<Label>($"{Panel}/BigPointer/Title").Text);
        Assert.Equal("switch_off", Switch(play, "BigPointer"));
        play.Click($"{Panel}/BigPointer/Title");
        Assert.Equal(1, play.Settings.GetInt("BIG_POINTER"));
        Assert.Equal("switch_on", Switch(play, "BigPointer"));
        Assert.True(BigPointer.IsOn(play.Engine));
    }
}

/// <summary>The party's end with calm motion on: the jingle and the shining stand, without the burst of stars.</summary>
public class CalmFinaleTests
{
    [Fact]
    public void Calm_the_cake_eaten_to_the_end_brings_the_jingle_and_the_shining_stand_but_no_burst_of_stars()
    {
        var t = new DecoratingTable(1);
        t.StartEating();
        Eating.EatToTheEnd(t, 1);
        // Stored only after the eating, so the finale has to look at the setting when it begins.
        t.Play.Settings.SetInt("CALM_MOTION", 1);
        t.Game.Step(12);
        t.Game.RunFor(0.15f);
        Assert.Equal(1, t.Play.Plays("Finale"));
        Assert.True(t.Play.Find("Table/StandShine").ActiveSelf);
        // Finale names both a sound and a scene object: the sound was played once, yet the object
        // with the stars stays inactive.
        Assert.False(t.Play.Find("Finale").ActiveSelf);
        t.Game.RunFor(0.5f);
        Assert.True(t.Play.Find(DecoratingTable.Hand).ActiveSelf);
        Pointing.AtButton(t.Play, DecoratingTable.Hand, "Canvas/BtnReplay");
    }
}
