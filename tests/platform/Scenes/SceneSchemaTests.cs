/*
 * Checks that SceneFileSource refuses a broken schema on construction, with a message of one line.
 * Each case goes through Read, which puts the real layers and an altered copy of the real schema
 * into a temp folder and returns the message of the exception. xUnit makes and disposes an
 * instance for each case, so no two cases share a folder.
 */
using System.Text.RegularExpressions;

namespace LittleBaker.Platform.Tests.Scenes;

/// <summary>A scene schema whose references point at nothing is told in one line when it is read, before any scene.</summary>
public sealed class SceneSchemaTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("lb-schema-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    /// <summary>
    /// Can be called once per instance, because File.Copy throws when the target is already there.
    /// </summary>
    private string Read(Func<string, string> change)
    {
        string real = ContentRoot.Find();
        File.Copy(Path.Combine(real, "layers.json"), Path.Combine(_folder, "layers.json"));
        File.WriteAllText(Path.Combine(_folder, "scene.schema.json"), change(File.ReadAllText(Path.Combine(real, "scene.schema.json"))));
        var e = Assert.Throws<InvalidDataException>(() => new SceneFileSource(_folder, new ComponentRegistry()));
        return e.Message;
    }

    /// <summary>
    /// Only the first reference is changed, so the rest of the schema stays sound. The dollar signs
    /// of $ref and $defs come through as they are, since neither is a substitution form in a .NET
    /// replacement string.
    /// </summary>
    private static string FirstRef(string schema, string to) => new Regex("\"\\$ref\": \"[^\"]*\"").Replace(schema, $"\"$ref\": \"{to}\"", 1);

    [Theory]
    [InlineData("#/definitions/nothingHere", "has a \"$ref\" to \"#/definitions/nothingHere\"")]
    [InlineData("#/$defs/colour/nothingBelow", "has a \"$ref\" to \"#/$defs/colour/nothingBelow\"")]
    [InlineData("#noSuchAnchor", "has a \"$ref\" to \"#noSuchAnchor\"")]
    [InlineData("https://example.org/scene.schema.json", "has a \"$ref\" to \"https://example.org/scene.schema.json\"")]
    [InlineData("other.schema.json#/$defs/colour", "has a \"$ref\" to \"other.schema.json#/$defs/colour\"")]
    public void A_reference_that_points_at_nothing_in_the_schema_is_one_line_naming_it(string to, string expected)
    {
        string message = Read(schema => FirstRef(schema, to));

        Assert.StartsWith("The scene schema scene.schema.json ", message);
        Assert.Contains(expected, message);
        Assert.Contains("which points at nothing in the schema", message);
        Assert.DoesNotContain('\n', message);
    }

    [Fact]
    public void A_schema_that_is_not_json_is_one_line()
    {
        // Ignores the real schema and writes JSON that breaks off before its value.
        string message = Read(_ => "{ \"type\": ");

        Assert.StartsWith("The scene schema ", message);
        Assert.Contains("scene.schema.json cannot be read: ", message);
        Assert.DoesNotContain('\n', message);
    }
}
