/*
 * Drives the running game with faked input and checks two ends of the photo feature: what is asked
 * for when a decorated cake is about to be eaten, and how stored photos hang in the album scene.
 * The photo test works out the visible cake's box from the scene's own renderers and compares it
 * with the corners recorded in the album. The scene tests start through one helper, which fills
 * the album and lets the scene run before anything is read. Time moves only as the tests run
 * frames, so each wait must come before the checks that depend on it.
 */
using System.Numerics;
using LittleBaker.Game;
using LittleBaker.Platform;
using LittleBaker.Testing;

namespace LittleBaker.Game.Tests;

/// <summary>The photo of the decorated cake, taken as its eating begins.</summary>
public class AlbumPhotoTests
{
    /// <summary>
    /// Grows one box over all the others by taking the smallest and largest corners. Aggregate has
    /// no seed here, so an empty sequence throws.
    /// </summary>
    private static Bounds Union(IEnumerable<Bounds> boxes) =>
        boxes.Aggregate((a, b) => new Bounds(Vector3.Min(a.Min, b.Min), Vector3.Max(a.Max, b.Max)));

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Next_asks_once_for_a_square_photo_of_the_whole_cake_on_its_stand_and_nothing_before(int cake)
    {
        var t = new DecoratingTable(cake);
        t.DecorateAll();
        t.Game.RunFor(1f);
        // Nothing may be asked for while the cake is only decorated; without this check an early
        // photo could pass for the one that Next causes.
        Assert.Empty(t.Play.Album.Asked);

        t.Play.Click(DecoratingTable.Next);
        t.Game.RunFor(1.2f);
        var (min, max) = Assert.Single(t.Play.Album.Asked);

        var shown = new List<SpriteRenderer>();
        t.Play.Find("Table").GetComponentsInChildren(shown);
        // Inactive objects and renderers without a sprite are left out, since their boxes would
        // widen the union with things no one sees. The stand's shine is not counted as part of the
        // cake either.
        var parts = shown.Where(r => r.GameObject.ActiveInHierarchy && r.Sprite is not null && !r.GameObject.Path.Contains("StandShine", StringComparison.Ordinal))
            .Select(r => r.Bounds).ToList();
        var stand = t.Play.Find("Table/CakeStand").GetComponent<SpriteRenderer>()!.Bounds;
        var cakeAndAll = Union(parts);
        // Equal width and height make the photo square, so the longer side of the cake sets the
        // size and the shorter side gets extra room.
        Assert.Equal(max.X - min.X, max.Y - min.Y, 3);
        foreach (var box in new[] { stand, cakeAndAll })
        {
            Assert.True(min.X <= box.Min.X && min.Y <= box.Min.Y && max.X >= box.Max.X && max.Y >= box.Max.Y,
                $"the photo ({min} to {max}) holds {box}");
        }
        // 0.35 of room on the long side, and the cake in the middle.
        float longSide = MathF.Max(cakeAndAll.Size.X, cakeAndAll.Size.Y);
        // The 0.7 is the 0.35 of room taken twice, once at each end: 7.74 + 0.7 = 8.44 for the
        // tallest cake.
        Assert.Equal(longSide + 0.7f, max.X - min.X, 3);
        Assert.Equal(cakeAndAll.Center.X, (min.X + max.X) / 2, 3);
        Assert.Equal(cakeAndAll.Center.Y, (min.Y + max.Y) / 2, 3);
        // The tallest of the three, the cake with its topper and the stand under it, 7.74 high.
        Assert.Equal(8.44f, max.X - min.X, 2);
    }
}

/// <summary>The album: the wall of photos, one big, and the way home.</summary>
public class AlbumSceneTests
{
    /// <summary>
    /// Returns the game after two seconds in the album, when the frames have reached full scale and
    /// their sizes and places can be read.
    /// </summary>
    private static (GamePlay Play, AlbumScene Album) Open(int photos)
    {
        var play = GamePlay.Start(SceneNames.Album, p =>
        {
            p.Album.Fill(photos);
            p.Settings.SetInt("IS_PRIVACY_SHOW", 1);   // the note for parents answered
        });
        play.Game.RunFor(2f);
        return (play, play.Find("Controller").GetComponent<AlbumScene>()!);
    }

    private static Vector2 Canvas(GameObject photo) => new(photo.Transform.LocalPosition.X, photo.Transform.LocalPosition.Y);

    /// <summary>
    /// The grid is centred on (40, -20). Seven photos make four columns of 290, so the first hangs
    /// at 40 - 1.5 × 290 = -395; the three left for the second row centre on 40 again, and the last
    /// lands at 40 + 290 = 330.
    /// </summary>
    [Theory]
    // photos, columns and rows' cell in canvas units, then the first and the last photo's places
    [InlineData(1, 386.667f, 40f, -20f, 40f, -20f)]
    [InlineData(2, 386.667f, -153.333f, -20f, 233.333f, -20f)]
    [InlineData(7, 290f, -395f, 125f, 330f, -165f)]
    [InlineData(13, 193.333f, -443.333f, 173.333f, 40f, -213.333f)]
    [InlineData(48, 145f, -467.5f, 342.5f, 547.5f, -382.5f)]
    public void The_wall_hangs_photos_newest_first_larger_while_few_and_a_short_last_row_in_the_middle(int photos, float frame, float firstX, float firstY, float lastX, float lastY)
    {
        var (play, album) = Open(photos);
        Assert.Equal(photos, album.Shown.Count);
        Assert.False(play.Find("Canvas/Wall/EmptyFrame").ActiveSelf);
        for (int i = 0; i < photos; i++)
        {
            var picture = album.Shown[i].Find(AlbumScene.PictureChild)!.GetComponent<Image>()!;
            // Numbers count from the newest, so photo1 comes first, and the wall uses the small
            // pictures.
            Assert.Equal("photo" + (i + 1) + " (small)", picture.Sprite!.Name);
        }
        Assert.Equal(firstX, Canvas(album.Shown[0]).X, 2);
        Assert.Equal(firstY, Canvas(album.Shown[0]).Y, 2);
        Assert.Equal(lastX, Canvas(album.Shown[^1]).X, 2);
        Assert.Equal(lastY, Canvas(album.Shown[^1]).Y, 2);
        // Each frame fills 0.86 of its cell, once it has popped in.
        Assert.Equal(frame * 0.86f, album.Shown[0].GetComponent<Image>()!.Size.X, 1);
        Assert.Equal(1f, album.Shown[^1].Transform.LocalScale.X, 3);
        // Pinned by a child's hand: they lean, one way and the other, no more than 3 degrees.
        var tilts = album.Shown.Select(p => Angles.ZAngleOf(p.Transform.LocalRotation)).Select(a => a > 180f ? a - 360f : a).ToList();
        // Angles above 180 were turned negative first, so 358 counts as a lean of -2; the extra
        // 0.01 allows for rounding.
        Assert.All(tilts, a => Assert.InRange(a, -3.01f, 3.01f));
        if (photos >= 3) Assert.True(tilts.Any(a => a > 1f) && tilts.Any(a => a < -1f), "photos leaning both ways");
    }

    [Fact]
    public void More_photos_than_the_album_keeps_show_only_the_newest_48()
    {
        var (_, album) = Open(60);
        Assert.Equal(48, album.Shown.Count);
        // With 60 stored, the last one shown is photo48, which proves the oldest twelve are
        // dropped and not the newest.
        Assert.Equal("photo48 (small)", album.Shown[^1].Find(AlbumScene.PictureChild)!.GetComponent<Image>()!.Sprite!.Name);
    }

    [Fact]
    public void With_no_photo_an_empty_frame_waits()
    {
        var (play, album) = Open(0);
        Assert.Empty(album.Shown);
        Assert.True(play.Find("Canvas/Wall/EmptyFrame").ActiveInHierarchy);
        // The template the wall holds must stay hidden, or it would look like a photo in an empty
        // album.
        Assert.False(play.Find("Canvas/Wall/PhotoTemplate").ActiveSelf);
    }

    [Fact]
    public void A_touch_shows_a_photo_big_with_sparkles_and_a_touch_anywhere_puts_it_back()
    {
        var (play, album) = Open(5);
        var second = album.Shown[1];
        var p = second.Transform.Position;
        play.Game.Down(new Vector2(p.X, p.Y));
        play.Game.Up();
        play.Game.RunFor(1f);
        Assert.Equal(1, album.BigIndex);
        Assert.True(play.Find("Canvas/Big").ActiveInHierarchy);
        // The name lacks "(small)": the big view shows the full picture, not the wall's.
        Assert.Equal("photo2", play.Find("Canvas/Big/Frame/Picture").GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal(1f, play.Find("Canvas/Big/Frame").Transform.LocalScale.X, 2);
        Assert.Equal(1, play.Plays("StarParticle"));
        Assert.All(album.Sparkles, s => Assert.True(s.Transform.LocalScale.X > 0.5f, $"{s.Name} twinkles"));

        // A touch on another photo under the veil does not open it: the veil takes it and closes.
        var fifth = album.Shown[4].Transform.Position;
        play.Game.Down(new Vector2(fifth.X, fifth.Y));
        play.Game.Up();
        play.Game.RunFor(0.2f);
        // Had the touch reached the fifth photo, the index would be 4 instead of -1.
        Assert.Equal(-1, album.BigIndex);
        Assert.False(play.Find("Canvas/Big").ActiveSelf);
    }

    [Fact]
    public void Home_goes_to_the_menu_and_the_menus_album_button_comes_back()
    {
        var (play, _) = Open(3);
        play.Click("Canvas/btnHome");
        play.Game.RunUntil(() => play.Game.ActiveScene == SceneNames.MainMenu, 2f);
        Assert.Equal(SceneNames.MainMenu, play.Game.ActiveScene);
        play.Game.RunFor(1f);
        play.Click("Canvas/btnAlbum");
        play.Game.RunUntil(() => play.Game.ActiveScene == SceneNames.Album, 2f);
        Assert.Equal(SceneNames.Album, play.Game.ActiveScene);
    }
}
