/*
 * Times several ways of filling a 1500 x 1000 window, one way a frame in turn, and prints the
 * median of each. BeginDraw takes the starting time, Draw fills the window in the way the frame
 * number picks, and EndDraw stops the time once the frame is presented. The three share _frame and
 * _start, and _frame moves on only at the end of EndDraw, so that Draw and EndDraw agree on the
 * way. Taking turns lets a slow moment of the machine fall on neighbouring ways rather than on one
 * alone.
 */
using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace LittleBaker.FillBench;

/// <summary>How the renderer's one full-window picture costs drawn in different ways (a look at the driver, not a goal).</summary>
internal static class ProbeRun
{
    public static int Run()
    {
        using var window = new ProbeWindow();
        window.Run();
        return 0;
    }

    private sealed class ProbeWindow : Microsoft.Xna.Framework.Game
    {
        private const int W = 1500, H = 1000;
        private BasicEffect? _effect;
        private Texture2D? _rgba, _bgra, _page;
        private int _frame;
        private readonly Dictionary<string, List<double>> _times = new();
        private readonly VertexPositionColorTexture[] _v = new VertexPositionColorTexture[4];
        /// <summary>
        /// Two triangles, 0-1-2 and 1-3-2, that share the diagonal from top right to bottom left.
        /// </summary>
        private readonly short[] _i = [0, 1, 2, 1, 3, 2];

        public ProbeWindow()
        {
            // The manager registers itself with the game, so no reference is kept. Waiting for the
            // screen's refresh is off, as that wait would otherwise be part of the times.
            // PROBE_DEPTH=none leaves out the depth buffer, to see what having one costs.
            _ = new GraphicsDeviceManager(this) { GraphicsProfile = GraphicsProfile.HiDef, PreferredBackBufferWidth = W, PreferredBackBufferHeight = H, SynchronizeWithVerticalRetrace = false, PreferredDepthStencilFormat = Environment.GetEnvironmentVariable("PROBE_DEPTH") == "none" ? DepthFormat.None : DepthFormat.Depth24Stencil8 };
            // Frames follow one another at once instead of being held to a fixed rate.
            IsFixedTimeStep = false;
        }

        protected override void LoadContent()
        {
            _effect = new BasicEffect(GraphicsDevice) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
            _plain = new BasicEffect(GraphicsDevice) { TextureEnabled = true, VertexColorEnabled = false, LightingEnabled = false };
            _alphaTest = new AlphaTestEffect(GraphicsDevice) { VertexColorEnabled = false };
            _sprites = new SpriteBatch(GraphicsDevice);
            _flat = new BasicEffect(GraphicsDevice) { TextureEnabled = false, VertexColorEnabled = true, LightingEnabled = false };
            var pixels = new Color[W * H];
            // A fixed seed gives the same noise on every run of the same runtime. Alpha is 255
            // throughout, so blending and opaque drawing leave the same pixels and differ only in
            // cost.
            var random = new Random(3);
            for (int i = 0; i < pixels.Length; i++) pixels[i] = new Color(random.Next(256), random.Next(256), random.Next(256), 255);
            _rgba = new Texture2D(GraphicsDevice, W, H, false, SurfaceFormat.Color);
            _rgba.SetData(pixels);
            _bgra = new Texture2D(GraphicsDevice, W, H, false, SurfaceFormat.Color);
            _bgra.SetData(pixels);
            _page = new Texture2D(GraphicsDevice, 2048, 2048, false, SurfaceFormat.Color);
            _page.SetData(0, new Rectangle(0, 0, W, H), pixels, 0, pixels.Length);
        }

        /// <summary>
        /// Draws one quad over the whole window with the effect given, or with _effect when there
        /// is none. The matrices are all identity, so the corners are already clip coordinates and
        /// -1 to 1 fills the window at any size. Each effect is set up on every call, whichever is
        /// used, so that this work weighs alike on all the ways drawn here.
        /// </summary>
        private void Quad(Texture2D t, BlendState blend, SamplerState sampler, float uMax, float vMax, Effect? with = null)
        {
            _v[0] = new(new Vector3(-1, 1, 0), Color.White, new Vector2(0, 0));
            _v[1] = new(new Vector3(1, 1, 0), Color.White, new Vector2(uMax, 0));
            _v[2] = new(new Vector3(-1, -1, 0), Color.White, new Vector2(0, vMax));
            _v[3] = new(new Vector3(1, -1, 0), Color.White, new Vector2(uMax, vMax));
            GraphicsDevice.BlendState = blend;
            GraphicsDevice.DepthStencilState = DepthStencilState.None;
            GraphicsDevice.RasterizerState = RasterizerState.CullNone;
            _effect!.World = _effect.View = _effect.Projection = Matrix.Identity;
            _effect.Texture = t;
            _plain!.World = _plain.View = _plain.Projection = Matrix.Identity;
            _plain.Texture = t;
            _alphaTest!.World = _alphaTest.View = _alphaTest.Projection = Matrix.Identity;
            _alphaTest.Texture = t;
            _flat!.World = _flat.View = _flat.Projection = Matrix.Identity;
            (with ?? _effect).CurrentTechnique.Passes[0].Apply();
            // Set after Apply, so that the sampler asked for is the one in place when the quad is
            // drawn.
            GraphicsDevice.SamplerStates[0] = sampler;
            GraphicsDevice.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _v, 0, 4, _i, 0, 2);
        }

        /// <summary>
        /// The names are also the settings: Draw reads the start for the kind of drawing, "blend"
        /// for the blend state and a final "point" for the sampler. A new name must keep to these
        /// words. "empty" only clears, which makes it the base to compare the others with.
        /// </summary>
        private static readonly string[] Ways = ["empty", "rgba blend linear", "rgba opaque point", "nocolor opaque point", "nocolor opaque linear", "sprite opaque point", "sprite opaque linear", "sprite blend linear", "alphatest opaque point", "flat blend", "flat opaque"];
        private BasicEffect? _flat;
        private SpriteBatch? _sprites;
        private BasicEffect? _plain;
        private AlphaTestEffect? _alphaTest;
        private long _start;

        protected override bool BeginDraw()
        {
            // Taken before the base call, so that whatever it does counts towards the frame.
            _start = Stopwatch.GetTimestamp();
            return base.BeginDraw();
        }

        protected override void Draw(GameTime gameTime)
        {
            string way = Ways[_frame % Ways.Length];
            GraphicsDevice.Clear(Color.CornflowerBlue);
            // A name without "point" at its end gets the linear sampler, the flat ways among them,
            // where it changes nothing as they read no texture.
            var sampler = way.EndsWith("point") ? SamplerState.PointClamp : SamplerState.LinearClamp;
            var blend = way.Contains("blend") ? BlendState.AlphaBlend : BlendState.Opaque;
            if (way.StartsWith("sprite"))
            {
                _sprites!.Begin(SpriteSortMode.Deferred, blend, sampler, DepthStencilState.None, RasterizerState.CullNone);
                _sprites.Draw(_rgba!, Vector2.Zero, Color.White);
                _sprites.End();
            }
            else if (way.StartsWith("nocolor")) Quad(_rgba!, blend, sampler, 1f, 1f, _plain);
            else if (way.StartsWith("flat")) Quad(_rgba!, blend, sampler, 1f, 1f, _flat);
            else if (way.StartsWith("alphatest")) Quad(_rgba!, blend, sampler, 1f, 1f, _alphaTest);
            else if (way != "empty")
            {
                var t = way.StartsWith("rgba") ? _rgba! : way.StartsWith("bgra") ? _bgra! : _page!;
                float u = t == _page ? W / 2048f : 1f, v = t == _page ? H / 2048f : 1f;
                Quad(t, blend, sampler, u, v);
            }
            base.Draw(gameTime);
        }

        protected override void EndDraw()
        {
            // The base call presents the frame, so it must come before the time is read below.
            base.EndDraw();
            string way = Ways[_frame % Ways.Length];
            // The first five rounds, 55 frames with eleven ways, are warm-up and not kept. Frames
            // 55 to 714 are, which gives each way 60 times.
            if (_frame >= Ways.Length * 5)
            {
                if (!_times.TryGetValue(way, out var list)) _times[way] = list = new();
                list.Add(Stopwatch.GetElapsedTime(_start).TotalMilliseconds);
            }
            if (++_frame >= Ways.Length * 65)
            {
                foreach (var w in Ways)
                {
                    // With 60 times sorted, index 30 is the upper of the two middle ones. Every
                    // way has a list by now, since whole rounds ran after the warm-up.
                    var s = _times[w].Order().ToArray();
                    Console.WriteLine($"{w,-22} median {s[s.Length / 2],7:0.00} ms");
                }
                Exit();
            }
        }
    }
}
