using Vector2 = System.Numerics.Vector2;
using System.Runtime.InteropServices;
using LittleBaker.Game;
using LittleBaker.Platform;
using LittleBaker.Testing;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace LittleBaker.Desktop.Tests.Window;

/// <summary>
/// A cake with ten thousand bites out of it, drawn by the game's renderer in a real window of this test's own
/// display: first in a 600 x 400 view, then in a 720 x 480 one (the window resized), then one more bite,
/// then the same frame drawn with every bite afresh at 720 x 480 to compare with.
/// </summary>
public sealed class BittenCakeResizeWindowTests(BittenCakeResizeWindowTests.EatenAndResized run) : IClassFixture<BittenCakeResizeWindowTests.EatenAndResized>
{
    [Fact]
    public void A_resized_view_carries_the_bites_over_in_a_few_quads_and_the_next_bite_is_drawn_alone()
    {
        Assert.True(run.Problem is null, run.Problem);
        Assert.True(run.Masks >= 10_000, $"{run.Masks} masks");
        // Drawn afresh, each bite is a quad of its own, and its crumbly edge another.
        Assert.True(run.QuadsAfresh >= 20_000, $"drawn afresh in {run.QuadsAfresh} quads");
        // Carried over: the two kept pictures, and what is made from them again (where edges show, the inside).
        Assert.True(run.QuadsAfterResize <= 5, $"the frame after the resize drew {run.QuadsAfterResize} quads");
        Assert.Equal(0, run.MasksAddedAfterResize);
        Assert.Equal(0, run.QuadsOfLaterFrames);
        Assert.Equal(1, run.MasksAddedByTheNextBite);
        Assert.True(run.QuadsOfTheNextBite <= 5, $"the next bite drew {run.QuadsOfTheNextBite} quads");
    }

    [Fact]
    public void The_carried_over_cake_looks_like_one_drawn_afresh_at_its_new_size()
    {
        Assert.True(run.Problem is null, run.Problem);
        var carried = run.Carried!;
        var fresh = run.Fresh!;
        Assert.Equal(fresh.Length, carried.Length);
        int apart = 0, worst = 0;
        for (int i = 0; i < fresh.Length; i++)
        {
            var a = carried[i];
            var b = fresh[i];
            int d = Math.Max(Math.Max(Math.Abs(a.R - b.R), Math.Abs(a.G - b.G)), Math.Abs(a.B - b.B));
            worst = Math.Max(worst, d);
            if (d > 24) apart++;
        }
        // A scaled picture is a little softer along the bites' edges, nowhere else: there a few hundred pixels
        // of the 345,600 are somewhat apart, none by much more than a third of the range.
        Assert.True(worst <= 100, $"a pixel {worst} apart");
        Assert.True(apart <= 400, $"{apart} pixels of {fresh.Length} more than 24 apart");
    }

    /// <summary>The window's run, once for the class.</summary>
    public sealed class EatenAndResized
    {
        public const int Bites = 10_000;

        public string? Problem;
        public int Masks, QuadsAfresh, QuadsAfterResize, MasksAddedAfterResize, QuadsOfLaterFrames, MasksAddedByTheNextBite, QuadsOfTheNextBite;
        public Color[]? Carried, Fresh;

        public EatenAndResized()
        {
            var display = XDisplay.Current;
            using var hold = display.Hold();
            var served = new System.Diagnostics.ProcessStartInfo();
            display.Serve(served);
            // The window's library reads the display from the process's own environment.
            setenv("DISPLAY", served.Environment["DISPLAY"]!, 1);
            setenv("XAUTHORITY", served.Environment["XAUTHORITY"]!, 1);
            unsetenv("WAYLAND_DISPLAY");
            try
            {
                var play = Eaten(Bites);
                using var window = new ResizeWindow(play, this);
                window.Run();
            }
            catch (Exception e)
            {
                Problem = e.ToString();
            }
            finally
            {
                unsetenv("DISPLAY");
                unsetenv("XAUTHORITY");
            }
            Problem ??= Carried is null ? "the window never drew the cake" : null;
        }

        [DllImport("libc")] private static extern int setenv(string name, string value, int overwrite);
        [DllImport("libc")] private static extern int unsetenv(string name);

        /// <summary>The decorated cake, bitten again and again on its left third by real touches, the crumbs fallen.</summary>
        private static GamePlay Eaten(int bites)
        {
            var play = GamePlay.Start(SceneNames.Scene9, _ => SelectionScene.selectedCake = 1);
            StepPlayer.PlayToNext(play);
            StepPlayer.PressNext(play.Game);
            play.Game.RunFor(1.2f);
            var box = BitingArea(play);
            var random = new XorShiftRandom(9);
            for (int i = 0; i < bites; i++)
            {
                play.Game.Down(OnTheLeft(box, random));
                play.Game.Up();
            }
            play.Game.RunFor(2f);
            return play;
        }

        internal static Bounds BitingArea(GamePlay play) =>
            play.Find("Controller").GetComponent<Scene9>()!.EatRect!.GetComponent<BoxCollider2D>()!.Bounds;

        internal static Vector2 OnTheLeft(Bounds box, IRandom random) =>
            new(box.Min.X + random.NextFloat() * box.Size.X / 3f, box.Min.Y + random.NextFloat() * box.Size.Y);
    }

    private sealed class ResizeWindow : Microsoft.Xna.Framework.Game
    {
        private const int Width = 720, Height = 480, SmallWidth = 600, SmallHeight = 400;
        private static readonly FrameInput NoTouch = FrameInput.NoTouch(Width, Height);

        private readonly GamePlay _play;
        private readonly EatenAndResized _run;
        private readonly RenderList _list = new();
        private SvgRasterizer? _rasterizer;
        private TextDrawer? _text;
        private RenderListRenderer? _renderer;
        private int _waited;

        public ResizeWindow(GamePlay play, EatenAndResized run)
        {
            _play = play;
            _run = run;
            // The window keeps its first size (800 x 480), which holds both views: asked to be larger on the
            // test's display, it still read back only those pixels.
            _ = new GraphicsDeviceManager(this) { GraphicsProfile = GraphicsProfile.HiDef, SynchronizeWithVerticalRetrace = false };
            IsFixedTimeStep = false;
        }

        protected override void LoadContent()
        {
            string content = ContentRoot.Find();
            _rasterizer = new SvgRasterizer(new ConsoleLog());
            _text = new TextDrawer();
            byte[][] fonts = [.. new[] { "Quicksand-Bold.ttf", "NotoSans-Bold.cut.ttf", "NotoSansCJKsc-Bold.cut.ttf", "NotoSansCJKjp-Bold.cut.ttf" }
                .Select(f => File.ReadAllBytes(Path.Combine(content, "fonts", f)))];
            var texts = ContentFolderCheck.Run(new SceneFileSource(content, new ComponentRegistry(typeof(Scene9).Assembly))).Texts;
            if (!FontDrawCheck.TryCheck(fonts, texts, out var checkedFonts, out int failed, out var problem)) throw new InvalidDataException($"font {failed} {problem}");
            _text.Use(TextDrawer.Load(fonts, checkedFonts));
            _renderer = new RenderListRenderer(GraphicsDevice, _rasterizer, _text);
        }

        protected override void Draw(GameTime gameTime)
        {
            if (!_renderer!.Ready && _waited++ < 600)
            {
                GraphicsDevice.Clear(Color.Black);
                return;
            }
            try
            {
                DrawTheResize();
            }
            catch (Exception e)
            {
                _run.Problem = e.ToString();
            }
            Exit();
        }

        private void DrawTheResize()
        {
            _play.Engine.Tick(NoTouch, 1.0 / 60.0);
            RenderListBuilder.Build(_play.Engine, _list);
            _run.Masks = _list.Masks.Count;
            Settle(SmallWidth, SmallHeight);

            _renderer!.Draw(_list, Width, Height);
            _run.QuadsAfterResize = _renderer.Masks.LastQuadsDrawn;
            _run.MasksAddedAfterResize = _renderer.Masks.LastMasksAdded;
            _run.QuadsOfLaterFrames = Settle(Width, Height);

            // One more bite, in the resized view, out of the cake's uneaten right half.
            var step = _play.Find("Controller").GetComponent<Scene9>()!;
            var box = EatenAndResized.BitingArea(_play);
            step.position = new Vector2(box.Min.X + box.Size.X * 0.65f, box.Min.Y + box.Size.Y * 0.5f);
            step.Touch_Began();
            _play.Engine.Tick(NoTouch, 1.0 / 60.0);
            RenderListBuilder.Build(_play.Engine, _list);
            _renderer.Draw(_list, Width, Height);
            _run.MasksAddedByTheNextBite = _renderer.Masks.LastMasksAdded;
            _run.QuadsOfTheNextBite = _renderer.Masks.LastQuadsDrawn;
            Settle(Width, Height);
            _run.Carried = BackBuffer();

            _renderer.Masks.Release();
            _renderer.Draw(_list, Width, Height);
            _run.QuadsAfresh = _renderer.Masks.LastQuadsDrawn;
            _run.Fresh = BackBuffer();
        }

        /// <summary>The same frame drawn again until every picture it shows is uploaded; the most quads one of them drew into the masks' pictures.</summary>
        private int Settle(int width, int height)
        {
            int most = 0;
            for (int i = 0; i < 600; i++)
            {
                _renderer!.Draw(_list, width, height);
                most = Math.Max(most, _renderer.Masks.LastQuadsDrawn);
                if (!_renderer.Atlas.Uploading && i >= 2) return most;
            }
            throw new InvalidOperationException("the pictures never finished uploading");
        }

        private Color[] BackBuffer()
        {
            var pixels = new Color[Width * Height];
            GraphicsDevice.GetBackBufferData(new Rectangle(0, 0, Width, Height), pixels, 0, pixels.Length);
            return pixels;
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                _renderer?.Dispose();
                _text?.Dispose();
                _rasterizer?.Dispose();
            }
            base.Dispose(disposing);
        }
    }
}
