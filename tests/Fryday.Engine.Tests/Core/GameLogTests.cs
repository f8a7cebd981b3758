/*
 * Writes more lines than a size-limited log may hold and reads both files back, to show that
 * rolling over leaves no gap between them and that a part left by an earlier run is removed.
 */
namespace Fryday.Engine.Tests.Core;

public class GameLogTests
{
    [Fact]
    public void A_long_run_rolls_the_log_over_to_one_earlier_part_losing_no_line_and_an_old_runs_part_goes()
    {
        var data = Directory.CreateTempSubdirectory("fryday-log-").FullName;
        var logs = Path.Combine(data, "logs");
        Directory.CreateDirectory(logs);
        File.WriteAllText(Path.Combine(logs, GameLog.RolledFileName), "a line of the run before\n");

        using var g = new TestGame(dataDir: data);
        g.App.Log.MaxFileBytes = 1000;
        g.App.Log.Info("first");
        // The old part is gone before anything has rolled, so it cannot be mistaken for this
        // run's.
        Assert.False(File.Exists(Path.Combine(logs, GameLog.RolledFileName)));

        // 40 bytes a line: the file rolls every 25 lines, and only the last two parts are kept.
        for (int i = 0; i < 100; i++) g.App.Log.Info($"line {i:000} ".PadRight(33, '.'));

        var now = File.ReadAllLines(Path.Combine(logs, GameLog.FileName));
        var before = File.ReadAllLines(Path.Combine(logs, GameLog.RolledFileName));
        Assert.InRange(new FileInfo(Path.Combine(logs, GameLog.FileName)).Length, 1, 1000);
        // The line that reaches the limit still goes in whole, so a rolled part may exceed 1000
        // bytes by at most one 40-byte line.
        Assert.InRange(new FileInfo(Path.Combine(logs, GameLog.RolledFileName)).Length, 1000, 1040);
        var numbers = before.Concat(now).Select(l => int.Parse(l.Split(' ')[2])).ToList();
        // Counting up from the first number kept proves there is no gap or repeat where the two
        // files meet.
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Count), numbers);
        Assert.Equal(99, numbers[^1]);
        Assert.Equal(g.App.Log.FilePath, Path.Combine(logs, GameLog.FileName));
    }
}
