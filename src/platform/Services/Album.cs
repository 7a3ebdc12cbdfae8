using System.Numerics;

namespace LittleBaker.Platform;

/// <summary>One kept photo of a cake: the picture shown big, and the small one the wall shows.</summary>
public sealed record AlbumPhoto(string Name, Sprite Picture, Sprite Thumbnail);

/// <summary>
/// The child's album: photos of the cakes they made, kept across runs (the newest <see cref="Capacity"/>).
/// The game asks for a photo of part of the world; the host takes it from the next frame it draws, without
/// the UI over the world.
/// </summary>
public interface IAlbum
{
    /// <summary>Photos of the world inside this box (world units) are taken from the next frame drawn.</summary>
    void TakePhoto(Vector2 min, Vector2 max);

    /// <summary>The kept photos, newest first; what in the album's folder is not a photo the game kept is left out.</summary>
    IReadOnlyList<AlbumPhoto> Photos();

    /// <summary>Every kept photo goes.</summary>
    void Clear();
}

public static class Album
{
    /// <summary>How many photos the album keeps: a new one beyond this lets the oldest go.</summary>
    public const int Capacity = 48;
}

/// <summary>An album that keeps nothing (a host without one).</summary>
public sealed class NoAlbum : IAlbum
{
    public void TakePhoto(Vector2 min, Vector2 max) { }
    public IReadOnlyList<AlbumPhoto> Photos() => [];
    public void Clear() { }
}
