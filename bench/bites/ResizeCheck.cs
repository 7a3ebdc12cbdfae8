using LittleBaker.Desktop;
using LittleBaker.Game;
using LittleBaker.Platform;
using LittleBaker.Testing;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vector2 = System.Numerics.Vector2;

namespace LittleBaker.BiteBench;

/// <summary>
/// The cake with ten thousand bites drawn by the game's renderer in a real window: first in a 600 x 400 view,
/// then in a 720 x 480 one (the window resized), then one more bite out of the cake's uneaten right half,
/// then back to 600 x 400 and on to 720 x 480 again, then the same frame drawn with every bite afresh at 720 x 480. It writes what the masks' pictures drew
/// in each of those frames (counts.txt) and the last two frames' pixels (carried.rgba, fresh.rgba, 720 x 480
/// of red, green, blue, alpha) into a folder, for the window tests to check.
/// </summary>
public static class ResizeCheck
{
    public const int Width = 720, Height = 480;

    public static int Run(string folder)
    {
        var play = EatenCake.Make(BiteFrameBench.Bites);
        var window = new ResizeWindow(play);
        using (window) window.Run();
        if ((window.Problem ?? (window.Carried is null ? "the window never drew the cake" : null)) is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 1;
        }
        Directory.CreateDirectory(folder);
        File.WriteAllLines(Path.Combine(folder, "counts.txt"), window.Counts.Select(c => $"{c.Key} {c.Value}"));
        File.WriteAllBytes(Path.Combine(folder, "carried.rgba"), Bytes(window.Carried!));
        File.WriteAllBytes(Path.Combine(folder, "fresh.rgba"), Bytes(window.Fresh!));
        return 0;
    }

    private static byte[] Bytes(Color[] pixels)
    {
        var bytes = new byte[pixels.Length * 4];
        for (int i = 0; i < pixels.Length; i++)
        {
            bytes[4 * i] = pixels[i].R;
            bytes[4 * i + 1] = pixels[i].G;
            bytes[4 * i + 2] = pixels[i].B;
            bytes[4 * i + 3] = pixels[i].A;
        }
        return bytes;
    }

    private sealed class ResizeWindow : Microsoft.Xna.Framework.Game
    {
        private const int SmallWidth = 600, SmallHeight = 400;
        private static readonly FrameInput NoTouch = FrameInput.NoTouch(Width, Height);

        private readonly GamePlay _play;
        private readonly RenderList _list = new();
        private SvgRasterizer? _rasterizer;
        private TextDrawer? _text;
        private RenderListRenderer? _renderer;
        private int _waited;

        public string? Problem;
        public readonly Dictionary<string, int> Counts = new();
        public Color[]? Carried, Fresh;

        public ResizeWindow(GamePlay play)
        {
            _play = play;
            // The window keeps its first size (800 x 480), which holds both views: asked to be larger on a
            // display without a window manager, it still read back only those pixels.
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
            if (!_renderer!.Ready && _waited++ < 6000)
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
                Problem = e.ToString();
            }
            Exit();
        }

        private void DrawTheResize()
        {
            _play.Engine.Tick(NoTouch, 1.0 / 60.0);
            RenderListBuilder.Build(_play.Engine, _list);
            Counts["masks"] = _list.Masks.Count;
            Settle(SmallWidth, SmallHeight);

            _renderer!.Draw(_list, Width, Height);
            Counts["targets-made-by-the-resize"] = _renderer.Masks.LastTargetsMade;
            Counts["quads-after-resize"] = _renderer.Masks.LastQuadsDrawn;
            Counts["masks-added-after-resize"] = _renderer.Masks.LastMasksAdded;
            Counts["quads-of-later-frames"] = Settle(Width, Height);

            // One more bite, in the resized view, out of the cake's uneaten right half.
            var step = _play.Find("Controller").GetComponent<Scene9>()!;
            var box = step.EatRect!.GetComponent<BoxCollider2D>()!.Bounds;
            step.position = new Vector2(box.Min.X + box.Size.X * 0.65f, box.Min.Y + box.Size.Y * 0.5f);
            step.Touch_Began();
            _play.Engine.Tick(NoTouch, 1.0 / 60.0);
            RenderListBuilder.Build(_play.Engine, _list);
            _renderer.Draw(_list, Width, Height);
            Counts["masks-added-by-the-next-bite"] = _renderer.Masks.LastMasksAdded;
            Counts["quads-of-the-next-bite"] = _renderer.Masks.LastQuadsDrawn;
            Settle(Width, Height);
            Carried = BackBuffer();

            // Back to the size before and on to this one again: both sizes' pictures are there to draw into.
            _renderer.Draw(_list, SmallWidth, SmallHeight);
            Counts["targets-made-going-back"] = _renderer.Masks.LastTargetsMade;
            Counts["quads-going-back"] = _renderer.Masks.LastQuadsDrawn;
            _renderer.Draw(_list, Width, Height);
            Counts["targets-made-coming-again"] = _renderer.Masks.LastTargetsMade;
            Counts["quads-coming-again"] = _renderer.Masks.LastQuadsDrawn;

            _renderer.Masks.Release();
            _renderer.Draw(_list, Width, Height);
            Counts["quads-afresh"] = _renderer.Masks.LastQuadsDrawn;
            Fresh = BackBuffer();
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
