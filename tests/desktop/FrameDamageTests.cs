/*
 * Checks how two recorded frames are compared to find the window rectangles to draw again, and
 * with which quad drawing in a rectangle can start. The tests describe quads in world units,
 * record them in drawing order in a FrameRecord, and let FrameDamage.Between compare the earlier
 * record with the later one. The outcome is either a short list of rectangles or the flag Whole
 * with an empty list. FrameRecord.LastCovering answers for one rectangle where drawing starts. The
 * last tests cover the setting for partial redraw and the telling of software renderers by name.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace LittleBaker.Desktop.Tests;

/// <summary>
/// Where a frame differs from the one before: a world of 150 x 100 units over a view of 1500 x 1000 window
/// pixels, so a unit is ten pixels and world y 100 is the window's top row.
/// </summary>
public class FrameDamageTests
{
    private static readonly Matrix WorldToClip = Matrix.CreateOrthographicOffCenter(0f, 150f, 0f, 100f, -1f, 1f);
    private static readonly ScreenBox View = new(0, 0, 1500, 1000);
    /// <summary>
    /// Plain objects stand for the atlas pages, so no graphics device is needed; two of them are
    /// equal only if they are the same object.
    /// </summary>
    private static readonly object PageA = new(), PageB = new();

    /// <summary>One quad as the batch records it: world box, colour and how it is drawn.</summary>
    public sealed record Q(float X0, float Y0, float X1, float Y1)
    {
        public object? Texture { get; init; } = PageA;
        public Color Colour { get; init; } = Color.White;
        public MaskMode Mode { get; init; } = MaskMode.Ignore;
        public bool Exact { get; init; }
        public bool Opaque { get; init; }
        public bool Flat { get; init; }
        public Color Edge { get; init; }
        /// <summary>
        /// The texture coordinate of the left side. Changing it shows another part of the picture
        /// while the box on the screen stays the same.
        /// </summary>
        public float U { get; init; }
    }

    /// <summary>
    /// The quads are recorded in the order given, which is the order they are drawn in: a later one
    /// lies over an earlier one. The corners go in as top left, top right, bottom left, bottom
    /// right, with Y1 as the top because world y points up.
    /// </summary>
    private static FrameRecord Frame(params Q[] quads)
    {
        var record = new FrameRecord();
        record.Begin(WorldToClip, View);
        foreach (var q in quads)
            record.Add(q.Texture, q.Mode, q.Exact, q.Opaque, q.Flat, q.Edge,
                new VertexPositionColorTexture(new Vector3(q.X0, q.Y1, 0f), q.Colour, new Vector2(q.U, 0f)),
                new VertexPositionColorTexture(new Vector3(q.X1, q.Y1, 0f), q.Colour, new Vector2(1f, 0f)),
                new VertexPositionColorTexture(new Vector3(q.X0, q.Y0, 0f), q.Colour, new Vector2(q.U, 1f)),
                new VertexPositionColorTexture(new Vector3(q.X1, q.Y0, 0f), q.Colour, new Vector2(1f, 1f)));
        return record;
    }

    private static ScreenBox[] Damage(FrameRecord before, FrameRecord now, out bool whole)
    {
        var damage = new FrameDamage();
        damage.Between(before, now);
        whole = damage.Whole;
        // Sorted by left side and then by top, so the expected lists do not depend on the order in
        // which the damage was found.
        return [.. Enumerable.Range(0, damage.Count).Select(i => damage[i]).OrderBy(r => r.Left).ThenBy(r => r.Top)];
    }

    /// <summary>
    /// Covers the whole view and stays the same in the tests that use it, so what a test reports
    /// comes from the other quads.
    /// </summary>
    private static readonly Q Background = new(0f, 0f, 150f, 100f) { Opaque = true, Exact = true, Texture = PageB };
    /// <summary>
    /// World y 80..90 turns over into rows 1000 - 900 = 100 to 1000 - 800 = 200. The spoon lies far
    /// off at 1000..1100 across and 800..900 down, so damage to one does not touch the other.
    /// </summary>
    private static readonly Q Cake = new(10f, 80f, 20f, 90f);
    private static readonly Q Spoon = new(100f, 10f, 110f, 20f);

    [Fact]
    public void TheSameFrameTwiceChangesNothing()
    {
        // The two frames are recorded separately, so they must be found equal by what they hold
        // and not by being one object.
        var damage = Damage(Frame(Background, Cake, Spoon), Frame(Background, Cake, Spoon), out bool whole);

        Assert.False(whole);
        Assert.Empty(damage);
    }

    /// <summary>Each way a quad can differ; the cake's box in pixels is 100..200 across and down, grown by two.</summary>
    public static TheoryData<string, Q> Changes => new()
    {
        { "recoloured", Cake with { Colour = new Color(255, 0, 0, 255) } },
        { "faded", Cake with { Colour = new Color(128, 128, 128, 128) } },
        { "another picture", Cake with { Texture = PageB } },
        { "another part of the picture", Cake with { U = 0.5f } },
        { "read nearest", Cake with { Exact = true } },
        { "drawn opaque", Cake with { Opaque = true } },
        { "a plain rectangle", Cake with { Flat = true } },
        { "through the masks", Cake with { Mode = MaskMode.OutsideMask } },
        { "another edge colour", Cake with { Mode = MaskMode.OnMaskEdge, Edge = new Color(90, 40, 10) } },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AQuadChangedInPlaceDamagesItsBoxGrownByTwoPixels(string change, Q changed)
    {
        // For the edge colour the cake is on the mask's edge in both frames, so that the colour
        // alone differs; in the other cases the earlier cake ignores the masks.
        var damage = Damage(Frame(Background, Cake with { Mode = changed.Mode == MaskMode.OnMaskEdge ? MaskMode.OnMaskEdge : MaskMode.Ignore }, Spoon),
            Frame(Background, changed, Spoon), out bool whole);

        Assert.False(whole, change);
        Assert.Equal([new ScreenBox(98, 98, 202, 202)], damage);
    }

    [Fact]
    public void AMovedQuadDamagesWhereItWasAndWhereItIsNow()
    {
        // One unit right and one up: the two boxes overlap, so they are one rectangle.
        var overlapping = Damage(Frame(Background, Cake, Spoon), Frame(Background, Cake with { X0 = 11f, X1 = 21f, Y0 = 81f, Y1 = 91f }, Spoon), out _);
        // Far away: two rectangles.
        var apart = Damage(Frame(Background, Cake, Spoon), Frame(Background, Cake with { X0 = 60f, X1 = 70f, Y0 = 40f, Y1 = 50f }, Spoon), out _);

        // The old place is 98..202 both ways and the new one 108..212 across and 88..192 down,
        // both grown by two; the rectangle around them is 98, 88, 212, 202.
        Assert.Equal([new ScreenBox(98, 88, 212, 202)], overlapping);
        Assert.Equal([new ScreenBox(98, 98, 202, 202), new ScreenBox(598, 498, 702, 602)], apart);
    }

    [Fact]
    public void AQuadAddedOrRemovedDamagesOnlyItsOwnBox()
    {
        // A quad put in or taken out shifts the place of those after it in the record. The
        // unchanged spoon must still be matched with itself, or its box would be damaged too. The
        // last two cases do the same at the start and at the end of the record.
        var bowl = new Q(50f, 50f, 60f, 55f);

        var added = Damage(Frame(Background, Cake, Spoon), Frame(Background, Cake, bowl, Spoon), out _);
        var removed = Damage(Frame(Background, Cake, bowl, Spoon), Frame(Background, Cake, Spoon), out _);
        var addedFirst = Damage(Frame(Cake, Spoon), Frame(bowl, Cake, Spoon), out _);
        var removedLast = Damage(Frame(Background, Cake, Spoon, bowl), Frame(Background, Cake, Spoon), out _);

        var box = new ScreenBox(498, 448, 602, 502);
        Assert.Equal([box], added);
        Assert.Equal([box], removed);
        Assert.Equal([box], addedFirst);
        Assert.Equal([box], removedLast);
    }

    [Fact]
    public void TwoQuadsThatSwapTheirOrderDamageWhereTheyMeet()
    {
        var over = new Q(15f, 85f, 25f, 95f);

        // Neither quad changes in itself, but which one lies on top does, so the pixels they share
        // can look different.
        var damage = Damage(Frame(Background, Cake, over), Frame(Background, over, Cake), out _);

        Assert.NotEmpty(damage);
        // The pixels both cover (150..200 across, 100..150 down) are inside what is drawn again.
        Assert.Contains(damage, r => r.Left <= 150 && r.Top <= 100 && r.Right >= 200 && r.Bottom >= 150);
    }

    [Fact]
    public void ManyChangesFarApartAreMergedIntoAtMostSixRectanglesThatHoldThemAll()
    {
        // Ten small quads in a row, each 3 units from the next: each one changes colour.
        var before = Enumerable.Range(0, 10).Select(i => new Q(5f + 14f * i, 5f, 6f + 14f * i, 6f)).ToArray();
        var now = before.Select(q => q with { Colour = Color.Black }).ToArray();

        var damage = Damage(Frame([Background, .. before]), Frame([Background, .. now]), out bool whole);

        Assert.False(whole);
        Assert.InRange(damage.Length, 1, 6);
        foreach (var q in before)
        {
            // The quad's own box grown by two pixels, with y turned over; for the first quad that
            // is 48, 938, 62, 952. Some rectangle must hold the whole of it, as a part left out
            // would keep its old colour.
            var box = new ScreenBox((int)(q.X0 * 10f) - 2, 1000 - (int)(q.Y1 * 10f) - 2, (int)(q.X1 * 10f) + 2, 1000 - (int)(q.Y0 * 10f) + 2);
            Assert.Contains(damage, r => r.Left <= box.Left && r.Top <= box.Top && r.Right >= box.Right && r.Bottom >= box.Bottom);
        }
        // Rows 938..952 only: merging never reaches far beyond the quads.
        Assert.All(damage, r => Assert.Equal((938, 952), (r.Top, r.Bottom)));
    }

    /// <summary>
    /// The share counts the rectangle around the old and the new place: a slide of 45 spans 125 x
    /// 80 of 150 x 100 units, or 67%, and a slide of 20 spans 100 x 80. The cases put the limit
    /// between 55% and 65%.
    /// </summary>
    [Theory]
    [InlineData(80f, 80f, 45f, true)]   // 43% of the view slid 45 units: 67% damaged
    [InlineData(80f, 80f, 20f, false)]  // slid 20 units: 54%
    [InlineData(150f, 65f, 0f, true)]   // 65% of the view, recoloured
    [InlineData(150f, 55f, 0f, false)]  // 55%: still drawn in part
    public void DamageOverMostOfTheViewDrawsTheWholeFrame(float width, float height, float slide, bool wholeExpected)
    {
        var panel = new Q(0f, 0f, width, height);
        var moved = slide > 0f ? panel with { X0 = slide, X1 = width + slide } : panel with { Colour = Color.Gray };

        var damage = Damage(Frame(Background, panel), Frame(Background, moved), out bool whole);

        Assert.Equal(wholeExpected, whole);
        // A whole redraw comes with no rectangles, so an empty list means "nothing changed" only
        // when whole is false; a caller must look at the flag first.
        Assert.Equal(wholeExpected, damage.Length == 0);
    }

    [Fact]
    public void AQuadOutsideTheViewDamagesNothing()
    {
        // It starts at pixel 2000 across, past the view's right side at 1500, so nothing of its
        // box is left once it is cut to the view.
        var outside = new Q(200f, 10f, 210f, 20f);

        var damage = Damage(Frame(Background, outside), Frame(Background, outside with { Colour = Color.Black }), out bool whole);

        Assert.False(whole);
        Assert.Empty(damage);
    }

    [Fact]
    public void TheStripsOfARingDamageOnlyThemselvesAndStripsOfTheSameWidthOneUnderTheOtherAreOneRectangle()
    {
        // A ring drawn as four strips (top, left, right, bottom) around a see-through middle, recoloured.
        Q[] ring = [new(10f, 70f, 40f, 80f), new(10f, 50f, 15f, 70f), new(35f, 50f, 40f, 70f), new(10f, 40f, 40f, 50f)];
        Q[] stacked = [new(10f, 70f, 40f, 80f), new(10f, 60f, 40f, 70f)];

        var ringDamage = Damage(Frame([Background, .. ring]), Frame([Background, .. ring.Select(q => q with { Colour = Color.Black })]), out bool whole);
        var stackedDamage = Damage(Frame([Background, .. stacked]), Frame([Background, .. stacked.Select(q => q with { Colour = Color.Black })]), out _);

        Assert.False(whole);
        // Grown by two, the strips overlap by four rows where they meet (298..302), yet they stay
        // apart: one rectangle around them would also draw the untouched middle again.
        Assert.Equal([new ScreenBox(98, 198, 402, 302), new ScreenBox(98, 298, 152, 502), new ScreenBox(98, 498, 402, 602), new ScreenBox(348, 298, 402, 502)], ringDamage);
        // Here joining costs nothing: both strips span 98..402 across, and together they fill rows
        // 198..402 without a gap.
        Assert.Equal([new ScreenBox(98, 198, 402, 402)], stackedDamage);
    }

    /// <summary>
    /// In pixels the panel covers 50..300 across and 50..250 down. It counts as hiding what lies a
    /// pixel inside its sides, 51..299 and 51..249, and the cut edges of 51 and 249 in the cases
    /// below come from that.
    /// </summary>
    private static readonly Q Panel = new(5f, 75f, 30f, 95f) { Opaque = true, Exact = true, Texture = PageB };
    /// <summary>
    /// Reaches down to row 300, past the panel's lower side. Its grown box ends at 302, so rows
    /// 249..302 are left to draw. The two below stick out to the left and at the top in the same
    /// way.
    /// </summary>
    private static readonly Q TallCake = new(10f, 70f, 20f, 90f);
    private static readonly Q WideCake = new(1f, 80f, 20f, 90f);
    private static readonly Q TopCake = new(10f, 80f, 20f, 100f);

    /// <summary>
    /// Damage is taken away only if the covering quad is opaque, drawn later and the same in both
    /// frames. Where the panel changes as well, its own grown box 48, 48, 302, 252 already holds
    /// the cake's.
    /// </summary>
    public static TheoryData<string, Q[], Q[], ScreenBox[]> Covered => new()
    {
        { "under an opaque panel that stays: nothing", [Background, Cake, Panel], [Background, Cake with { Colour = Color.Black }, Panel], [] },
        { "sticking out below the panel: only what shows below it", [Background, TallCake, Panel], [Background, TallCake with { Colour = Color.Black }, Panel], [new(98, 249, 202, 302)] },
        { "sticking out above the panel: only what shows above it", [Background, TopCake, Panel], [Background, TopCake with { Colour = Color.Black }, Panel], [new(98, 0, 202, 51)] },
        { "sticking out left of the panel: only what shows left of it", [Background, WideCake, Panel], [Background, WideCake with { Colour = Color.Black }, Panel], [new(8, 98, 51, 202)] },
        { "the panel changes too: nothing is taken away", [Background, Cake, Panel], [Background, Cake with { Colour = Color.Black }, Panel with { Colour = Color.Gray }], [new(48, 48, 302, 252)] },
        { "the panel is drawn under it: nothing is taken away", [Background, Panel, Cake], [Background, Panel, Cake with { Colour = Color.Black }], [new(98, 98, 202, 202)] },
        { "the panel is see-through: nothing is taken away", [Background, Cake, Panel with { Opaque = false }], [Background, Cake with { Colour = Color.Black }, Panel with { Opaque = false }], [new(98, 98, 202, 202)] },
    };

    [Theory]
    [MemberData(nameof(Covered))]
    public void AChangeUnderAnOpaqueQuadThatStaysDamagesOnlyWhatShowsOfIt(string change, Q[] before, Q[] now, ScreenBox[] expected)
    {
        var damage = Damage(Frame(before), Frame(now), out bool whole);

        Assert.False(whole, change);
        Assert.Equal(expected, damage);
    }

    [Fact]
    public void AQuadAtTheViewsEdgeIsCutToTheView()
    {
        // In pixels the box runs from -50 to 50 both ways, and grown by two to 52. The sides
        // beyond the view are cut to 0, so the rectangle holds no negative numbers.
        var corner = new Q(-5f, 95f, 5f, 105f);

        var damage = Damage(Frame(Background, corner), Frame(Background, corner with { Colour = Color.Black }), out _);

        Assert.Equal([new ScreenBox(0, 0, 52, 52)], damage);
    }
}

/// <summary>
/// Checks which quad drawing may start with inside a rectangle, given as the quad's place in the
/// order of adding. Quads before that one would be painted over there, so a wrong answer would
/// either waste work or leave out something visible.
/// </summary>
public class FrameCoveringTests
{
    private static readonly Matrix WorldToClip = Matrix.CreateOrthographicOffCenter(0f, 150f, 0f, 100f, -1f, 1f);

    /// <summary>
    /// The lean moves the two top corners sideways and leaves the bottom ones, so the sides slant
    /// and the box around the quad is no longer filled by it: 0.5 units is five pixels.
    /// </summary>
    private static void Add(FrameRecord record, float x0, float y0, float x1, float y1, bool opaque, float lean = 0f) =>
        record.Add(new object(), MaskMode.Ignore, exact: true, opaque, flat: false, default,
            new VertexPositionColorTexture(new Vector3(x0 + lean, y1, 0f), Color.White, Vector2.Zero),
            new VertexPositionColorTexture(new Vector3(x1 + lean, y1, 0f), Color.White, Vector2.UnitX),
            new VertexPositionColorTexture(new Vector3(x0, y0, 0f), Color.White, Vector2.UnitY),
            new VertexPositionColorTexture(new Vector3(x1, y0, 0f), Color.White, Vector2.One));

    /// <summary>
    /// A frame of the background over the whole view (0), an opaque panel at pixels 100..200 (1), a see-through
    /// one over it (2) and an opaque one leaning (3): inside a rectangle, drawing starts with the last opaque
    /// straight quad that holds it a pixel in from its sides, or from the first quad.
    /// </summary>
    [Theory]
    [InlineData(101, 101, 199, 199, 1)]
    [InlineData(150, 150, 160, 160, 1)]
    [InlineData(100, 100, 200, 200, 0)]
    [InlineData(101, 101, 200, 199, 0)]
    [InlineData(0, 0, 1500, 1000, 0)]
    [InlineData(1400, 900, 1500, 1000, 0)]
    [InlineData(610, 410, 640, 440, 0)]
    public void DrawingInARectangleStartsWithTheLastOpaquePictureThatCoversIt(int left, int top, int right, int bottom, int expected)
    {
        // For 150..160 the see-through quad 2 lies on top but cannot hide what is below, so the
        // answer is 1. A right side of 200 instead of 199 already misses the pixel of room and
        // falls back to 0. At 610..640 the leaning quad 3 is passed over.
        var record = new FrameRecord();
        record.Begin(WorldToClip, new ScreenBox(0, 0, 1500, 1000));
        Add(record, 0f, 0f, 150f, 100f, opaque: true);
        Add(record, 10f, 80f, 20f, 90f, opaque: true);
        Add(record, 12f, 82f, 18f, 88f, opaque: false);
        Add(record, 60f, 50f, 70f, 60f, opaque: true, lean: 0.5f);

        Assert.Equal(expected, record.LastCovering(new ScreenBox(left, top, right, bottom)));
    }
}

/// <summary>
/// Checks the two text readings that partial redraw uses: the setting's value, and the renderer's
/// name as the graphics driver gives it.
/// </summary>
public class KeptBackBufferTests
{
    /// <summary>
    /// Spaces around the word and capitals do not matter, as " Off " shows, and 0 and 1 stand for
    /// off and on. Null, empty and unknown words such as "yes" fall back to Auto rather than fail.
    /// </summary>
    [Theory]
    [InlineData(null, PartialRedraw.Auto)]
    [InlineData("", PartialRedraw.Auto)]
    [InlineData("auto", PartialRedraw.Auto)]
    [InlineData("yes", PartialRedraw.Auto)]
    [InlineData("off", PartialRedraw.Off)]
    [InlineData(" Off ", PartialRedraw.Off)]
    [InlineData("0", PartialRedraw.Off)]
    [InlineData("on", PartialRedraw.On)]
    [InlineData("1", PartialRedraw.On)]
    [InlineData("check", PartialRedraw.Check)]
    public void TheSettingIsReadAsAutoUnlessItSaysOtherwise(string? value, PartialRedraw expected) =>
        Assert.Equal(expected, KeptBackBuffer.Parse(value));

    /// <summary>
    /// The hardware names hold words that software ones share: the AMD line names LLVM and the
    /// Intel line names Mesa. A match on either word alone would count a real graphics card as
    /// software, so the test must look for fuller names such as llvmpipe or swrast.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 19.1.7, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa X11 swrast", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.7, DRM 3.49)", false)]
    public void OnlyRenderersThatDrawOnTheProcessorCountAsSoftware(string renderer, bool expected) =>
        Assert.Equal(expected, KeptBackBuffer.IsSoftware(renderer));
}
