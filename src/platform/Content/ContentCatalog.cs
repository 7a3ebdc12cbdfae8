/*
 * Turns content names into loaded sprites and clips, and keeps each success in a dictionary so
 * later lookups return the same object. A lookup takes the lock, tries the dictionary, checks the
 * name, checks that the file exists, and only then reads it. Failures come back as a problem text
 * and are not stored, so a later call tries the file again. Sprites and clips have separate locks,
 * so loading one kind does not hold up the other.
 */
using System.Numerics;

namespace LittleBaker.Platform;

/// <summary>
/// The pictures and sounds of the content folder, known by name: "hand" is art/hand.svg, "click" is
/// audio/click.wav. Each is read once and then shared; a sprite with a scene-given pivot is its own entry.
/// One catalog may serve engines on several threads (tests running in parallel), so lookups are locked.
/// </summary>
public sealed class ContentCatalog
{
    private static readonly Vector2 CentrePivot = new(0.5f, 0.5f);
    private readonly Dictionary<(string Name, Vector2 Pivot), Sprite> _sprites = new();
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);

    /// <summary>
    /// Made absolute once, so a later change of the working directory does not move the content.
    /// </summary>
    public ContentCatalog(string contentRoot) => Root = Path.GetFullPath(contentRoot);

    public string Root { get; }

    public string SpritePath(string name) => Path.Combine(Root, "art", name + ".svg");
    /// <summary>audio/NAME.wav, or audio/NAME.ogg where only that is there (the released game's music).</summary>
    public string ClipPath(string name)
    {
        string wav = Path.Combine(Root, "audio", name + ".wav");
        string ogg = Path.ChangeExtension(wav, ".ogg");
        // The WAV wins when both are there. With neither, the WAV path is returned, so the
        // caller's existence check fails on that name.
        return !RegularFile.AnythingAt(wav) && RegularFile.AnythingAt(ogg) ? ogg : wav;
    }

    public bool TryGetSprite(string name, Vector2? pivot, out Sprite sprite, out string? problem)
    {
        // The lock is held through the load as well, so two threads asking for the same new
        // picture cannot both build it.
        lock (_sprites) return TryGetSpriteLocked(name, pivot, out sprite, out problem);
    }

    private bool TryGetSpriteLocked(string name, Vector2? pivot, out Sprite sprite, out string? problem)
    {
        // No pivot and an explicit (0.5, 0.5) give the same key, hence the same sprite; (0, 0)
        // gives a second entry for the same file.
        var key = (name, pivot ?? CentrePivot);
        if (_sprites.TryGetValue(key, out sprite!)) { problem = null; return true; }
        // Checked before any path is built from the name: "icons/star" passes, while "../star",
        // "a//b" and an empty name do not. On this and every later failure the sprite is null.
        if (!IsPlainName(name)) { problem = $"\"{name}\" is not a picture name"; return false; }
        string path = SpritePath(name);
        if (!File.Exists(path)) { problem = $"no picture art/{name}.svg"; return false; }
        if (!Sprite.TryFromSvg(name, path, out var made, out var why, key.Item2))
        {
            problem = $"art/{name}.svg {why}";
            return false;
        }
        sprite = made;
        _sprites[key] = sprite;
        problem = null;
        return true;
    }

    /// <summary>
    /// Throws FileNotFoundException for every failure, a bad name or an unreadable picture
    /// included; the message tells which.
    /// </summary>
    public Sprite GetSprite(string name, Vector2? pivot = null) =>
        TryGetSprite(name, pivot, out var sprite, out var problem) ? sprite : throw new FileNotFoundException(problem, SpritePath(name));

    public bool TryGetClip(string name, out AudioClip clip, out string? problem)
    {
        lock (_clips) return TryGetClipLocked(name, out clip, out problem);
    }

    private bool TryGetClipLocked(string name, out AudioClip clip, out string? problem)
    {
        if (_clips.TryGetValue(name, out clip!)) { problem = null; return true; }
        if (!IsPlainName(name)) { problem = $"\"{name}\" is not a sound name"; return false; }
        string path = ClipPath(name);
        if (!File.Exists(path)) { problem = $"no sound audio/{name}.wav"; return false; }
        // The ending of the chosen path decides which header reader supplies the duration.
        if (path.EndsWith(".ogg", StringComparison.Ordinal))
        {
            if (!OggHeader.TryRead(path, out var ogg, out var oggProblem))
            {
                problem = $"audio/{name}.ogg {oggProblem}";
                return false;
            }
            clip = new AudioClip(name, path, (float)ogg.DurationSeconds);
            _clips[name] = clip;
            problem = null;
            return true;
        }
        if (!WavHeader.TryRead(path, out var info, out var why))
        {
            problem = $"audio/{name}.wav is not a usable WAV file: {why}";
            return false;
        }
        // A header can be well formed and still describe sound that cannot be played; null here
        // means it can.
        if (WavHeader.Unplayable(info) is { } unplayable)
        {
            problem = $"audio/{name}.wav {unplayable}";
            return false;
        }
        clip = new AudioClip(name, path, (float)info.DurationSeconds);
        _clips[name] = clip;
        problem = null;
        return true;
    }

    // Names may use sub-folders ("icons/star") but never leave the content folder.
    private static bool IsPlainName(string name) =>
        name.Length > 0 && !Path.IsPathRooted(name) && !name.Contains('\\')
        && !name.Split('/').Any(static part => part is "" or "." or "..");
}
