/*
 * Checks that whole-number settings in `settings.json` outlive restarts, damaged files and folders
 * that cannot be written. A test prepares a data folder, opens a `TestGame` on it, which reads the
 * file as it starts, and then changes values with `SetInt`, which saves at once. A restart is
 * played by opening another game on the same folder while the earlier one is still open, because a
 * test game removes its folder when disposed. Damage shows up as a copy named
 * `settings.json.bad-*`, a log line and sometimes a toast.
 */
namespace Fryday.Engine.Tests.Core;

public class SettingsTests
{
    [Fact]
    public void Values_survive_a_restart_and_unknown_keys_read_the_default_given()
    {
        string dir;
        using (var g = new TestGame())
        {
            dir = g.DataDir;
            Assert.Equal(0, g.App.Settings.GetInt("Sfx"));
            Assert.Equal(7, g.App.Settings.GetInt("Rate Count", 7));
            g.App.Settings.SetInt("Sfx", 1);
            g.App.Settings.SetInt("Rate Count", -3);
            Assert.Equal(new[] { "settings.json" }, Directory.GetFiles(dir).Select(Path.GetFileName)); // no temp file left
            // One event for each `SetInt`; the reads above add none.
            Assert.Equal(2, g.Events("setting").Count());

            using var again = new TestGame(dataDir: dir);
            Assert.Equal(1, again.App.Settings.GetInt("Sfx"));
            Assert.Equal(-3, again.App.Settings.GetInt("Rate Count", 7));
            Assert.False(again.App.Settings.HasKey("Mfx"));
        }
    }

    /// <summary>
    /// The last two cases are valid JSON, but hold no keys at the top level, so they are treated
    /// like unreadable text.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    public void A_file_that_is_not_a_json_object_is_set_aside_once_and_defaults_are_used(string content)
    {
        var dir = Directory.CreateTempSubdirectory("fryday-core-").FullName;
        var file = Path.Combine(dir, "settings.json");
        File.WriteAllText(file, content);
        // Shares the name pattern of a set-aside file, so it shows that an earlier one is neither
        // overwritten nor taken for the new one. The filter below leaves it out of the count.
        File.WriteAllText(file + ".bad-earlier", "an older bad file is left alone");

        using var g = new TestGame(dataDir: dir);
        Assert.Equal(0, g.App.Settings.GetInt("Sfx"));
        // Nothing in the file could be kept, so it is moved away and its place stays empty until
        // the next save.
        Assert.False(File.Exists(file));
        var aside = Directory.GetFiles(dir, "settings.json.bad-*").Where(f => !f.EndsWith("earlier")).ToArray();
        Assert.Equal(content, File.ReadAllText(Assert.Single(aside)));
        Assert.Single(g.LogFileLines(), l => l.Contains("settings") && l.Contains(Path.GetFileName(aside[0])));

        g.App.Settings.SetInt("Sfx", 1); // and the game goes on writing a good one
        using var next = new TestGame(dataDir: dir);
        Assert.Equal(1, next.App.Settings.GetInt("Sfx"));
    }

    [Fact]
    public void A_hand_edited_file_with_a_byte_order_mark_comments_and_a_trailing_comma_is_no_damage()
    {
        var dir = NewDir();
        var file = Path.Combine(dir, "settings.json");
        // `UTF8Encoding(true)` makes `WriteAllText` put the byte order mark in front.
        File.WriteAllText(file, "{\n  // sound off for the night\n  \"Sfx\": 0, /* music on */ \"Mfx\": 1,\n}\n", new System.Text.UTF8Encoding(true));

        using var g = new TestGame(dataDir: dir);
        // The default of 5 tells a 0 read from the file apart from a key that was not found.
        Assert.Equal((0, 1), (g.App.Settings.GetInt("Sfx", 5), g.App.Settings.GetInt("Mfx")));
        Assert.Empty(Aside(dir));
        Assert.DoesNotContain(g.LogFileLines(), l => l.Contains("settings"));
        g.App.Settings.SetInt("Sfx", 1);
        // The save keeps the key order of the file, but drops the comments and the trailing comma.
        Assert.Equal("{\n  \"Sfx\": 1,\n  \"Mfx\": 1\n}", File.ReadAllText(file));
    }

    [Fact]
    public void Two_bad_files_in_a_row_are_both_kept()
    {
        var dir = Directory.CreateTempSubdirectory("fryday-core-").FullName;
        var file = Path.Combine(dir, "settings.json");
        File.WriteAllText(file, "first");
        using var a = new TestGame(dataDir: dir);
        // The first game has already set its file aside at start, so this makes a new one for the
        // second game to find. The two can come within moments of each other, and their set-aside
        // names must still differ.
        File.WriteAllText(file, "second");
        using var b = new TestGame(dataDir: dir);
        // Sorted, because the order of `GetFiles` is not guaranteed.
        var kept = Directory.GetFiles(dir, "settings.json.bad-*").Select(File.ReadAllText).Order();
        Assert.Equal(new[] { "first", "second" }, kept);
    }

    [Fact]
    public async Task Two_copies_of_the_game_saving_at_once_never_trip_over_each_others_temp_file()
    {
        using var a = new TestGame();
        using var b = new TestGame(dataDir: a.DataDir);
        // Each game has a key of its own but both write the same file, so 600 saves compete for
        // one path.
        var writers = new[] { (a, "A"), (b, "B") }.Select(w => Task.Run(() =>
        {
            for (int i = 1; i <= 300; i++) w.Item1.App.Settings.SetInt(w.Item2, i);
        })).ToArray();
        await Task.WhenAll(writers);

        Assert.DoesNotContain(a.LogLines().Concat(b.LogLines()), l => l.Contains("cannot be saved"));
        Assert.Equal(new[] { "settings.json" }, Directory.GetFiles(a.DataDir).Select(Path.GetFileName));
        // Only one key has to be 300: the last save may come from a game that does not hold the
        // other's final value.
        using var next = new TestGame(dataDir: a.DataDir);
        // Whole, and the last writer's: a torn or mixed file would have been set aside, leaving both at 0.
        Assert.Contains(300, new[] { next.App.Settings.GetInt("A"), next.App.Settings.GetInt("B") });
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_does_not_stop_the_game()
    {
        // A plain file where the folder should be: nothing can be read or written under it.
        var blocker = Path.Combine(Directory.CreateTempSubdirectory("fryday-core-").FullName, "not-a-folder");
        File.WriteAllText(blocker, "");
        using var g = new TestGame(dataDir: blocker);
        // The save fails, yet the call must not throw, and the new value still has to be readable
        // afterwards.
        g.App.Settings.SetInt("Sfx", 1);
        Assert.Equal(1, g.App.Settings.GetInt("Sfx")); // kept for this run
        Assert.Contains(g.LogLines(), l => l.Contains("cannot be saved"));
    }

    static string NewDir() => Directory.CreateTempSubdirectory("fryday-core-").FullName;

    static string[] Aside(string dir) => Directory.GetFiles(dir, "settings.json.bad-*");

    /// <summary>
    /// A string, a fraction, a number above the `int` limit of 2,147,483,647, a null and a nested
    /// object: each is valid JSON that `GetInt` cannot return.
    /// </summary>
    [Theory]
    [InlineData("\"loud\"")]
    [InlineData("1.5")]
    [InlineData("99999999999")]
    [InlineData("null")]
    [InlineData("{\"level\": [1, {\"a\": 2}]}")]
    public void One_bad_value_keeps_every_good_key_and_the_bad_one_as_it_was_and_is_set_aside_once(string badValue)
    {
        var dir = NewDir();
        var file = Path.Combine(dir, "settings.json");
        var content = $"{{\"PP Accepted\": 1, \"Mfx\": {badValue}, \"Sfx\": 1}}";
        File.WriteAllText(file, content);

        // Each run's folder stays until the last run ends: a test game removes its folder when it goes.
        using var g = new TestGame(dataDir: dir);
        // The bad key reads as if it were missing, so `Mfx` gives the 7 passed in, while the keys
        // on both sides of it keep their values.
        Assert.Equal((1, 1, 7), (g.App.Settings.GetInt("PP Accepted"), g.App.Settings.GetInt("Sfx"), g.App.Settings.GetInt("Mfx", 7)));
        Assert.Equal(content, File.ReadAllText(Assert.Single(Aside(dir))));
        Assert.Single(g.LogFileLines(), l => l.Contains("'Mfx'") && l.Contains(Path.GetFileName(Aside(dir)[0])));
        g.Step();
        Assert.Equal(Settings.UnreadToast, Assert.Single(g.Events("toast")).GetProperty("text").GetString());
        // This save must write the unreadable `Mfx` back as it stood; if it dropped the value, the
        // next start would have nothing to report.
        g.App.Settings.SetInt("Rate Count", 3);

        // The next start finds the same bad value: the same copy, a log line, no toast again.
        using var again = new TestGame(dataDir: dir);
        Assert.Equal((1, 1, 3), (again.App.Settings.GetInt("PP Accepted"), again.App.Settings.GetInt("Sfx"), again.App.Settings.GetInt("Rate Count")));
        // The file has gained `Rate Count` since the copy was made, so the two no longer match as
        // a whole, and still no second copy may appear.
        Assert.Single(Aside(dir));
        Assert.Contains(again.LogFileLines(), l => l.Contains("'Mfx'"));
        again.Step();
        Assert.Empty(again.Events("toast"));
        again.App.Settings.SetInt("Mfx", 1); // the player's own choice replaces it

        using var third = new TestGame(dataDir: dir);
        Assert.Equal(1, third.App.Settings.GetInt("Mfx"));
        Assert.DoesNotContain(third.LogFileLines(), l => l.Contains("settings"));
    }

    [Fact]
    public void A_file_cut_short_keeps_the_keys_before_the_cut_and_is_set_aside()
    {
        var dir = NewDir();
        var file = Path.Combine(dir, "settings.json");
        // The cut falls inside the name of the third key, so two complete pairs come before it.
        const string cut = "{\"Sfx\": 1, \"PP Accepted\": 1, \"Mf";
        File.WriteAllText(file, cut);

        using var g = new TestGame(dataDir: dir);
        Assert.Equal((1, 1), (g.App.Settings.GetInt("Sfx"), g.App.Settings.GetInt("PP Accepted")));
        Assert.Equal(cut, File.ReadAllText(Assert.Single(Aside(dir))));
        using var again = new TestGame(dataDir: dir); // written back whole at once
        Assert.Equal((1, 1), (again.App.Settings.GetInt("Sfx"), again.App.Settings.GetInt("PP Accepted")));
        // Still one copy: had the cut file been left in place, the second start would have met the
        // damage again.
        Assert.Single(Aside(dir));
    }

    [Fact]
    public void Keys_of_a_newer_version_survive_a_save_of_this_one()
    {
        var dir = NewDir();
        var file = Path.Combine(dir, "settings.json");
        // Two keys this test never asks for, one of them not even a number, so they have to pass
        // through a save untouched.
        File.WriteAllText(file, "{\"Sfx\": 1, \"Night Light\": 2, \"Sticker Book\": [3, 5]}");

        using var g = new TestGame(dataDir: dir);
        g.App.Settings.SetInt("Mfx", 1);

        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
        // Serialized again without spaces, so the layout of the file does not matter. The old keys
        // keep their order and the new one comes last.
        Assert.Equal("{\"Sfx\":1,\"Night Light\":2,\"Sticker Book\":[3,5],\"Mfx\":1}",
            System.Text.Json.JsonSerializer.Serialize(doc.RootElement));
    }

    [Fact]
    public void A_read_only_data_folder_keeps_settings_for_the_run_and_says_so_once()
    {
        var dir = Path.Combine(NewDir(), "data");
        using var mount = Mount.Tmpfs(dir, 64);
        // Where the mount cannot be made the test passes without checking anything.
        if (mount == null) return; // only root can make a folder that root cannot write
        File.WriteAllText(Path.Combine(dir, "settings.json"), "{\"Sfx\": 1}");
        // Comes after the file is written, since nothing can be put in the folder from here on.
        mount.MakeReadOnly();

        using var g = new TestGame(dataDir: dir);
        g.App.Settings.SetInt("Mfx", 1);
        // Ends on 0, so the read below with a default of 5 proves that the latest value is held in
        // memory.
        g.App.Settings.SetInt("Mfx", 0);
        g.App.Settings.SetInt("PP Accepted", 1);

        Assert.Equal((1, 0, 1), (g.App.Settings.GetInt("Sfx"), g.App.Settings.GetInt("Mfx", 5), g.App.Settings.GetInt("PP Accepted")));
        // Three saves fail, but the warning is logged for one of them only.
        Assert.Single(g.LogLines(), l => l.Contains("cannot be saved") && l.Contains("in memory"));
        g.Step();
        Assert.Equal(Settings.UnsavedToast, Assert.Single(g.Events("toast")).GetProperty("text").GetString());
        // The file still holds its first content, so the failed saves left it whole.
        Assert.Equal("{\"Sfx\": 1}", File.ReadAllText(Path.Combine(dir, "settings.json")));
    }
}
