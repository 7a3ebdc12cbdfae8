using System.Numerics;
using LittleBaker.Game;
using LittleBaker.Platform;

namespace LittleBaker.Game.Tests;

/// <summary>
/// The flour of the first step lifted, carried and let go by touches alone, watched where it shows: where the
/// pack is and how much of its shadow shows. The pack waits on the table at (2.85, 0.58) in the table's space
/// (the table stands at (0, -0.3), 1.42 times as large), so at world (4.047, 0.5236); the bowl's box is 5.538 x
/// 4.686 round world (0, -1.862).
/// </summary>
public class PlacingTests
{
    private static readonly Vector3 Rest = new(2.85f, 0.58f, 0f);
    private static readonly Vector2 Pack = new(4.047f, 0.5236f), Bowl = new(0f, -1.862f);

    private static GamePlay Open(bool tapToPlace) =>
        GamePlay.Start(SceneNames.Scene3, p =>
        {
            p.Settings.SetInt("TAP_TO_PLACE", tapToPlace ? 1 : 0);
            p.Settings.SetInt("GENTLE_DROPS", 0);   // tap to place as it is by itself
        });

    private static Vector2 PackAt(GamePlay play)
    {
        var p = play.Find("Table/Floor").Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    private static float Shadow(GamePlay play) => play.Find("Table/Floor/Shadow").GetComponent<SpriteRenderer>()!.Alpha;

    /// <summary>Up and to the right of the pack, away from the bowl: no place of the step is there.</summary>
    private static readonly Vector2 Away = Vector2.Normalize(new Vector2(1f, 3f));

    /// <summary>
    /// With tap to place on, a touch that strays less than 0.35 from where it began is a tap: the pack hovers
    /// 0.35 above the touch. One that strays further is a drag, whether it is let go where it began or far
    /// off: the pack glides home in its 0.5 s and stays there, and a later touch on the bowl carries nothing.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0.2f, 0f, true)]
    [InlineData(0.3f, 0.3f, true)]
    [InlineData(0.5f, 0f, false)]
    [InlineData(1.2f, 0f, false)]
    [InlineData(0.5f, 0.5f, false)]
    [InlineData(1.2f, 1.2f, false)]
    [InlineData(2.5f, 2.5f, false)]
    public void With_tap_to_place_on_only_a_touch_that_stays_within_0_35_leaves_the_pack_hovering(float strays, float letGoAt, bool hovers)
    {
        var play = Open(tapToPlace: true);
        play.Game.Down(Pack);
        if (strays > 0f)
        {
            play.Game.MoveTo(Pack + Away * strays, 6);
            play.Game.MoveTo(Pack + Away * letGoAt, 6);
        }
        play.Game.Up();
        play.Game.RunFor(0.8f);

        if (hovers)
        {
            // Over the touch, swaying 0.08 either way.
            var at = PackAt(play);
            Assert.Equal(0.8736f, at.Y, 3);
            Assert.InRange(at.X, 4.047f - 0.081f, 4.047f + 0.081f);
            return;
        }
        Assert.Equal(Rest, play.LocalPos("Table/Floor"), new Vec3Comparer(1e-4f));
        play.Game.Down(Bowl);
        play.Game.Up();
        play.Game.RunFor(1.5f);
        Assert.Equal(Rest, play.LocalPos("Table/Floor"), new Vec3Comparer(1e-4f));
        Assert.Empty(play.Audio.PlayedAudible("SaltDroping"));
    }

    /// <summary>Off, every touch is a drag: let go, the pack goes home, even from a tap.</summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(2.5f)]
    public void With_tap_to_place_off_the_pack_let_go_anywhere_off_the_bowl_goes_home(float letGoAt)
    {
        var play = Open(tapToPlace: false);
        play.Game.Down(Pack);
        if (letGoAt > 0f) play.Game.MoveTo(Pack + Away * letGoAt, 12);
        play.Game.Up();
        play.Game.RunFor(0.8f);
        Assert.Equal(Rest, play.LocalPos("Table/Floor"), new Vec3Comparer(1e-4f));
    }

    /// <summary>
    /// The second tap carries the hovering pack in a straight line towards the tap at 5 units a second: after
    /// the tap's own frames and 0.2 s more (13 frames of 1/60 s), 1.083 units along the way to the bowl; three
    /// frames later, 1.333.
    /// </summary>
    [Fact]
    public void The_carried_pack_travels_straight_to_the_tap_at_5_units_a_second()
    {
        var play = Open(tapToPlace: true);
        play.Game.Down(Pack);
        play.Game.Up();
        play.Game.RunFor(0.4f);
        var from = PackAt(play);

        play.Game.Down(Bowl);
        play.Game.Up();
        play.Game.RunFor(0.2f);
        var at = PackAt(play);
        var way = Vector2.Normalize(Bowl - from);
        Assert.Equal(1.083f, Vector2.Dot(at - from, way), 2);
        Assert.Equal(0f, MathF.Abs(way.X * (at - from).Y - way.Y * (at - from).X), 2);   // on the line to the tap

        play.Game.Step(3);
        Assert.Equal(1.333f, Vector2.Dot(PackAt(play) - from, way), 2);   // still short of the bowl's box, 1.54 along
    }

    /// <summary>
    /// The shadow shows only while the pack stands within 0.05 of its place: hovering 0.35 above the tap, or
    /// gliding home through the last half unit, it shows nothing (once faded, at 6 a second); back at its place
    /// it shows whole again.
    /// </summary>
    [Fact]
    public void The_shadow_shows_only_once_the_pack_stands_within_0_05_of_its_place()
    {
        var play = Open(tapToPlace: true);
        Assert.Equal(1f, Shadow(play));
        play.Game.Down(Pack);
        play.Game.Up();
        play.Game.RunFor(0.25f);   // it fades out at 6 a second
        for (int i = 0; i < 60; i++)
        {
            play.Game.Step();
            Assert.Equal(0f, Shadow(play));
        }

        // A drag away and let go: on the glide home the shadow waits until the pack is back.
        var other = Open(tapToPlace: false);
        other.Game.Down(Pack);
        other.Game.MoveTo(Pack + Away * 2.5f, 12);
        other.Game.Up();
        int nearFrames = 0;
        for (int i = 0; i < 40; i++)
        {
            other.Game.Step();
            float off = Vector3.Distance(other.LocalPos("Table/Floor"), Rest);
            if (off > 0.06f) Assert.True(Shadow(other) == 0f, $"the shadow shows {Shadow(other)} with the pack {off} from its place");
            if (off is > 0.06f and < 0.5f) nearFrames++;
        }
        Assert.True(nearFrames >= 3, $"the glide home passed the last half unit in {nearFrames} frames");
        other.Game.RunFor(0.5f);
        Assert.Equal(1f, Shadow(other));
    }
}
