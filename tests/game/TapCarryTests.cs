using System.Numerics;
using LittleBaker.Game;
using LittleBaker.Platform;

namespace LittleBaker.Game.Tests;

/// <summary>
/// Tap to place inside the drag session itself, on the table in miniature (item A at the origin, the bowl's
/// box from (-1, 3) to (1, 5)): the session sees each touch first and says which ones are its own.
/// </summary>
public class TapCarryTests
{
    private static (KitTable T, DragSession Drag) Lifted()
    {
        var t = new KitTable();
        t.Engine.Services.Settings.SetInt("TAP_TO_PLACE", 1);
        t.Engine.Services.Settings.SetInt("GENTLE_DROPS", 0);   // tap to place as it is by itself
        var drag = t.Session();
        Assert.False(drag.TakesTouch(TouchPhase.Began, Vector2.Zero));
        drag.Began(Vector2.Zero, t.A);
        Assert.True(drag.TakesTouch(TouchPhase.Ended, new Vector2(0.1f, 0f)));
        return (t, drag);
    }

    /// <summary>A frame of the game with no finger down, as the dispatch hands it to the session.</summary>
    private static bool Frame(KitTable t, DragSession drag)
    {
        t.Frames(1);
        return drag.TakesTouch(null, Vector2.Zero);
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.4f, false)]
    [InlineData(1.0f, false)]
    public void Only_a_touch_that_strays_less_than_0_35_from_where_it_began_is_a_tap_that_lifts(float stray, bool tap)
    {
        var t = new KitTable();
        t.Engine.Services.Settings.SetInt("TAP_TO_PLACE", 1);
        t.Engine.Services.Settings.SetInt("GENTLE_DROPS", 0);   // tap to place as it is by itself
        var drag = t.Session();
        drag.TakesTouch(TouchPhase.Began, Vector2.Zero);
        drag.Began(Vector2.Zero, t.A);
        Assert.False(drag.TakesTouch(TouchPhase.Moved, new Vector2(stray, 0f)));
        Assert.Equal(tap, drag.TakesTouch(TouchPhase.Ended, Vector2.Zero));
    }

    [Fact]
    public void With_the_setting_off_a_tap_is_the_steps_own_and_lifts_nothing()
    {
        var t = new KitTable();
        var drag = t.Session();
        drag.TakesTouch(TouchPhase.Began, Vector2.Zero);
        drag.Began(Vector2.Zero, t.A);
        Assert.False(drag.TakesTouch(TouchPhase.Ended, Vector2.Zero));
    }

    [Fact]
    public void A_tap_on_nothing_lifts_nothing_and_the_step_gets_its_end()
    {
        var t = new KitTable();
        t.Engine.Services.Settings.SetInt("TAP_TO_PLACE", 1);
        t.Engine.Services.Settings.SetInt("GENTLE_DROPS", 0);   // tap to place as it is by itself
        var drag = t.Session();
        drag.TakesTouch(TouchPhase.Began, new Vector2(6f, 6f));
        drag.Began(new Vector2(6f, 6f), t.A);
        Assert.False(drag.TakesTouch(TouchPhase.Ended, new Vector2(6f, 6f)));
    }

    [Fact]
    public void The_lifted_item_hovers_0_35_above_the_tap_and_every_frame_is_the_sessions_own()
    {
        var (t, drag) = Lifted();
        for (int i = 0; i < 20; i++)
        {
            Assert.True(Frame(t, drag));
            Assert.Equal(0.35f, t.A.Transform.Position.Y, 4);
            Assert.InRange(t.A.Transform.Position.X, -0.08f, 0.08f);
        }
        Assert.Same(t.A, drag.Selected);
    }

    [Fact]
    public void The_next_tap_carries_the_item_at_5_units_a_second_and_the_bowl_takes_it_on_the_way()
    {
        var (t, drag) = Lifted();
        Frame(t, drag);
        var from = t.A.Transform.Position;
        Assert.True(drag.TakesTouch(TouchPhase.Began, new Vector2(from.X, 4f)));
        for (int i = 0; i < 30; i++) Assert.True(Frame(t, drag));
        // Half a second at 5 units a second: 2.5 up from the hover, short of the bowl's box at 3.
        Assert.Equal(0.35f + 2.5f, t.A.Transform.Position.Y, 3);
        Assert.Same(t.A, drag.Selected);
        Frame(t, drag);
        Frame(t, drag);   // 2.92, then 3.02: over the bowl
        Assert.Null(drag.Selected);
        Assert.Equal(new[] { "picked A", "A on Bowl" }, t.Journal);
        Assert.True(Frame(t, drag));   // the frame after the drop is still the carry's, its last
        Assert.False(drag.TakesTouch(TouchPhase.Began, Vector2.Zero));
    }

    [Fact]
    public void A_carry_that_ends_away_from_every_target_sends_the_item_home()
    {
        var (t, drag) = Lifted();
        Frame(t, drag);
        Assert.True(drag.TakesTouch(TouchPhase.Began, new Vector2(5f, 0.35f)));
        for (int i = 0; i < 60; i++) Frame(t, drag);   // 5 units in 1 s
        Assert.Null(drag.Selected);
        t.Frames(31);
        Assert.Equal(new[] { "picked A", "home A" }, t.Journal);
        Assert.Equal(Vector3.Zero, t.A.Transform.LocalPosition);
    }
}
