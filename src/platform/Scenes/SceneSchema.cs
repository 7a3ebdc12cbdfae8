/*
 * Loads a JSON Schema and judges parsed scene files against it. Load reads the text, walks it for
 * references that lead nowhere and only then builds the schema, so an instance exists only once
 * both steps have passed. Check evaluates one scene root and passes each failing node's pointer to
 * Locate, which walks the same root to turn array indices into object names and component types.
 * Explain then words the finding, and the results are appended to the caller's problem list.
 */
using System.Text.Json;
using Json.Schema;

namespace LittleBaker.Platform;

/// <summary>scenes/scene.schema.json, and its findings told in the scene's own terms (object path, field).</summary>
internal sealed class SceneSchema
{
    /// <summary>
    /// The list format puts the result nodes side by side in Details, which is why Check can read
    /// them in one loop without descending into children.
    /// </summary>
    private readonly EvaluationOptions _options = new() { OutputFormat = OutputFormat.List };
    private readonly JsonSchema _schema;

    /// <summary>The game's own schema is 3 KB.</summary>
    private const int MaxFileBytes = 256 << 10;

    private SceneSchema(JsonSchema schema) => _schema = schema;

    /// <summary>
    /// Failures of reading, parsing or building listed in the catch leave as InvalidDataException.
    /// The one thrown for a broken reference is not an IOException, so it passes the catch
    /// unwrapped and keeps its own text.
    /// </summary>
    public static SceneSchema Load(string path)
    {
        string name = LogText.Escape(Path.GetFileName(path));
        try
        {
            string text = RegularFile.ReadAllText(path, MaxFileBytes);
            // The schema's references are followed only when a scene reaches them: each is checked now, so
            // that one pointing at nothing is told in one line, before any scene is read.
            using (var doc = JsonDocument.Parse(text))
                if (BrokenReference(doc.RootElement, doc.RootElement, "") is { } broken)
                    throw new InvalidDataException($"The scene schema {name} {broken}");
            // A registry of its own: loading the schema twice (two sources, two tests) must not clash by $id.
            return new SceneSchema(JsonSchema.FromText(text, new BuildOptions { SchemaRegistry = new SchemaRegistry() }, new Uri(Path.GetFullPath(path))));
        }
        catch (Exception e) when (e is IOException or JsonException or JsonSchemaException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"The scene schema {LogText.Escape(path)} cannot be read: {LogText.Escape(FirstLine(e.Message))}", e);
        }
    }

    /// <summary>
    /// The first "$ref" that points at nothing in this file, told with where it stands. A reference to
    /// another file or a web address is refused too: the schema must be whole in itself.
    /// </summary>
    private static string? BrokenReference(JsonElement root, JsonElement at, string where)
    {
        switch (at.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in at.EnumerateObject())
                {
                    // "~" is escaped before "/": a key "a/b" becomes "a~1b", while the other order
                    // would escape the new "~" again and give "a~01b".
                    string here = where + "/" + p.Name.Replace("~", "~0").Replace("/", "~1");
                    // Only a string value counts as a reference. A "$ref" key holding an object,
                    // such as a property that happens to have that name, is walked like any other
                    // key.
                    if (p.Name == "$ref" && p.Value.ValueKind == JsonValueKind.String)
                    {
                        string target = p.Value.GetString()!;
                        if (!Resolves(root, target))
                            return $"has a \"$ref\" to \"{LogText.Escape(target)}\" (at {LogText.Escape(where.Length == 0 ? "/" : where)}), which points at nothing in the schema";
                        continue;
                    }
                    if (BrokenReference(root, p.Value, here) is { } found) return found;
                }
                return null;
            case JsonValueKind.Array:
                int i = 0;
                foreach (var item in at.EnumerateArray())
                    if (BrokenReference(root, item, $"{where}/{i++}") is { } found) return found;
                return null;
            default:
                return null;
        }
    }

    private static bool Resolves(JsonElement root, string reference)
    {
        // Anything not starting with "#" is refused, even when it spells out this schema's own
        // address.
        if (!reference.StartsWith('#')) return false;
        // Percent escapes are undone before the pointer is split, "~" escapes after it, for each
        // part. "#/$defs/a~1b" thus looks up "$defs" and then "a/b", and a bare "#" means the
        // whole schema.
        string pointer = Uri.UnescapeDataString(reference[1..]);
        if (pointer.Length == 0) return true;
        if (!pointer.StartsWith('/')) return HasAnchor(root, pointer);
        var at = root;
        foreach (var raw in pointer[1..].Split('/'))
        {
            string part = raw.Replace("~1", "/").Replace("~0", "~");
            if (at.ValueKind == JsonValueKind.Object && at.TryGetProperty(part, out var next)) at = next;
            else if (at.ValueKind == JsonValueKind.Array && int.TryParse(part, out int index) && index >= 0 && index < at.GetArrayLength()) at = at[index];
            else return false;
        }
        return true;
    }

    /// <summary>
    /// Searches the whole tree at any depth; a property that is not the wanted anchor still has its
    /// value searched.
    /// </summary>
    private static bool HasAnchor(JsonElement at, string anchor) => at.ValueKind switch
    {
        JsonValueKind.Object => at.EnumerateObject().Any(p => p.Name == "$anchor" && p.Value.ValueKind == JsonValueKind.String && p.Value.GetString() == anchor
                                                              || HasAnchor(p.Value, anchor)),
        JsonValueKind.Array => at.EnumerateArray().Any(item => HasAnchor(item, anchor)),
        _ => false,
    };

    private static string FirstLine(string message)
    {
        int end = message.IndexOfAny(['\r', '\n']);
        return end < 0 ? message : message[..end];
    }

    public void Check(JsonElement root, string file, List<SceneProblem> problems)
    {
        EvaluationResults results;
        try
        {
            results = _schema.Evaluate(root, _options);
        }
        catch (RefResolutionException e)
        {
            // Every reference is checked when the schema is read; this would be one the check missed.
            problems.Add(new SceneProblem(file, "", "", $"the scene schema cannot be used: {FirstLine(e.Message)}"));
            return;
        }
        if (results.IsValid) return;
        foreach (var node in results.Details ?? [])
        {
            // A node can fail without messages of its own, and those are skipped; one with several
            // failing keywords gives a problem for each.
            if (node.Errors is null) continue;
            var (objectPath, field, last) = Locate(root, node.InstanceLocation.ToString());
            foreach (var (keyword, message) in node.Errors)
                problems.Add(new SceneProblem(file, objectPath, field, Explain(keyword, message, last)));
        }
    }

    /// <summary>
    /// The pattern texts are chosen by the last pointer segment alone, so a pattern put on another
    /// key called "name" or "background" would get the same wording.
    /// </summary>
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
        // Segments are unescaped after splitting, so a key containing "/" stays in one piece.
        var segments = pointer.Length == 0 ? [] : pointer[1..].Split('/').Select(s => s.Replace("~1", "/").Replace("~0", "~")).ToArray();
        // With objects named Table and Bowl and a component of type Scene3,
        // "/objects/0/children/2/components/1/Hand/0" gives the path "Table/Bowl" and the field
        // "Scene3.Hand[0]".
        string objectPath = "", field = "";
        var at = root;
        for (int i = 0; i < segments.Length; i++)
        {
            string seg = segments[i];
            bool nextIsIndex = i + 1 < segments.Length && int.TryParse(segments[i + 1], out _);
            // Once a field has begun, "objects" and "children" are ordinary keys, so the object
            // path can no longer grow.
            if (at.ValueKind == JsonValueKind.Object && field.Length == 0 && seg is "objects" or "children" && nextIsIndex
                && TryItem(at, seg, int.Parse(segments[i + 1]), out var obj))
            {
                string name = obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String
                    ? n.GetString()! : $"#{segments[i + 1]}";
                objectPath = objectPath.Length == 0 ? name : objectPath + "/" + name;
                at = obj;
                // Skips the index segment, which was used up together with its key.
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
                // An index past the end leaves an undefined element: later segments still extend
                // the field text, but nothing more is looked up.
                at = index < at.GetArrayLength() ? at[index] : default;
                continue;
            }
            field = field.Length == 0 ? seg : field + "." + seg;
            at = at.ValueKind == JsonValueKind.Object && at.TryGetProperty(seg, out var child) ? child : default;
        }
        return (objectPath, field, segments.Length == 0 ? "" : segments[^1]);
    }

    /// <summary>
    /// The element must be an object, since TryGetProperty throws on other kinds; both callers test
    /// that first. On false, Locate treats the key as a plain field, so a missing sixth object
    /// reads "objects[5]".
    /// </summary>
    private static bool TryItem(JsonElement at, string key, int index, out JsonElement item)
    {
        item = default;
        if (!at.TryGetProperty(key, out var list) || list.ValueKind != JsonValueKind.Array || index >= list.GetArrayLength()) return false;
        item = list[index];
        return true;
    }
}
