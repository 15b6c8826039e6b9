/*
 * Checks the static Preferences store against the file it keeps on disk. A restart is played out
 * within one process: the inherited Host is disposed and a second HeadlessHost is built, after
 * which the same static calls read what the file held. The order matters, since the first host
 * must be gone before the next one starts. Other tests read the file directly for its JSON layout,
 * or plant a damaged file before the store is first used.
 */
using System.Text.Json;
using Engine;
using Engine.Tests.Bundles;

namespace Engine.Tests.Storage;

public class PreferencesTests : ContentTest
{
    string PrefsFile => Path.Combine(Application.PersistentDataPath, Preferences.FileName);

    [Theory]
    [InlineData("save")]
    [InlineData("quit")]
    public void Values_survive_a_restart_of_the_host(string how)
    {
        // One value of each kind is stored, and the quotes in the name also force escaping in the
        // JSON.
        Preferences.SetInt("coins", 12);
        Preferences.SetFloat("volume", 0.35f);
        Preferences.SetString("name", "Ada \"the\" builder");
        if (how == "save") Preferences.Save();
        else Host.Shutdown();
        Host.Dispose();

        using var next = new HeadlessHost();
        Assert.Equal(12, Preferences.GetInt("coins"));
        Assert.Equal(0.35f, Preferences.GetFloat("volume"));
        Assert.Equal("Ada \"the\" builder", Preferences.GetString("name"));
        // A write that finished leaves no temporary file beside the real one.
        Assert.False(File.Exists(PrefsFile + ".tmp"));
    }

    [Fact]
    public void Changes_that_were_neither_saved_nor_quit_with_are_dropped_on_restart()
    {
        Preferences.SetInt("kept", 1);
        Preferences.Save();
        Preferences.SetInt("lost", 2);
        // Dispose without Shutdown stands for a crash: "lost" was set after the last Save, so it
        // existed only in memory.
        Host.Dispose();

        using var next = new HeadlessHost();
        Assert.Equal(1, Preferences.GetInt("kept"));
        Assert.False(Preferences.HasKey("lost"));
    }

    [Fact]
    public void A_key_holds_one_kind_of_value_and_keys_can_be_deleted()
    {
        Preferences.SetInt("a", 5);
        // A read of the wrong kind gives the default instead of converting: the int 5 reads as 0f
        // and as "fallback".
        Assert.Equal((5, 0f, "fallback"), (Preferences.GetInt("a"), Preferences.GetFloat("a"), Preferences.GetString("a", "fallback")));
        Preferences.SetString("a", "text");
        Assert.Equal((-1, "text"), (Preferences.GetInt("a", -1), Preferences.GetString("a")));
        Preferences.SetFloat("b", 2.5f);
        Assert.True(Preferences.HasKey("b"));
        Preferences.DeleteKey("b");
        Assert.False(Preferences.HasKey("b"));
        Assert.Equal(7f, Preferences.GetFloat("b", 7f));
        Preferences.DeleteAll();
        Assert.False(Preferences.HasKey("a"));
    }

    [Fact]
    public void The_file_is_plain_json_by_kind()
    {
        Preferences.SetInt("i", 3);
        Preferences.SetFloat("f", 0.1f);
        Preferences.SetString("s", "x");
        Preferences.Save();

        using var doc = JsonDocument.Parse(File.ReadAllText(PrefsFile));
        Assert.Equal(3, doc.RootElement.GetProperty("ints").GetProperty("i").GetInt32());
        // The raw text is compared because 0.1f widened to a double would be written as
        // 0.10000000149011612.
        Assert.Equal("0.1", doc.RootElement.GetProperty("floats").GetProperty("f").GetRawText());
        Assert.Equal("x", doc.RootElement.GetProperty("strings").GetProperty("s").GetString());
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"ints\": 5}")]
    [InlineData("{\"ints\": {\"a\": \"text\"}}")]
    [InlineData("")]
    public void A_damaged_file_is_set_aside_logged_and_the_store_starts_empty(string content)
    {
        Directory.CreateDirectory(Application.PersistentDataPath);
        File.WriteAllText(PrefsFile, content);

        // The file was planted after the host was built, so this first read has to load it and
        // find the damage.
        Assert.Equal(0, Preferences.GetInt("a"));

        var aside = Directory.GetFiles(Application.PersistentDataPath, Preferences.FileName + ".damaged-*");
        Assert.Single(aside);
        Assert.Matches(@"\.damaged-\d{8}-\d{6}$", aside[0]);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        Assert.Contains(Errors, m => m.Text.Contains("is damaged") && m.Text.Contains(aside[0]));
        Assert.False(File.Exists(PrefsFile));

        // The store must stay usable after the damage: a new value is saved and survives a
        // restart.
        Preferences.SetInt("a", 4);
        Preferences.Save();
        Host.Dispose();
        using var next = new HeadlessHost();
        Assert.Equal(4, Preferences.GetInt("a"));
    }
}
