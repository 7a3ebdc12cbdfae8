using System.Buffers.Binary;
using System.Diagnostics;
using System.Reflection.PortableExecutable;
using System.Text;
using LittleBaker.Desktop.Tests.Window;

namespace LittleBaker.Desktop.Tests;

/// <summary>
/// The Windows program as the publish script builds it (here, on Linux): the manifest Windows reads before it
/// starts the game, its version information, and no file the game does not need. It waits for the shared
/// release build, so it starts first.
/// </summary>
[LongRunning]
public sealed class WindowsBuildTests
{
    /// <summary>The game's folder as the Windows zip holds it (the installer installs the same folder).</summary>
    private static string Folder => Path.Combine(ReleaseBuild.Files.Unpacked(ReleaseBuild.Files.WindowsZip), "LittleBaker");
    private static string Program => Path.Combine(Folder, "LittleBaker.exe");

    [Theory]
    [InlineData("createdump.exe")]
    [InlineData("msquic.dll")]
    [InlineData("Microsoft.DiaSymReader.Native.amd64.dll")]
    [InlineData("mscordbi.dll")]
    [InlineData("System.Net.Mail.dll")]
    public void TheProgramsFolderHoldsNoRuntimeFileTheGameNeverUses(string file)
    {
        Assert.True(File.Exists(Program));
        Assert.False(File.Exists(Path.Combine(Folder, file)), file + " is shipped");
    }

    [Fact]
    public void TheManifestDeclaresPerMonitorDpiAwarenessAndNoAdministrator()
    {
        string manifest = Encoding.UTF8.GetString(Resource(Program, 24));

        Assert.Contains(">true/pm</dpiAware>", manifest);
        Assert.Contains(">PerMonitorV2, PerMonitor</dpiAwareness>", manifest);
        Assert.Contains("level=\"asInvoker\"", manifest);
        Assert.Contains("<description>Little Baker</description>", manifest);
    }

    [Fact]
    public void TheProgramCarriesTheProductsNameAndOneVersionThroughout()
    {
        string info = Encoding.Unicode.GetString(Resource(Program, 16));
        string manifest = Encoding.UTF8.GetString(Resource(Program, 24));
        string product = Value(info, "ProductVersion");

        Assert.Equal("Little Baker", Value(info, "ProductName"));
        Assert.Equal("Little Baker", Value(info, "FileDescription"));
        // One version: the product's, the file's and the manifest's are the same number, with no build suffix.
        Assert.Matches(@"^\d+\.\d+\.\d+$", product);
        Assert.Equal(product + ".0", Value(info, "FileVersion"));
        Assert.Contains($"name=\"LittleBaker\" version=\"{product}.0\"", manifest);
    }

    /// <summary>The string that follows <paramref name="key"/> in a version resource's string table.</summary>
    private static string Value(string info, string key)
    {
        int at = info.IndexOf(key + "\0", StringComparison.Ordinal);
        Assert.True(at >= 0, key + " is not in the version information");
        int start = at + key.Length;
        while (start < info.Length && info[start] == '\0') start++;
        return info[start..info.IndexOf('\0', start)];
    }

    /// <summary>The first resource of a type (16 version information, 24 manifest) in a Windows program.</summary>
    internal static byte[] Resource(string program, int type)
    {
        using var pe = new PEReader(File.OpenRead(program));
        var directory = pe.PEHeaders.PEHeader!.ResourceTableDirectory;
        var block = pe.GetSectionData(directory.RelativeVirtualAddress).GetContent(0, directory.Size);
        byte[] table = block.ToArray();

        // Three levels (type, name, language), each a directory of 8-byte entries after a 16-byte header;
        // an entry's high bit marks a further directory.
        int Entry(int dir, int? id)
        {
            int named = BinaryPrimitives.ReadUInt16LittleEndian(table.AsSpan(dir + 12)), ids = BinaryPrimitives.ReadUInt16LittleEndian(table.AsSpan(dir + 14));
            for (int i = 0; i < named + ids; i++)
            {
                int entry = dir + 16 + 8 * i;
                uint name = BinaryPrimitives.ReadUInt32LittleEndian(table.AsSpan(entry));
                if (id is null || name == id) return (int)(BinaryPrimitives.ReadUInt32LittleEndian(table.AsSpan(entry + 4)) & 0x7FFFFFFF);
            }
            throw new InvalidDataException($"no resource of type {type}");
        }

        int leaf = Entry(Entry(Entry(0, type), null), null);
        int rva = BinaryPrimitives.ReadInt32LittleEndian(table.AsSpan(leaf)), size = BinaryPrimitives.ReadInt32LittleEndian(table.AsSpan(leaf + 4));
        return pe.GetSectionData(rva).GetContent(0, size).ToArray();
    }
}
