using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.IO.Hashing;
using System.Text;
using System.Text.Json;

namespace LittleBaker.Platform;

/// <summary>
/// A digest of every file of the content folder, and of the code that checks it, so that a start whose
/// content is byte for byte what a full check passed before need not check it again: the full check
/// (every scene against the schema, every picture read whole, every sound, every glyph of the font drawn)
/// runs when the shipped content or the game changes, and otherwise only the digest is taken. The digest
/// is a damage detector, not a seal against a person: any change to any file, a file added, removed or
/// renamed, or a new build of the game gives another digest. What a full check passed is written to
/// <see cref="FileName"/> in the data folder (with the characters the font was checked for, which the
/// start needs); a record that is missing, damaged or altered, or a digest that differs, only means a full
/// check. Pictures are still checked one by one as they are drawn, whatever the record says.
/// </summary>
public static class ContentDigest
{
    public const string FileName = "content-checked.json";
    /// <summary>The largest content file: the music, some 7 MB, stays far inside (as the sounds' own limit).</summary>
    private const long MaxFileBytes = 64L << 20;
    private const int MaxRecordBytes = 256 << 10;

    /// <summary>
    /// The digest of the content under <paramref name="contentRoot"/> for the checking code named by
    /// <paramref name="code"/>; null when a file there cannot be read as a regular file (the full check
    /// then tells what is wrong with it).
    /// </summary>
    public static string? Compute(string contentRoot, string code)
    {
        string root = Path.GetFullPath(contentRoot);
        if (!Directory.Exists(root)) return null;
        string[] files;
        try
        {
            files = Directory.GetFiles(root, "*", SearchOption.AllDirectories);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        var named = files.Select(f => (Name: Path.GetRelativePath(root, f).Replace('\\', '/'), Path: f)).OrderBy(f => f.Name, StringComparer.Ordinal);
        var hash = new XxHash128();
        Append(hash, code);
        foreach (var (name, path) in named)
        {
            if (!RegularFile.TryReadAll(path, MaxFileBytes, out var bytes, out _)) return null;
            Append(hash, string.Create(CultureInfo.InvariantCulture, $"\n{name}\n{bytes.Length}\n"));
            hash.Append(bytes);
        }
        return Convert.ToHexString(hash.GetCurrentHash());
    }

    /// <summary>The checking code of this build: the game's assemblies as built (a rebuild is a new one).</summary>
    public static string CodeOf(params System.Reflection.Assembly[] assemblies) =>
        string.Join(",", assemblies.Select(a => a.ManifestModule.ModuleVersionId.ToString("N")));

    /// <summary>Whether the data folder holds a record of a check at all (none on a new install).</summary>
    public static bool MayRecall(string dataDirectory) => Path.Exists(Path.Combine(dataDirectory, FileName));

    /// <summary>
    /// The characters the font was checked for when a full check passed this very content, if the record in
    /// <paramref name="dataDirectory"/> says so for <paramref name="digest"/> and is whole.
    /// </summary>
    public static bool TryRecalled(string dataDirectory, string digest, [NotNullWhen(true)] out IReadOnlyList<int>? characters)
    {
        characters = null;
        if (!RegularFile.TryReadAll(Path.Combine(dataDirectory, FileName), MaxRecordBytes, out var bytes, out _)) return false;
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("digest", out var d) || d.ValueKind != JsonValueKind.String || d.GetString() != digest
                || !root.TryGetProperty("characters", out var c) || c.ValueKind != JsonValueKind.Array
                || !root.TryGetProperty("seal", out var s) || s.ValueKind != JsonValueKind.String) return false;
            var read = new List<int>(c.GetArrayLength());
            foreach (var item in c.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Number || !item.TryGetInt32(out int code) || code < 0 || code > 0x10FFFF) return false;
                read.Add(code);
            }
            if (s.GetString() != Seal(digest, read)) return false;
            characters = read;
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>
    /// Notes that a full check passed the content of <paramref name="digest"/>, with the characters the font
    /// was checked for; written whole or not at all. It is not forced to the disk (a start must not wait on a
    /// busy disk for it): a record lost to a power cut only means the next start checks fully again. A data folder that cannot be written only means the
    /// next start checks fully again.
    /// </summary>
    public static void Remember(string dataDirectory, string digest, IReadOnlyList<int> characters, ILog log)
    {
        try
        {
            Directory.CreateDirectory(dataDirectory);
            string path = Path.Combine(dataDirectory, FileName);
            string temporary = path + ".tmp";
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var json = new Utf8JsonWriter(file))
            {
                json.WriteStartObject();
                json.WriteString("digest", digest);
                json.WriteStartArray("characters");
                foreach (int c in characters) json.WriteNumberValue(c);
                json.WriteEndArray();
                json.WriteString("seal", Seal(digest, characters));
                json.WriteEndObject();
                json.Flush();
                file.Flush();
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Info($"{FileName} not written ({LogText.Escape(e.Message)}): the next start checks the content again");
        }
    }

    /// <summary>What ties the characters to the digest: a record whose characters were changed is not taken.</summary>
    private static string Seal(string digest, IReadOnlyList<int> characters)
    {
        var hash = new XxHash128();
        Append(hash, digest);
        foreach (int c in characters) Append(hash, string.Create(CultureInfo.InvariantCulture, $",{c}"));
        return Convert.ToHexString(hash.GetCurrentHash());
    }

    private static void Append(XxHash128 hash, string text) => hash.Append(Encoding.UTF8.GetBytes(text));
}
