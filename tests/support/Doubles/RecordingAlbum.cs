using System.Numerics;
using LittleBaker.Platform;

namespace LittleBaker.Testing;

/// <summary>An album that records the photos asked for and shows the photos a test gives it.</summary>
public sealed class RecordingAlbum : IAlbum
{
    public List<(Vector2 Min, Vector2 Max)> Asked { get; } = new();
    public List<AlbumPhoto> Kept { get; } = new();
    public int Clears { get; private set; }

    public void TakePhoto(Vector2 min, Vector2 max) => Asked.Add((min, max));

    public IReadOnlyList<AlbumPhoto> Photos() => Kept.ToArray();

    public void Clear()
    {
        Clears++;
        Kept.Clear();
    }

    /// <summary>Gives the album this many photos, named "photo1" (the newest) on.</summary>
    public void Fill(int count)
    {
        for (int i = 1; i <= count; i++)
            Kept.Add(new AlbumPhoto("photo" + i, new Sprite("photo" + i, "/album/photo" + i + ".png", 7.2f, 7.2f),
                new Sprite("photo" + i + " (small)", "/album/thumbs/photo" + i + ".png", 2f, 2f)));
    }
}
