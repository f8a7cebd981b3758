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
            Assert.Equal(2, g.Events("setting").Count());

            using var again = new TestGame(dataDir: dir);
            Assert.Equal(1, again.App.Settings.GetInt("Sfx"));
            Assert.Equal(-3, again.App.Settings.GetInt("Rate Count", 7));
            Assert.False(again.App.Settings.HasKey("Mfx"));
        }
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    [InlineData("{\"Sfx\": 1.5}")]
    [InlineData("{\"Sfx\": \"1\"}")]
    [InlineData("{\"Sfx\": 99999999999}")]
    public void A_file_that_is_not_key_to_integer_is_set_aside_once_and_defaults_are_used(string content)
    {
        var dir = Directory.CreateTempSubdirectory("fryday-core-").FullName;
        var file = Path.Combine(dir, "settings.json");
        File.WriteAllText(file, content);
        File.WriteAllText(file + ".bad-earlier", "an older bad file is left alone");

        using var g = new TestGame(dataDir: dir);
        Assert.Equal(0, g.App.Settings.GetInt("Sfx"));
        Assert.False(File.Exists(file));
        var aside = Directory.GetFiles(dir, "settings.json.bad-*").Where(f => !f.EndsWith("earlier")).ToArray();
        Assert.Equal(content, File.ReadAllText(Assert.Single(aside)));
        Assert.Single(g.LogFileLines(), l => l.Contains("settings") && l.Contains(Path.GetFileName(aside[0])));

        g.App.Settings.SetInt("Sfx", 1); // and the game goes on writing a good one
        using var next = new TestGame(dataDir: dir);
        Assert.Equal(1, next.App.Settings.GetInt("Sfx"));
    }

    [Fact]
    public void Two_bad_files_in_a_row_are_both_kept()
    {
        var dir = Directory.CreateTempSubdirectory("fryday-core-").FullName;
        var file = Path.Combine(dir, "settings.json");
        File.WriteAllText(file, "first");
        using var a = new TestGame(dataDir: dir);
        File.WriteAllText(file, "second");
        using var b = new TestGame(dataDir: dir);
        var kept = Directory.GetFiles(dir, "settings.json.bad-*").Select(File.ReadAllText).Order();
        Assert.Equal(new[] { "first", "second" }, kept);
    }

    [Fact]
    public async Task Two_copies_of_the_game_saving_at_once_never_trip_over_each_others_temp_file()
    {
        using var a = new TestGame();
        using var b = new TestGame(dataDir: a.DataDir);
        var writers = new[] { (a, "A"), (b, "B") }.Select(w => Task.Run(() =>
        {
            for (int i = 1; i <= 300; i++) w.Item1.App.Settings.SetInt(w.Item2, i);
        })).ToArray();
        await Task.WhenAll(writers);

        Assert.DoesNotContain(a.LogLines().Concat(b.LogLines()), l => l.Contains("could not be saved"));
        Assert.Equal(new[] { "settings.json" }, Directory.GetFiles(a.DataDir).Select(Path.GetFileName));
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
        g.App.Settings.SetInt("Sfx", 1);
        Assert.Equal(1, g.App.Settings.GetInt("Sfx")); // kept for this run
        Assert.Contains(g.LogLines(), l => l.Contains("could not be saved"));
    }
}
