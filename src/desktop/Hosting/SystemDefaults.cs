using System.Text.Json;
using LittleBaker.Game;
using LittleBaker.Platform;

namespace LittleBaker.Desktop;

/// <summary>One value of the computer's settings for every user: its value, and whether the player may change it.</summary>
public readonly record struct SystemDefault(bool Value, bool Locked);

/// <summary>
/// The settings a computer gives every user of the game, such as a classroom's: a JSON file in the system's
/// own place (see <see cref="PathFor"/>), read before the player's own settings, which win over it except
/// where it locks a value. Each value is true or false, written bare or with its lock:
/// <code>{ "kiosk": { "value": true, "locked": true }, "tap-to-place": true, "music": false }</code>
/// A damaged file is said in one line and left out, as if there were none.
/// </summary>
public sealed class SystemDefaults
{
    /// <summary>A handful of switches: far larger is not such a file.</summary>
    public const long MaxFileBytes = 64 << 10;

    public const string Kiosk = "kiosk", TapToPlace = "tap-to-place", Sound = "sound", Music = "music", FullScreen = "fullscreen";
    private static readonly string[] Names = [Kiosk, TapToPlace, Sound, Music, FullScreen];

    public static readonly SystemDefaults None = new(new Dictionary<string, SystemDefault>());

    private SystemDefaults(IReadOnlyDictionary<string, SystemDefault> values) => Values = values;

    public IReadOnlyDictionary<string, SystemDefault> Values { get; }

    /// <summary>Where each system keeps settings for all its users.</summary>
    public static string PathFor(HostOs os, Func<string, string?> environment) => os switch
    {
        HostOs.Windows => Path.Combine(environment("ProgramData") is { Length: > 0 } data ? data : @"C:\ProgramData", "LittleBaker", "settings.json"),
        HostOs.MacOS => "/Library/Application Support/LittleBaker/settings.json",
        _ => "/etc/little-baker/settings.json",
    };

    /// <summary>The file's settings; none where there is no file, and none, said in one line, where it is damaged.</summary>
    public static SystemDefaults Read(string path, ILog log)
    {
        if (!RegularFile.TryReadAll(path, MaxFileBytes, out var bytes, out var refusal))
        {
            if (refusal.Kind != FileRefusalKind.Missing) log.Warning($"{path} {refusal.Describe("a settings file")}; it is left out.");
            return None;
        }
        if (TryParse(bytes, out var defaults, out var problem)) return defaults;
        log.Warning($"{path} {problem}; it is left out.");
        return None;
    }

    public static bool TryParse(ReadOnlySpan<byte> json, out SystemDefaults defaults, out string problem)
    {
        defaults = None;
        var values = new Dictionary<string, SystemDefault>(StringComparer.Ordinal);
        try
        {
            // Editors on Windows like to start the file with a byte order mark.
            if (json.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) json = json[3..];
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            using var document = JsonDocument.ParseValue(ref reader);
            if (document.RootElement.ValueKind != JsonValueKind.Object) return Fail("is not a JSON object", out problem);
            foreach (var entry in document.RootElement.EnumerateObject())
            {
                // "$comment" and its kind are notes for the reader.
                if (entry.Name.StartsWith('$')) continue;
                if (Array.IndexOf(Names, entry.Name) < 0)
                    return Fail($"names \"{entry.Name}\", which is not one of its settings ({string.Join(", ", Names)})", out problem);
                if (!TryValue(entry.Value, out var value)) return Fail($"gives \"{entry.Name}\" a value that is neither true nor false, nor {{\"value\": true or false, \"locked\": true or false}}", out problem);
                if (!values.TryAdd(entry.Name, value)) return Fail($"names \"{entry.Name}\" twice", out problem);
            }
        }
        catch (JsonException e)
        {
            return Fail($"is not valid JSON ({e.Message})", out problem);
        }
        defaults = new SystemDefaults(values);
        problem = "";
        return true;
    }

    private static bool TryValue(JsonElement element, out SystemDefault value)
    {
        value = default;
        if (element.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            value = new SystemDefault(element.GetBoolean(), Locked: false);
            return true;
        }
        if (element.ValueKind != JsonValueKind.Object) return false;
        bool? on = null, locked = false;
        foreach (var part in element.EnumerateObject())
        {
            bool? flag = part.Value.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => null };
            if (flag is null) return false;
            switch (part.Name)
            {
                case "value": on = flag; break;
                case "locked": locked = flag; break;
                default: return false;
            }
        }
        if (on is not bool v) return false;
        value = new SystemDefault(v, locked.Value);
        return true;
    }

    private static bool Fail(string why, out string problem)
    {
        problem = why;
        return false;
    }

    /// <summary>
    /// This run's options with the computer's settings worked in: the game's settings before the player's
    /// own (the computer's defaults, its locked values, and this run's switches between them), and how the
    /// window opens. A switch that asks against a locked value is said, and the lock holds.
    /// </summary>
    public LaunchOptions Apply(LaunchOptions options, ILog log)
    {
        var defaults = new Dictionary<string, int>(StringComparer.Ordinal);
        var locked = new Dictionary<string, int>(StringComparer.Ordinal);
        var run = new Dictionary<string, int>(StringComparer.Ordinal);
        void Setting(string name, string key, bool? asked, string flag)
        {
            if (Values.TryGetValue(name, out var preset)) (preset.Locked ? locked : defaults)[key] = preset.Value ? 1 : 0;
            if (asked is not bool on) return;
            if (preset.Locked && preset.Value != on) log.Warning($"{flag}: this computer's settings for every user fix \"{name}\" {(preset.Value ? "on" : "off")}.");
            else run[key] = on ? 1 : 0;
        }
        Setting(Kiosk, ParentSettings.KioskKey, options.Kiosk, "--kiosk");
        Setting(TapToPlace, ParentSettings.TapToPlaceKey, options.TapToPlace, "--tap-to-place");
        Setting(Sound, ParentSettings.SoundOnKey, options.Sound, "--mute");
        Setting(Music, ParentSettings.MusicOnKey, options.Music, options.Sound == false ? "--mute" : "--no-music");

        var fullScreen = Values.TryGetValue(FullScreen, out var screen) ? screen : (SystemDefault?)null;
        if (fullScreen is { Locked: true, Value: var fixedOn } && options.FullScreen is bool asked && asked != fixedOn)
            log.Warning($"{(asked ? "--fullscreen" : "--windowed")}: this computer's settings for every user fix \"{FullScreen}\" {(fixedOn ? "on" : "off")}.");
        return options with
        {
            Presets = new SettingsPresets(defaults, locked, run),
            FullScreen = fullScreen is { Locked: true } ? fullScreen.Value.Value : options.FullScreen,
            FullScreenLocked = fullScreen is { Locked: true },
            FullScreenByDefault = fullScreen?.Value,
        };
    }
}
