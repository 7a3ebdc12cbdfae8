/*
 * Tests the settings store against real files in a temporary folder: what it writes, what it
 * accepts and how it goes on when the disk or the file lets it down. Stores opened on the same
 * path stand for successive runs of the game, so a value found by a later one must have reached
 * the disk. FaultyFiles passes calls on to the real disk but can make the read or one step of a
 * save fail. A fixed clock makes the name of a file set aside predictable, and the recording log
 * shows whether the store stayed silent, warned or reported an error.
 */
using System.Text;
using System.Text.Json;
using LittleBaker.Platform;
using LittleBaker.Testing;

namespace LittleBaker.Platform.Tests.Services;

/// <summary>
/// The steps of a save in the order they happen: the folder is made, the bytes go to a temporary
/// file, and that is renamed over the old one. A test picks the step that FaultyFiles makes fail.
/// </summary>
public enum SaveStep { CreateFolder, WriteTemp, RenameOverOld }

public sealed class JsonFileSettingsStoreTests : IDisposable
{
    private static readonly DateTime FixedNow = new(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc);
    /// <summary>
    /// Follows from FixedNow and has to be changed together with it.
    /// </summary>
    private const string DamagedName = "settings.damaged-20240506-070809.json";

    /// <summary>
    /// Unique for each test and only named here, not created, so that tests can see whether the
    /// store makes the folder itself.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lb-settings-" + Guid.NewGuid().ToString("N"));
    private readonly RecordingLog _log = new();
    private readonly FaultyFiles _files = new();

    public void Dispose()
    {
        // A test that never saved or wrote a file leaves no folder to delete.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private string SettingsPath => Path.Combine(_folder, "settings.json");

    /// <summary>
    /// Reads the file anew each time but shares the log and _files, so a fault still switched on
    /// also hits the next store.
    /// </summary>
    private JsonFileSettingsStore Open() => new(SettingsPath, _log, _files, () => FixedNow);

    private void WriteFile(byte[] content)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllBytes(SettingsPath, content);
    }

    // ---- round trips ----

    [Fact]
    public void Values_written_by_one_store_are_read_by_the_next()
    {
        var first = Open();
        first.SetInt("IS_PRIVACY_SHOW", 1);
        first.SetInt("TOTAL_COINS", 40);
        first.SetInt("low", int.MinValue);
        first.SetInt("high", int.MaxValue);
        first.SetString("showTessloAds", "true");
        first.SetString("empty", "");
        first.SetString("text", "crème \"brûlée\" \\ 🍰\n");
        first.SetInt("gone", 3);
        first.DeleteKey("gone");

        // No save or close comes before this: each change must already be on disk when the setter
        // returns.
        var second = Open();
        Assert.Equal(1, second.GetInt("IS_PRIVACY_SHOW"));
        Assert.Equal(40, second.GetInt("TOTAL_COINS"));
        Assert.Equal(int.MinValue, second.GetInt("low"));
        Assert.Equal(int.MaxValue, second.GetInt("high"));
        Assert.Equal("true", second.GetString("showTessloAds"));
        // An empty string is a stored value and must not be mistaken for a missing key, which
        // would give "default".
        Assert.Equal("", second.GetString("empty", "default"));
        Assert.Equal("crème \"brûlée\" \\ 🍰\n", second.GetString("text"));
        Assert.False(second.HasKey("gone"));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void The_file_is_plain_json_with_a_version_and_one_section_per_type()
    {
        var store = Open();
        store.SetInt("TOTAL_COINS", 10);
        store.SetString("showTessloAds", "true");

        using var doc = JsonDocument.Parse(File.ReadAllBytes(SettingsPath));
        Assert.Equal(1, doc.RootElement.GetProperty("version").GetInt32());
        Assert.Equal(10, doc.RootElement.GetProperty("ints").GetProperty("TOTAL_COINS").GetInt32());
        Assert.Equal("true", doc.RootElement.GetProperty("strings").GetProperty("showTessloAds").GetString());
    }

    /// <summary>
    /// "ints" and "version" are also names the file uses for its own parts, so as keys they must
    /// not clash with those.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(" padded ")]
    [InlineData("a.b/c")]
    [InlineData("\"quoted\"")]
    [InlineData("back\\slash")]
    [InlineData("line\nbreak\ttab")]
    [InlineData("nul\0inside")]
    [InlineData("ints")]
    [InlineData("version")]
    [InlineData("торт")]
    [InlineData("🍰🕯️")]
    public void Keys_with_odd_characters_round_trip(string key)
    {
        var first = Open();
        first.SetInt(key, 42);
        // Needs a key of its own, since setting a string under the same key would drop the int.
        first.SetString(key + "#s", key);

        var second = Open();
        Assert.Equal(42, second.GetInt(key));
        Assert.Equal(key, second.GetString(key + "#s"));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void A_key_holds_one_type_and_the_other_type_reads_as_default()
    {
        var first = Open();
        first.SetInt("a", 5);
        first.SetString("a", "five");
        first.SetString("b", "six");
        first.SetInt("b", 6);

        // The first store answers from memory and the second from the file, so the replaced type
        // must be gone from both.
        foreach (var store in new[] { first, Open() })
        {
            Assert.Equal(-1, store.GetInt("a", -1));
            Assert.Equal("five", store.GetString("a"));
            Assert.Equal(6, store.GetInt("b"));
            Assert.Equal("none", store.GetString("b", "none"));
        }
    }

    [Fact]
    public void A_missing_file_gives_defaults_and_a_missing_folder_is_made_on_the_first_change()
    {
        string path = Path.Combine(_folder, "deeper", "still", "settings.json");
        var store = new JsonFileSettingsStore(path, _log, _files, () => FixedNow);

        Assert.False(store.HasKey("IS_PRIVACY_SHOW"));
        Assert.Equal(0, store.GetInt("IS_PRIVACY_SHOW"));
        Assert.Equal(7, store.GetInt("TOTAL_COINS", 7));
        Assert.Null(store.GetString("showTessloAds"));
        // Opening and reading must leave the disk untouched; only the SetInt below creates the
        // folders, all three levels of them.
        Assert.False(Directory.Exists(Path.GetDirectoryName(path)));

        store.SetInt("IS_PRIVACY_SHOW", 1);
        Assert.Equal(1, new JsonFileSettingsStore(path, _log, _files, () => FixedNow).GetInt("IS_PRIVACY_SHOW"));
    }

    [Fact]
    public void A_file_starting_with_a_byte_order_mark_is_read()
    {
        WriteFile([0xEF, 0xBB, 0xBF, .. """{"version":1,"ints":{"TOTAL_COINS":30}}"""u8]);
        Assert.Equal(30, Open().GetInt("TOTAL_COINS"));
        // The mark must not pass for damage, which would have left a warning here.
        Assert.Empty(_log.Entries);
    }

    // ---- damage ----

    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "empty", [] },
        { "not json", "cake!"u8.ToArray() },
        { "cut short", """{"version":1,"ints":{"TOTAL_COINS":4"""u8.ToArray() },
        { "array", "[1,2,3]"u8.ToArray() },
        { "null", "null"u8.ToArray() },
        { "no version", """{"ints":{"TOTAL_COINS":4}}"""u8.ToArray() },
        { "unknown version", """{"version":2,"ints":{}}"""u8.ToArray() },
        { "ints not an object", """{"version":1,"ints":[4]}"""u8.ToArray() },
        { "string among ints", """{"version":1,"ints":{"TOTAL_COINS":"4"}}"""u8.ToArray() },
        { "fraction among ints", """{"version":1,"ints":{"TOTAL_COINS":4.5}}"""u8.ToArray() },
        { "int too big", """{"version":1,"ints":{"TOTAL_COINS":4294967296}}"""u8.ToArray() },
        { "number among strings", """{"version":1,"strings":{"showTessloAds":1}}"""u8.ToArray() },
        { "key in both sections", """{"version":1,"ints":{"k":1},"strings":{"k":"1"}}"""u8.ToArray() },
        { "key twice", """{"version":1,"ints":{"k":1,"k":2}}"""u8.ToArray() },
        { "not utf-8", [(byte)'{', (byte)'"', 0xFF, 0xFE, (byte)'"', (byte)':', (byte)'1', (byte)'}'] },
    };

    /// <summary>
    /// The cases range from broken JSON to well-formed files that break the store's rules.
    /// 4294967296, for example, is a valid JSON number but beyond the int maximum of 2147483647.
    /// One bad entry is enough to have the whole file set aside.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_and_the_game_starts_from_defaults(string what, byte[] content)
    {
        WriteFile(content);

        var store = Open();

        // Some of the cases use TOTAL_COINS and others k, so both are looked up; what names the
        // case if the check fails.
        Assert.False(store.HasKey("TOTAL_COINS"), what);
        Assert.False(store.HasKey("k"), what);
        Assert.Equal(content, File.ReadAllBytes(Path.Combine(_folder, DamagedName)));
        Assert.False(File.Exists(SettingsPath));
        Assert.Single(_log.Messages(LogLevel.Warning));

        store.SetInt("TOTAL_COINS", 10);
        Assert.Equal(10, Open().GetInt("TOTAL_COINS"));
        // Checked again after a save, which must write a new settings file and leave the damaged
        // one as it was.
        Assert.Equal(content, File.ReadAllBytes(Path.Combine(_folder, DamagedName)));
    }

    [Fact]
    public void A_second_damaged_file_in_the_same_second_does_not_replace_the_first()
    {
        WriteFile("first"u8.ToArray());
        Open();
        // The clock stands still, so both files ask for the same name and the second has to be
        // given the suffix -2.
        WriteFile("second"u8.ToArray());
        Open();

        Assert.Equal("first", File.ReadAllText(Path.Combine(_folder, DamagedName)));
        Assert.Equal("second", File.ReadAllText(Path.Combine(_folder, "settings.damaged-20240506-070809-2.json")));
    }

    [Fact]
    public void An_unreadable_file_gives_defaults_without_a_crash()
    {
        WriteFile("""{"version":1,"ints":{"TOTAL_COINS":4}}"""u8.ToArray());
        // The content is valid and only reading it fails. The file is still moved aside, so that
        // the next save does not overwrite values nobody could read.
        _files.ReadFails = true;

        var store = Open();

        Assert.Equal(0, store.GetInt("TOTAL_COINS"));
        Assert.Contains("could not be read", Assert.Single(_log.Messages(LogLevel.Warning)));
        Assert.True(File.Exists(Path.Combine(_folder, DamagedName)));
    }

    // ---- failed saves ----

    [Theory]
    [InlineData(SaveStep.CreateFolder)]
    [InlineData(SaveStep.WriteTemp)]
    [InlineData(SaveStep.RenameOverOld)]
    public void A_failed_save_keeps_the_old_file_and_the_new_value_in_memory(SaveStep failing)
    {
        var store = Open();
        // Saved while the disk still works, so that there is an old file for the failed save to
        // preserve.
        store.SetInt("TOTAL_COINS", 10);
        byte[] before = File.ReadAllBytes(SettingsPath);

        _files.Failing = failing;
        store.SetInt("TOTAL_COINS", 20);

        Assert.Equal(20, store.GetInt("TOTAL_COINS"));
        Assert.Single(_log.Messages(LogLevel.Error));
        Assert.Equal(before, File.ReadAllBytes(SettingsPath));
        // Holds for the half-written file of the WriteTemp case too: the store clears up after a
        // failed save.
        Assert.False(File.Exists(SettingsPath + ".tmp"));

        _files.Failing = null;
        // The 20 lived only in the first store's memory, so a new store finds 10. Once the disk
        // works again, the next change by the first store is saved normally.
        Assert.Equal(10, Open().GetInt("TOTAL_COINS"));
        store.SetInt("TOTAL_COINS", 30);
        Assert.Equal(30, Open().GetInt("TOTAL_COINS"));
    }

    [Fact]
    public void A_temporary_file_left_by_a_crash_before_the_rename_is_ignored()
    {
        var store = Open();
        store.SetInt("TOTAL_COINS", 10);
        // Cut off in the middle of a key, as a crash during writing would leave it. Reading it
        // would fail, so the empty log shows that it was not taken for the settings.
        File.WriteAllText(SettingsPath + ".tmp", """{"version":1,"ints":{"TOTAL_CO""");

        var reopened = Open();
        Assert.Equal(10, reopened.GetInt("TOTAL_COINS"));
        Assert.Empty(_log.Entries);

        // The leftover must not block a later save, which needs the same temporary name.
        reopened.SetInt("TOTAL_COINS", 20);
        Assert.Equal(20, Open().GetInt("TOTAL_COINS"));
    }

    // ---- what stands where the file should be ----

    /// <summary>Opens the store on a worker with a deadline: one that blocks on a pipe must fail the test, not hang it.</summary>
    private JsonFileSettingsStore OpenWithin() => SpecialFiles.Within(Open, "opening the settings");

    [Theory]
    [InlineData(SpecialFiles.Kind.NamedPipe, "is a named pipe, not a file")]
    [InlineData(SpecialFiles.Kind.LinkToZero, "is a device, not a file")]
    [InlineData(SpecialFiles.Kind.Folder, "is a folder, not a file")]
    public void Something_that_is_not_a_file_is_told_set_aside_and_the_next_save_writes_a_real_file(SpecialFiles.Kind kind, string told)
    {
        // The folder has not been created at this point; the test relies on Make for that.
        SpecialFiles.Make(kind, SettingsPath);

        var store = OpenWithin();

        Assert.Equal(0, store.GetInt("IS_PRIVACY_SHOW"));
        var warning = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains($"settings.json {told}", warning.Message);
        Assert.Contains(DamagedName, warning.Message);
        // File.Exists is false for a folder, so a check that accepts whatever kind of entry is
        // there is needed.
        Assert.True(RegularFile.AnythingAt(Path.Combine(_folder, DamagedName)));
        store.SetInt("IS_PRIVACY_SHOW", 1);
        // A null LinkTarget shows that the save made a file of its own and did not write through a
        // link.
        Assert.True(File.Exists(SettingsPath) && new FileInfo(SettingsPath).LinkTarget is null);
        Assert.Equal(1, OpenWithin().GetInt("IS_PRIVACY_SHOW"));
        // Exactly two entries: the thing set aside and the new file, with no temporary file left
        // behind.
        Assert.Equal(["settings.damaged-20240506-070809.json", "settings.json"], Directory.GetFileSystemEntries(_folder).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_valid_file_of_100_MB_is_refused_unread_and_set_aside()
    {
        Directory.CreateDirectory(_folder);
        SpecialFiles.WriteValidSettings(SettingsPath, 100L << 20);
        long size = new FileInfo(SettingsPath).Length;

        var store = OpenWithin();

        Assert.Equal(0, store.GetInt("IS_PRIVACY_SHOW"));
        // The padding alone is 100 MB and the JSON around it adds a little, which rounding up
        // turns into 101.
        Assert.Contains("settings.json is 101 MB; a settings file may be at most 256 KB", Assert.Single(_log.Messages(LogLevel.Warning)));
        Assert.Equal(size, new FileInfo(Path.Combine(_folder, DamagedName)).Length);
    }

    [Fact]
    public void A_file_just_inside_the_limit_is_still_read()
    {
        Directory.CreateDirectory(_folder);
        // 250 KB of a valid file, under the 256 KB a settings file may hold.
        SpecialFiles.WriteValidSettings(SettingsPath, 0);
        // 250 KB is 256000 bytes and the limit is 262144, which leaves 6144 for the rest of the
        // file. The text searched for must match the spacing of the written file, or no padding
        // goes in.
        var text = File.ReadAllText(SettingsPath).Replace("\"padding\": \"", "\"padding\": \"" + new string('b', 250 * 1024));
        File.WriteAllText(SettingsPath, text);

        Assert.Equal(1, OpenWithin().GetInt("IS_PRIVACY_SHOW"));
        Assert.Empty(_log.Entries);
    }

    [Theory]
    [InlineData(SpecialFiles.Kind.NamedPipe)]
    [InlineData(SpecialFiles.Kind.LinkToZero)]
    public void What_stands_under_the_temporary_name_is_replaced_not_written_through(SpecialFiles.Kind kind)
    {
        var store = OpenWithin();
        // Put there after the store was opened, so that it is the save that meets it.
        SpecialFiles.Make(kind, SettingsPath + ".tmp");

        // Opening a pipe for writing can block until someone reads from it, so the save also runs
        // under a deadline.
        SpecialFiles.Within(() => store.SetInt("TOTAL_COINS", 7), "the save");

        Assert.Equal(7, OpenWithin().GetInt("TOTAL_COINS"));
        Assert.False(RegularFile.AnythingAt(SettingsPath + ".tmp"));
        Assert.Empty(_log.Entries);
    }

    /// <summary>The real disk, with one step of a save (or the read) made to fail the way a full or read-only disk would.</summary>
    private sealed class FaultyFiles : ISettingsFiles
    {
        private readonly DiskSettingsFiles _disk = DiskSettingsFiles.Instance;

        /// <summary>
        /// Null means that nothing fails. It is looked at on each call, so a test can switch a
        /// fault on and off while a store is open.
        /// </summary>
        public SaveStep? Failing { get; set; }
        public bool ReadFails { get; set; }

        public bool Exists(string path) => _disk.Exists(path);

        /// <summary>
        /// Exists still finds the file while this throws, so the store sees a file that is there
        /// but cannot be read.
        /// </summary>
        public byte[] ReadAll(string path, int maxBytes) =>
            ReadFails ? throw new UnauthorizedAccessException("permission denied") : _disk.ReadAll(path, maxBytes);

        public void CreateFolder(string path)
        {
            if (Failing == SaveStep.CreateFolder) throw new UnauthorizedAccessException("read-only file system");
            _disk.CreateFolder(path);
        }

        public void WriteDurably(string path, ReadOnlySpan<byte> bytes)
        {
            if (Failing == SaveStep.WriteTemp)
            {
                // A full disk takes part of the file before it gives up.
                _disk.WriteDurably(path, bytes[..(bytes.Length / 2)]);
                throw new IOException("no space left on device");
            }
            _disk.WriteDurably(path, bytes);
        }

        public void Move(string from, string to, bool overwrite)
        {
            // Only a move that may overwrite fails, which is how a save replaces the old file; a
            // move without overwrite still goes through.
            if (Failing == SaveStep.RenameOverOld && overwrite) throw new IOException("interrupted");
            _disk.Move(from, to, overwrite);
        }

        /// <summary>
        /// Has no fault of its own, so the store can still remove its temporary file after a failed
        /// save.
        /// </summary>
        public void Delete(string path) => _disk.Delete(path);
    }
}
