namespace LittleBaker.Desktop.Tests.Window;

/// <summary>
/// The album played in the real window: a cake decorated and its eating begun is kept as a photo in the
/// player's data folder, and the album shows it on its wall, big with a touch, and puts it back.
/// </summary>
public class AlbumWindowTests
{
    private static bool IsStrawberry(Rgb c) => c.R > 200 && c.G < 170 && c.B > 120 && c.B < 210;

    private static double ShareOf(Png png, int left, int top, int right, int bottom, Func<Rgb, bool> kind)
    {
        int hits = 0, all = 0;
        for (int y = top; y < bottom; y += 3)
            for (int x = left; x < right; x += 3)
            {
                all++;
                if (kind(png.Pixel(x, y))) hits++;
            }
        return hits / (double)all;
    }

    private static string[] WaitForPhotos(string album, int count)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (true)
        {
            var photos = Directory.Exists(album) ? Directory.GetFiles(album, "photo-*.png") : [];
            if (photos.Length >= count || DateTime.UtcNow > deadline) return photos;
            Thread.Sleep(50);
        }
    }

    [Fact]
    public void A_decorated_cake_is_kept_as_a_photo_and_the_album_shows_it_big_and_puts_it_back()
    {
        string data = Directory.CreateTempSubdirectory("lb-album-").FullName;
        try
        {
            string album = Path.Combine(data, "album");
            using (var party = GameWindow.Open(1500, 1000, new Dictionary<string, string>
                   {
                       ["LITTLEBAKER_SCENE"] = "Scene9", ["LITTLEBAKER_CAKE"] = "2", ["LITTLEBAKER_DATA_DIR"] = data,
                   }))
            {
                party.Wait(1.5);           // the title pops in
                party.Tap(-6f, 2.3f);      // candles
                party.Tap(-6f, 0.4f);      // flowers
                party.Tap(-6f, -1.5f);     // a topper: Next shows
                Assert.False(Directory.Exists(album) && Directory.GetFiles(album, "photo-*.png").Length > 0, "a photo before the eating began");
                party.Tap(6.15f, 3.3f);    // Next: the eating begins
                party.Wait(0.5);
            }

            var kept = WaitForPhotos(album, 1);
            Assert.Single(kept);
            string name = Path.GetFileName(kept[0]);
            Assert.True(File.Exists(Path.Combine(album, "thumbs", name)), "the small copy beside the photo");
            var photo = Png.Load(kept[0]);
            // The strawberry cake fills the middle of a square photo, at most 720 pixels a side.
            Assert.Equal(photo.Width, photo.Height);
            Assert.InRange(photo.Width, 300, 720);
            double pink = ShareOf(photo, photo.Width * 3 / 10, photo.Height * 3 / 10, photo.Width * 7 / 10, photo.Height * 7 / 10, IsStrawberry);
            Assert.True(pink > 0.4, $"the photo's middle is {pink:P0} strawberry cake");
            var small = Png.Load(Path.Combine(album, "thumbs", name));
            Assert.Equal(200, small.Width);

            // A file of someone else's and a damaged photo beside it are left out, and the game goes on.
            File.WriteAllText(Path.Combine(album, "notes.txt"), "not a photo");
            var damaged = File.ReadAllBytes(kept[0]);
            Array.Fill(damaged, (byte)0x5A, 64, damaged.Length - 64);
            string damagedName = "photo-0000000000000000001.png";
            File.WriteAllBytes(Path.Combine(album, damagedName), damaged);
            File.WriteAllBytes(Path.Combine(album, "thumbs", damagedName), damaged);

            using var wall = GameWindow.Open(1500, 1000, new Dictionary<string, string>
            {
                ["LITTLEBAKER_SCENE"] = "Album", ["LITTLEBAKER_DATA_DIR"] = data,
            });
            wall.Wait(1);
            var shown = wall.Shot();
            // Two photos (the damaged one is the older, so second): the kept one first, left of the middle.
            var first = wall.Pixel(40f / 100 - 3.867f / 2, -0.2f);
            Assert.True(ShareOf(shown, first.X - 60, first.Y - 60, first.X + 60, first.Y + 60, IsStrawberry) > 0.2, "the kept photo on the wall");
            Assert.Contains(wall.Run.Output, l => l.Contains("notes.txt", StringComparison.Ordinal));
            // The damaged photo's frame is drawn empty, and the log says which it is.
            wall.Run.WaitForLine(l => l == "warning: album: photo-0000000000000000001.png is not a picture that can be shown; it is left out");

            wall.Tap(0.4f - 3.867f / 2, -0.2f);
            wall.Wait(1);
            var big = wall.Shot();
            // The veil dims the wall's corner; the photo fills the middle.
            Assert.True(big.AtWorld(-7f, -4.5f).R < shown.AtWorld(-7f, -4.5f).R - 40, "the wall dimmed behind the big photo");
            var middle = wall.Pixel(0f, 0f);
            Assert.True(ShareOf(big, middle.X - 150, middle.Y - 150, middle.X + 150, middle.Y + 150, IsStrawberry) > 0.25, "the photo big in the middle");

            wall.Tap(5f, -4f);
            wall.Wait(0.5);
            var back = wall.Shot();
            Assert.True(back.AtWorld(-7f, -4.5f).Near(shown.AtWorld(-7f, -4.5f), 8), "the wall bright again");

            wall.Tap(-6.55f, 4.05f);   // Home
            wall.Run.WaitForLine(l => l.StartsWith("scene-opened Main_Menue", StringComparison.Ordinal));
        }
        finally
        {
            GameProcess.DeleteFolder(data);
        }
    }
}
