/*
 * Tests saving and loading of typed key-value preferences in a JSON file. Most tests write through
 * one PreferenceStore, call Save, and open a second store on the same path, because only the
 * second proves what reached the disk. The last two go through the static Preferences class and a
 * headless engine that is told to quit. The tests share nothing on disk, since each works in a
 * temporary folder of its own that Dispose deletes.
 */
using Orvek.Engine.Core;
using Orvek.Engine.Testing;

namespace Orvek.Engine.Tests.Core;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets a fresh GUID and parallel runs
    /// do not meet in one folder. Nothing here creates the folder, hence the Exists check in
    /// Dispose.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "orvek-prefs-" + Guid.NewGuid().ToString("N"));

    private string FilePath => Path.Combine(folder, "preferences.json");

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Values_survive_a_save_and_a_second_store_on_the_same_file()
    {
        var first = new PreferenceStore(FilePath);
        first.SetInt("TopmostWindows", 0);
        first.SetFloat("volume", 0.1f);
        first.SetString("name", "玩家 \"one\"\n");
        first.SetString("empty", string.Empty);
        first.SetInt("deleted", 5);
        first.DeleteKey("deleted");
        first.Save();

        var second = new PreferenceStore(FilePath);

        // The default of 1 differs from the stored 0, so a lost key cannot pass as a saved zero.
        Assert.Equal(0, second.GetInt("TopmostWindows", 1));
        Assert.Equal(0.1f, second.GetFloat("volume"));
        Assert.Equal("玩家 \"one\"\n", second.GetString("name"));
        Assert.True(second.HasKey("empty"));
        Assert.False(second.HasKey("deleted"));
        Assert.Equal(7, second.GetInt("missing", 7));
        Assert.Equal(Path.Combine(folder, "preferences.json"), Directory.GetFiles(folder).Single()); // no temporary files left
    }

    [Fact]
    public void A_key_holds_one_kind_and_reading_another_kind_gives_the_default()
    {
        var store = new PreferenceStore(FilePath);
        store.SetString("k", "text");
        // Replaces the text under the same key, after which only GetInt finds a value and the
        // other getters fall back to their defaults.
        store.SetInt("k", 3);

        Assert.Equal(3, store.GetInt("k"));
        Assert.Equal("fallback", store.GetString("k", "fallback"));
        Assert.Equal(2.5f, store.GetFloat("k", 2.5f));
    }

    [Fact]
    public void Unsaved_changes_are_not_on_disk()
    {
        var first = new PreferenceStore(FilePath);
        first.SetInt("a", 1);

        Assert.False(new PreferenceStore(FilePath).HasKey("a"));
        Assert.True(first.HasUnsavedChanges);
    }

    [Fact]
    public void An_unreadable_file_is_set_aside_and_the_store_starts_empty()
    {
        using var log = new LogCapture();
        Directory.CreateDirectory(folder);
        File.WriteAllText(FilePath, "{ not json");

        var store = new PreferenceStore(FilePath);
        Assert.Equal(4, store.GetInt("a", 4));
        store.SetInt("a", 1);
        store.Save();

        Assert.Equal(1, new PreferenceStore(FilePath).GetInt("a"));
        // Searches by content, not by name, so the test does not depend on what the damaged file
        // is renamed to. Its text has to outlive the Save that writes a new preferences file.
        Assert.Contains(Directory.GetFiles(folder), f => File.ReadAllText(f) == "{ not json");
        Assert.Contains(log.Entries, e => e.Severity == LogSeverity.Warning);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.MaxValue)]
    [InlineData(-0f)]
    public void Every_float_survives_a_save_beside_the_other_values(float value)
    {
        var first = new PreferenceStore(FilePath);
        first.SetInt("count", 3);
        first.SetFloat("odd", value);
        first.SetString("name", "玩家");
        first.Save();

        var second = new PreferenceStore(FilePath);
        // Comparing bits tells -0f from 0f, which are equal as numbers but differ in the sign bit,
        // and lets NaN be matched by its pattern. The default of 1f makes a missing key fail in
        // each case.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(second.GetFloat("odd", 1f)));
        Assert.Equal((3, "玩家"), (second.GetInt("count"), second.GetString("name")));
    }

    [Fact]
    public void A_non_finite_float_set_during_the_session_does_not_cost_the_other_values_at_quit()
    {
        // The block ends before the file is read, so the engine has handled the quit and been
        // disposed by then. No test code calls Save.
        using (var engine = new HeadlessEngine(configFolder: folder))
        {
            Preferences.SetInt("TopmostWindows", 0);
            Preferences.SetFloat("volume", float.NaN);
            Application.Quit();
            engine.Step();
        }

        var saved = new PreferenceStore(FilePath);
        Assert.Equal(0, saved.GetInt("TopmostWindows", 1));
        Assert.True(float.IsNaN(saved.GetFloat("volume")));
    }

    [Fact]
    public void The_static_facade_uses_the_engine_config_folder_and_saves_on_quit()
    {
        using (var engine = new HeadlessEngine(configFolder: folder))
        {
            Preferences.SetInt("TopmostWindows", 0);
            Application.Quit();
            engine.Step();
        }

        Assert.Equal(0, new PreferenceStore(FilePath).GetInt("TopmostWindows", 1));
    }
}
