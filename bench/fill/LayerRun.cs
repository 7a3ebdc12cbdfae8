/*
 * Opens one window on a playthrough and, at frame 60 of each scene, prints how much of the window
 * the pictures drawn there cover. Run hands control to the window, whose NextFrame steps the
 * playthrough and answers true just for the frames to report. Drawn then builds that frame's
 * render list again and measures it: world pictures first, then the interface. Area turns each
 * quad into a size in world units, which the pixels per unit bring to a share of the window.
 */
using System.Globalization;
using System.Numerics;
using LittleBaker.Desktop;
using LittleBaker.Platform;
using Microsoft.Xna.Framework.Graphics;

namespace LittleBaker.FillBench;

/// <summary>
/// Where a frame's fill goes: for each scene's frame 60, every picture it draws with the share of the window
/// its quad covers, in drawing order, and the sum of them all in windows.
/// </summary>
internal static class LayerRun
{
    public static int Run()
    {
        using var window = new LayerWindow();
        window.Run();
        return 0;
    }

    private sealed class LayerWindow() : DemoWindow(1)
    {
        private readonly RenderList _list = new();
        private readonly HashSet<string> _told = new();

        protected override bool NextFrame()
        {
            Advance();
            DrawEmpty = false;
            // The scene is added to _told only once its frame count is 60, because && stops before
            // Add otherwise. Swapping the two would use up the scene's name on an earlier frame
            // and it would not be reported.
            return SceneFrame == 60 && _told.Add(Scene);
        }

        protected override void Drawn(GraphicsDevice device)
        {
            RenderListBuilder.Build(Demo!.Engine, _list);
            Demo.Demo.AppendTo(_list);
            float ppu = RenderListRenderer.PixelsPerUnit(_list, Width, Height);
            double window = (double)Width * Height, sum = 0;
            Console.WriteLine($"== {Scene}: {_list.World.Count} world, {_list.Ui.Count} ui, {_list.Masks.Count} masks");
            foreach (var d in _list.World)
            {
                // The area is in square units, so it takes ppu twice to become pixels. With 100
                // pixels a unit, a 15 x 10 quad is 1,500,000 pixels, a share of 1.0 in a 1500 x
                // 1000 window. Nothing is clipped to the window, so a share can pass 1.
                double share = Area(d.Sprite.Min, d.Sprite.Max, d.Transform) * ppu * ppu / window;
                sum += share;
                string cut = "";
                if (Renderer!.Atlas.TryGet(d.Sprite, QuadMath.Stretch(d.Sprite.Size, d.Sprite.Size, d.Transform), out var region))
                {
                    double kept = (region.Crop.Right - region.Crop.Left) * (region.Crop.Bottom - region.Crop.Top);
                    cut = string.Create(CultureInfo.InvariantCulture, $" cut to {kept:0.00}{(region.Opaque ? " opaque" : "")}{Cells(region)}");
                }
                // Shares up to 0.02 go unlisted but are already in the sum, so the printed lines
                // can add up to less than the total.
                if (share > 0.02) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  world {Path.GetFileNameWithoutExtension(d.Sprite.Path),-28} {share,6:0.000}  alpha {d.Color.A:0.00} mask {d.Mask}{cut}"));
            }
            foreach (var u in _list.Ui)
            {
                // Text is left out of both the list and the sum.
                if (u.Kind == UiDrawKind.Text) continue;
                var (min, max) = QuadMath.UiRect(u.Size, u.Pivot);
                double share = Area(min, max, u.Transform) * ppu * ppu / window;
                sum += share;
                string cut = "";
                // A plain rectangle has no sprite and so no cut to tell, but its share still
                // counts.
                if (u.Sprite is { } sprite && Renderer!.Atlas.TryGet(sprite, QuadMath.Stretch(u.Size, sprite.Size, u.Transform), out var region))
                {
                    double kept = (region.Crop.Right - region.Crop.Left) * (region.Crop.Bottom - region.Crop.Top);
                    cut = string.Create(CultureInfo.InvariantCulture, $" cut to {kept:0.00}{(region.Opaque ? " opaque" : "")}{Cells(region)}");
                }
                if (share > 0.02) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  ui    {(u.Sprite is null ? "(rectangle)" : Path.GetFileNameWithoutExtension(u.Sprite.Path)),-28} {share,6:0.000}  alpha {u.Color.A:0.00}{cut}"));
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  quads cover {sum:0.00} windows (before cutting to cells); draw calls {Renderer!.LastDrawCalls}"));
        }

        /// <summary>For a picture drawn over its visible cells: how many strips, and the share of its texels they hold (opaque ones apart).</summary>
        private static string Cells(in AtlasRegion region)
        {
            if (region.Cells is not { } cells) return "";
            // The products are taken as doubles, so the divisions below keep their fractions. One
            // opaque strip of 50 x 20 in a 100 x 100 picture gives 1000 / 10000, printed as 0.10
            // opaque.
            double all = (double)cells.Width * cells.Height, opaque = 0;
            foreach (var s in cells.Strips)
                if (s.Opaque) opaque += (double)(s.Right - s.Left) * (s.Bottom - s.Top);
            return string.Create(CultureInfo.InvariantCulture, $", {cells.Strips.Length} strips over {cells.SeenTexels / all:0.00} ({opaque / all:0.00} opaque)");
        }

        private static double Area(Vector2 min, Vector2 max, in Matrix3x2 m)
        {
            var q = QuadMath.Transform(min, max, m);
            var a = q.BottomRight - q.BottomLeft;
            var b = q.TopLeft - q.BottomLeft;
            // The cross product of two edges from one corner is the area of the parallelogram, so
            // turned and skewed quads measure right too. Edges (3, 0) and (0, 2) give 6; mirrored,
            // (-3, 0) and (0, 2) give -6, hence the Abs.
            return Math.Abs(a.X * b.Y - a.Y * b.X);
        }

        protected override void Finish() { }
    }
}
