/*
 * Checks that FileSettingsStore keeps typed values across a save and a reload, and that no failure
 * costs the user the old file. A second store built on the same path serves to show what really
 * reached the disk. Loading happens in the constructor, so a test writes the file first, then
 * builds the store and looks at its values, the captured log and the files in the folder. Content
 * that cannot be fully read is copied aside before it may be overwritten; where that is
 * impossible, saving is blocked. The last test covers the folders that the default path is built
 * from.
 */
using System.Text.Json;
using Engine.Settings;

namespace Engine.Tests.Settings;

public sealed class FileSettingsStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lf-settings-" + Guid.NewGuid().ToString("N"));
    private readonly List<(LogType Type, string Message)> _logs = new();
    /// <summary>
    /// Read before the constructor body silences the console, so Dispose can put the old setting
    /// back.
    /// </summary>
    private readonly bool _console = Log.WriteToConsole;

    public FileSettingsStoreTests()
    {
        Directory.CreateDirectory(_dir);
        Log.WriteToConsole = false;
        Log.MessageReceived += OnLog;
    }

    private string FilePath => Path.Combine(_dir, "settings.json");

    private void OnLog(LogType type, string message, string stack) => _logs.Add((type, message));

    public void Dispose()
    {
        // Log is static: the handler and the console flag would otherwise carry over into other
        // tests.
        Log.MessageReceived -= OnLog;
        Log.WriteToConsole = _console;
        Directory.Delete(_dir, true);
    }

    [Fact]
    public void Values_round_trip_through_the_file_keeping_their_types()
    {
        var store = new FileSettingsStore(FilePath);
        Assert.False(store.HasKey("WindowMode"));
        store.SetInt("WindowMode", 3);
        store.SetFloat("Bgm", 0.1f);
        // JSON has no number for NaN, so the store needs some other way to write it and read it
        // back.
        store.SetFloat("Odd", float.NaN);
        store.SetString("Guest_User_ID", "3f2b-中文 \"quoted\"");
        store.SetInt("Same", 1);
        store.Save();

        var again = new FileSettingsStore(FilePath);
        Assert.Equal(3, again.GetInt("WindowMode"));
        Assert.Equal(0.1f, again.GetFloat("Bgm"));
        Assert.True(float.IsNaN(again.GetFloat("Odd")));
        Assert.Equal("3f2b-中文 \"quoted\"", again.GetString("Guest_User_ID"));
        // The key exists as an int, but a lookup by another type misses it and returns the
        // caller's default.
        Assert.Equal(7f, again.GetFloat("WindowMode", 7f)); // an int is not read back as a float
        using var doc = JsonDocument.Parse(File.ReadAllText(FilePath));
        // Values sit in one section per type, which is how a reload knows an int from a float.
        Assert.Equal(3, doc.RootElement.GetProperty("int").GetProperty("WindowMode").GetInt32());
        Assert.Equal(0.1f, doc.RootElement.GetProperty("float").GetProperty("Bgm").GetSingle());
        Assert.Empty(_logs);
    }

    [Fact]
    public void Save_leaves_no_temporary_file_and_replaces_the_old_one()
    {
        var store = new FileSettingsStore(FilePath);
        store.SetInt("a", 1);
        store.Save();
        store.DeleteKey("a");
        store.SetInt("b", 2);
        store.Save();
        // The settings file is the only one left, so the temporary file a save goes through is
        // gone after both saves.
        Assert.Equal(new[] { FilePath }, Directory.GetFiles(_dir));
        var again = new FileSettingsStore(FilePath);
        // A reload shows that the second save replaced the content instead of merging into it, or
        // the deleted key would come back.
        Assert.False(again.HasKey("a"));
        Assert.Equal(2, again.GetInt("b"));
    }

    [Fact]
    public void A_failed_save_logs_an_error_and_leaves_no_temporary_file()
    {
        var target = Path.Combine(_dir, "taken");
        Directory.CreateDirectory(target); // a folder where the file should go: the rename fails
        var store = new FileSettingsStore(target);
        store.SetInt("a", 1);
        // The failure is logged and not thrown, so a caller cannot tell from Save itself that
        // nothing was written.
        store.Save();
        Assert.Contains(_logs, l => l.Type == LogType.Error && l.Message.Contains(target));
        // The temporary file has to be cleaned up on the failing path too.
        Assert.Equal(new[] { target }, Directory.GetFileSystemEntries(_dir));
    }

    /// <summary>
    /// Finds the copies by prefix, since the rest of the name depends on the time.
    /// </summary>
    private string[] KeptCopies() => Directory.GetFiles(_dir, "settings.json.bad-*");

    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2]")]
    [InlineData("")]
    public void A_file_that_is_no_settings_file_is_copied_aside_and_the_store_starts_empty(string content)
    {
        // Covers text that is not JSON and JSON whose root is not an object.
        File.WriteAllText(FilePath, content);
        var store = new FileSettingsStore(FilePath);
        Assert.False(store.HasKey("a"));
        // Assert.Single also returns the item it found, so this checks that there is one copy and
        // what it holds.
        Assert.Equal(content, File.ReadAllText(Assert.Single(KeptCopies())));

        store.SetInt("a", 5);
        store.Save();
        Assert.Equal(5, new FileSettingsStore(FilePath).GetInt("a"));
        // Saving and reloading a good file neither adds a copy nor touches the first one.
        Assert.Equal(content, File.ReadAllText(Assert.Single(KeptCopies())));
    }

    // Each bad value falls back on its own; the values that read well are kept.
    [Theory]
    [InlineData("{\"int\":{\"WindowMode\":\"full\",\"b\":1},\"string\":{\"Guest_User_ID\":\"g-1\"}}", "WindowMode")]
    [InlineData("{\"int\":{\"WindowMode\":1.5,\"b\":1},\"string\":{\"Guest_User_ID\":\"g-1\"}}", "WindowMode")]
    [InlineData("{\"int\":{\"b\":1},\"string\":{\"Guest_User_ID\":\"g-1\",\"Language\":null}}", "Language")]
    [InlineData("{\"int\":{\"b\":1},\"float\":{\"Bgm\":\"loud\"},\"string\":{\"Guest_User_ID\":\"g-1\"}}", "Bgm")]
    [InlineData("{\"int\":{\"b\":1},\"float\":[1],\"string\":{\"Guest_User_ID\":\"g-1\"}}", "float")]
    [InlineData("\uFEFF{\"int\":{\"b\":1},\"string\":{\"Guest_User_ID\":\"g-1\"}}", null)]
    public void One_bad_value_defaults_only_itself(string content, string? bad)
    {
        // The encoding adds no byte order mark of its own, so the last case alone has one, from
        // its content. That case must load without complaint.
        File.WriteAllText(FilePath, content, new System.Text.UTF8Encoding(false));
        var store = new FileSettingsStore(FilePath);
        Assert.Equal(1, store.GetInt("b"));
        Assert.Equal("g-1", store.GetString("Guest_User_ID"));
        if (bad == null)
        {
            Assert.Empty(_logs);
            Assert.Empty(KeptCopies());
            return;
        }
        // In the case where a whole section has the wrong shape, the name is that of the section;
        // the int and string sections are still read.
        Assert.False(store.HasKey(bad));
        Assert.Contains(_logs, l => l.Type == LogType.Warning && l.Message.Contains($"\"{bad}\""));
        // The copy is made even though most of the file could be used, because the next save would
        // drop the bad value for good.
        Assert.Equal(content, File.ReadAllText(Assert.Single(KeptCopies())));
    }

    [Fact]
    public void Every_bad_load_keeps_its_own_copy()
    {
        for (var i = 0; i < 3; i++)
        {
            File.WriteAllText(FilePath, "{bad " + i);
            // Three loads can fall within one second, so the time alone cannot keep the copies'
            // names apart.
            _ = new FileSettingsStore(FilePath);
        }
        // Sorted by content, since neither the file names nor the listing order is what matters
        // here.
        var copies = KeptCopies().Select(File.ReadAllText).OrderBy(c => c).ToArray();
        Assert.Equal(new[] { "{bad 0", "{bad 1", "{bad 2" }, copies);
    }

    [Fact]
    public void A_file_whose_copy_cannot_be_made_is_never_saved_over()
    {
        const string content = "{\"int\":{\"WindowMode\":\"full\",\"b\":1}}";
        File.WriteAllText(FilePath, content);
        // Folders under every name the copy could take this second or the next: no copy can be made.
        var now = DateTime.Now;
        // The store reads the clock a little later than the test does, so the names for the next
        // two seconds are blocked as well.
        for (var s = 0; s <= 2; s++)
            Directory.CreateDirectory(FilePath + ".bad-" + now.AddSeconds(s).ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture));
        var store = new FileSettingsStore(FilePath);
        // Not null means that saving is off for this store.
        Assert.NotNull(store.SaveBlocked);
        store.SetInt("b", 2);
        store.Save();
        // Had the save gone through, the unreadable "full" would have been lost with no copy to
        // recover it from.
        Assert.Equal(content, File.ReadAllText(FilePath));
        Assert.Contains(_logs, l => l.Type == LogType.Warning && l.Message.Contains("not saved"));
    }

    [Fact]
    public void An_unreadable_file_is_never_saved_over()
    {
        const string content = "{\"int\":{\"WindowMode\":3},\"string\":{\"Guest_User_ID\":\"g-1\"}}";
        File.WriteAllText(FilePath, content);
        // Passing in a reader that throws gives the same failure whatever rights the user running
        // the tests has.
        var store = new FileSettingsStore(FilePath, p => throw new UnauthorizedAccessException($"Access to the path '{p}' is denied."));
        Assert.NotNull(store.SaveBlocked);
        // The store looks empty although the file holds good values. Saving from this state would
        // wipe them, which is why it is blocked.
        Assert.False(store.HasKey("WindowMode"));
        store.SetInt("WindowMode", 1);
        store.Save();
        Assert.Equal(content, File.ReadAllText(FilePath));
        Assert.Contains(_logs, l => l.Type == LogType.Error && l.Message.Contains("cannot read"));
        Assert.Contains(_logs, l => l.Type == LogType.Warning && l.Message.Contains("not saved"));
    }

    [Fact]
    public void Stale_temporary_files_of_the_settings_are_removed_at_start()
    {
        // Leftovers are recognised by the settings file's own name in front and .tmp at the end,
        // so other.tmp belongs to someone else and stays.
        File.WriteAllText(FilePath + ".0123456789abcdef0123456789abcdef.tmp", "{\"int\":");
        File.WriteAllText(FilePath + ".feedfacefeedfacefeedfacefeedface.tmp", "");
        File.WriteAllText(Path.Combine(_dir, "other.tmp"), "kept");
        var store = new FileSettingsStore(FilePath);
        // Checked before any save: building the store is what cleans up.
        Assert.Equal(new[] { Path.Combine(_dir, "other.tmp") }, Directory.GetFiles(_dir));

        store.SetInt("a", 1);
        store.Save();
        // Directory listings have no guaranteed order, so the result is sorted; "other" comes
        // before "settings".
        Assert.Equal(new[] { Path.Combine(_dir, "other.tmp"), FilePath }, Directory.GetFiles(_dir).Order(StringComparer.Ordinal).ToArray());
    }

    [Fact]
    public void An_unknown_section_is_ignored_with_a_warning_and_the_rest_kept()
    {
        File.WriteAllText(FilePath, "{\"int\":{\"a\":1},\"bool\":{\"b\":true}}");
        var store = new FileSettingsStore(FilePath);
        Assert.Equal(1, store.GetInt("a"));
        // One message in all, and it names the section that was skipped.
        Assert.Contains("\"bool\"", Assert.Single(_logs).Message);
        Assert.False(File.Exists(FilePath + ".bad"));
    }

    [Fact]
    public void Folders_follow_the_xdg_variables_unless_set()
    {
        // Environment variables belong to the whole process, so the old values are kept here and
        // restored in the finally block.
        var saved = (Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetEnvironmentVariable("XDG_CONFIG_HOME"));
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", _dir);
            // A relative path is not valid in an XDG variable and must be ignored, which leaves
            // the default folder under .config.
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", "relative/ignored");
            // Null removes an explicit folder, so the next read works it out from the variables.
            AppPaths.DataDir = null;
            AppPaths.ConfigDir = null;
            Assert.Equal(Path.Combine(_dir, "lanternfall"), AppPaths.DataDir);
            Assert.EndsWith(Path.Combine(".config", "lanternfall"), AppPaths.ConfigDir);
            Assert.Equal(Path.Combine(AppPaths.ConfigDir, "settings.json"), FileSettingsStore.DefaultPath);

            AppPaths.DataDir = Path.Combine(_dir, "custom");
            // An explicit folder wins over the variable, which is still set at this point.
            // EnsureDataDir creates the folder as well as returning it.
            Assert.Equal(Path.Combine(_dir, "custom"), AppPaths.EnsureDataDir());
            Assert.True(Directory.Exists(Path.Combine(_dir, "custom")));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved.Item1);
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", saved.Item2);
            AppPaths.DataDir = null;
            AppPaths.ConfigDir = null;
        }
    }
}
