using System.Globalization;
using LittleBaker.Desktop;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using SkiaSharp;

namespace LittleBaker.FillBench;

/// <summary>
/// Pictures of the same frames of three playthroughs (one a cake): each scene's frame 60 and every 300th
/// after, saved as PNGs or compared with those saved before. A picture matches when no channel of any pixel
/// is more than <see cref="Tolerance"/> off, but for a few pixels along the edges of the pictures that the
/// drawing cuts (at most a <see cref="EdgePixels"/> share of the window: 150 pixels of 1500 x 1000).
/// </summary>
internal static class PictureRun
{
    public const int Tolerance = 2;
    public const double EdgePixels = 0.0001;

    public static int Run(bool save, string folder)
    {
        Directory.CreateDirectory(folder);
        using var window = new PictureWindow(save, Path.GetFullPath(folder));
        window.Run();
        Console.WriteLine(save
            ? $"{window.Shots} pictures saved in {folder}"
            : $"{window.Shots} pictures compared: {window.Shots - window.Differing} match, {window.Differing} differ{(window.Differing == 0 ? "" : "  DIFFERENT")}");
        return window.Differing == 0 ? 0 : 1;
    }

    private sealed class PictureWindow(bool save, string folder) : DemoWindow(3)
    {
        private int _lastScene = -1;
        private bool _drewWarm;

        public int Shots { get; private set; }
        public int Differing { get; private set; }

        protected override bool NextFrame()
        {
            if (SceneCount != _lastScene)
            {
                _lastScene = SceneCount;
                _drewWarm = false;
            }
            Advance();
            DrawEmpty = false;
            bool shot = SceneFrame >= 60 && SceneFrame % 300 == 60;
            // The frame before each picture is drawn too, so the picture is of a frame whose pictures were made for the one before, as in play.
            if (!_drewWarm && SceneFrame % 300 == 59 && SceneFrame >= 59)
            {
                _drewWarm = true;
                return true;
            }
            if (shot) _drewWarm = false;
            return shot;
        }

        protected override void Drawn(GraphicsDevice device)
        {
            if (SceneFrame < 60 || SceneFrame % 300 != 60) return;
            string name = string.Create(CultureInfo.InvariantCulture, $"{SceneCount:000}-{Scene}-{SceneFrame:00000}.png");
            string path = Path.Combine(folder, name);
            Shots++;
            if (save)
            {
                FrameCapture.SavePng(device, path);
                return;
            }
            if (!File.Exists(path))
            {
                Console.WriteLine($"{name}: no picture saved to compare with");
                Differing++;
                return;
            }
            var now = new Color[Width * Height];
            device.GetBackBufferData(now);
            using var before = SKBitmap.Decode(path);
            int worst = 0, edge = 0, left = Width, top = Height, right = -1, bottom = -1;
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                {
                    var b = before.GetPixel(x, y);
                    var n = now[y * Width + x];
                    int d = Math.Max(Math.Abs(b.Red - n.R), Math.Max(Math.Abs(b.Green - n.G), Math.Abs(b.Blue - n.B)));
                    worst = Math.Max(worst, d);
                    if (d > Tolerance)
                    {
                        edge++;
                        (left, top, right, bottom) = (Math.Min(left, x), Math.Min(top, y), Math.Max(right, x), Math.Max(bottom, y));
                    }
                }
            bool matches = edge <= EdgePixels * Width * Height;
            if (!matches)
            {
                Differing++;
                // The picture drawn now beside the one saved, to look at the two.
                FrameCapture.SavePng(device, Path.Combine(folder, "now", name));
            }
            Console.WriteLine($"{name}: {(matches ? "matches" : "DIFFERS")} ({edge} pixels more than {Tolerance} off, at most {worst}{(right < 0 ? "" : $", within x {left}-{right}, y {top}-{bottom}")})");
        }

        protected override void Finish() { }
    }
}
