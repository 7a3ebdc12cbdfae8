using System.Text.Json;
using Json.Schema;

namespace LittleBaker.Platform;

/// <summary>scenes/scene.schema.json, and its findings told in the scene's own terms (object path, field).</summary>
internal sealed class SceneSchema
{
    private readonly EvaluationOptions _options = new() { OutputFormat = OutputFormat.List };
    private readonly JsonSchema _schema;

    /// <summary>The game's own schema is 3 KB.</summary>
    private const int MaxFileBytes = 256 << 10;

    private SceneSchema(JsonSchema schema) => _schema = schema;

    public static SceneSchema Load(string path)
    {
        try
        {
            // A registry of its own: loading the schema twice (two sources, two tests) must not clash by $id.
            string text = RegularFile.ReadAllText(path, MaxFileBytes);
            return new SceneSchema(JsonSchema.FromText(text, new BuildOptions { SchemaRegistry = new SchemaRegistry() }, new Uri(Path.GetFullPath(path))));
        }
        catch (Exception e) when (e is IOException or JsonException or JsonSchemaException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"The scene schema {LogText.Escape(path)} cannot be read: {LogText.Escape(e.Message)}", e);
        }
    }

    public void Check(JsonElement root, string file, List<SceneProblem> problems)
    {
        var results = _schema.Evaluate(root, _options);
        if (results.IsValid) return;
        foreach (var node in results.Details ?? [])
        {
            if (node.Errors is null) continue;
            var (objectPath, field, last) = Locate(root, node.InstanceLocation.ToString());
            foreach (var (keyword, message) in node.Errors)
                problems.Add(new SceneProblem(file, objectPath, field, Explain(keyword, message, last)));
        }
    }

    private static string Explain(string keyword, string message, string lastSegment) => keyword switch
    {
        "" => $"unknown key \"{lastSegment}\"",
        "pattern" when lastSegment == "background" => "expected a colour \"#RRGGBB\" or \"#RRGGBBAA\"",
        "pattern" when lastSegment == "name" => "an object name must not be empty or contain '/'",
        _ => message,
    };

    /// <summary>Follows a JSON pointer ("/objects/0/children/2/position") to the object path and field it lies in.</summary>
    internal static (string ObjectPath, string Field, string Last) Locate(JsonElement root, string pointer)
    {
        var segments = pointer.Length == 0 ? [] : pointer[1..].Split('/').Select(s => s.Replace("~1", "/").Replace("~0", "~")).ToArray();
        string objectPath = "", field = "";
        var at = root;
        for (int i = 0; i < segments.Length; i++)
        {
            string seg = segments[i];
            bool nextIsIndex = i + 1 < segments.Length && int.TryParse(segments[i + 1], out _);
            if (at.ValueKind == JsonValueKind.Object && field.Length == 0 && seg is "objects" or "children" && nextIsIndex
                && TryItem(at, seg, int.Parse(segments[i + 1]), out var obj))
            {
                string name = obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String
                    ? n.GetString()! : $"#{segments[i + 1]}";
                objectPath = objectPath.Length == 0 ? name : objectPath + "/" + name;
                at = obj;
                i++;
                continue;
            }
            if (at.ValueKind == JsonValueKind.Object && field.Length == 0 && seg == "components" && nextIsIndex
                && TryItem(at, seg, int.Parse(segments[i + 1]), out var comp))
            {
                field = comp.ValueKind == JsonValueKind.Object && comp.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String
                    ? t.GetString()! : $"components[{segments[i + 1]}]";
                at = comp;
                i++;
                continue;
            }
            if (at.ValueKind == JsonValueKind.Array && int.TryParse(seg, out int index))
            {
                field += $"[{index}]";
                at = index < at.GetArrayLength() ? at[index] : default;
                continue;
            }
            field = field.Length == 0 ? seg : field + "." + seg;
            at = at.ValueKind == JsonValueKind.Object && at.TryGetProperty(seg, out var child) ? child : default;
        }
        return (objectPath, field, segments.Length == 0 ? "" : segments[^1]);
    }

    private static bool TryItem(JsonElement at, string key, int index, out JsonElement item)
    {
        item = default;
        if (!at.TryGetProperty(key, out var list) || list.ValueKind != JsonValueKind.Array || index >= list.GetArrayLength()) return false;
        item = list[index];
        return true;
    }
}
