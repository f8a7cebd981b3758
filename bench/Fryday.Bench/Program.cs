/*
 * Dispatches the command line to one benchmark mode: the first argument picks it, and the rest
 * goes to that mode's Run, which parses its own options and returns the process exit code. The
 * scenes mode receives no arguments, and bdn passes its own to BenchmarkDotNet by way of BdnArgs.
 * A missing or unknown mode prints the usage text on standard error and gives 2. Dispatch sits
 * inside a try whose finally block deletes the temporary directories, so a mode can use its files
 * until it returns.
 */
using BenchmarkDotNet.Running;

namespace Fryday.Bench;

/// <summary>
/// Entry point. Modes: startup, scenes, frame, window, soak, all (startup, scenes and frame, in that order) and bdn
/// (the BenchmarkDotNet benchmarks; further arguments go to BenchmarkDotNet, default "--filter *").
/// </summary>
internal static class Program
{
    /// <summary>
    /// The defaults quoted here are plain text, not read from the code: 3000 frames is set in
    /// FrameBench, and 1000 or 20 meals in SoakBench, so a change there must be repeated here. The
    /// indentation of the closing quotes is stripped from each line, and no line of text may be
    /// indented less than they are.
    /// </summary>
    const string Usage = """
        usage: dotnet run -c Release --project bench/Fryday.Bench -- MODE [options]

          startup [--runs N] [--first-run] [--game DLL]
                               whole-process start-up and peak memory: the empty MonoGame window
                               against Fryday.Desktop --quit-after 0 (N runs each, alternating; default 7),
                               as a returning player, or with --first-run as a new player every run.
                               Builds nothing: build both in Release first:
                                 dotnet build -c Release bench/EmptyWindow
                                 dotnet build -c Release src/Fryday.Desktop
          scenes               every scene of the build list: first, cold and warm load times
          frame [--scene NAME | --every-scene] [--drag FROM:TO] [--tap PATH:N] [--after S] [--frames N] | frame --stir
                               N (default 3000) headless frames of a scene (default the main menu): CPU time
                               and managed bytes per frame; --drag drags node FROM onto node TO (--tap taps
                               PATH N times) once the cover has faded and --after waits S game seconds, to
                               measure a station in play; --every-scene measures each scene of the build list
                               idle, one line each; --stir plays the batter station to its stirring and times
                               the frames of the rub
          window [--runs N] [--speed X] [--first-run] [--game DLL]
                               whole-process CPU per frame and memory after the whole meal under software GL:
                               the game autoplaying the meal (at X times speed, default 2) against the empty
                               window of the same size for as long (N runs each, alternating; default 3); CPU
                               over the fish and the fries, resident memory once the meal's picture is taken;
                               and the game's longest frame (--first-run: a new player every run; --game:
                               another build of the game to measure). Builds nothing
          soak [--meals N] [--window] [--speed X] [--game DLL]
                               N whole meals in one process (--autoplay --meals N; default 1000 headless, or
                               20 at --speed 8 in the window under software GL with --window): what the run
                               holds after meal 1, 10, 100 and 1000 (nodes, tweens, calls, routines, sources,
                               textures, heap, resident memory) and the trend over the later meals. Builds nothing
          all                  startup, scenes and frame --every-scene
          bdn [args]           BenchmarkDotNet: main-menu frame, tween tick, world matrix, contacts
                               (args go to BenchmarkDotNet; default --filter *)
        """;

    /// <summary>The caller's arguments, with a default filter, and artifacts kept under the bench's bin folder.</summary>
    static string[] BdnArgs(string[] rest)
    {
        var list = new List<string>(rest);
        // With no filter, BenchmarkDotNet's switcher asks at the console which benchmarks to run;
        // the default "*" runs them all unattended. Any argument from the caller suppresses it.
        if (list.Count == 0) list.AddRange(["--filter", "*"]);
        // A caller's own --artifacts wins. Otherwise the folder is built from the source root, so
        // results land in the same place whatever the working directory.
        if (!list.Contains("--artifacts"))
            list.AddRange(["--artifacts", Path.Combine(RepoPaths.Root, "bench", "Fryday.Bench", "bin", "BenchmarkDotNet.Artifacts")]);
        return list.ToArray();
    }

    static int Main(string[] args)
    {
        if (args.Length == 0) { Console.Error.WriteLine(Usage); return 2; }
        // The mode name is dropped here, so code that relaunches the bench has to put it back in
        // front, as SoakBench does with "soak".
        var rest = args[1..];
        try
        {
            switch (args[0])
            {
                case "startup": return StartupBench.Run(rest);
                case "scenes": return SceneLoadBench.Run();
                case "frame": return FrameBench.Run(rest);
                case "window": return WindowFrameBench.Run(rest);
                case "soak": return SoakBench.Run(rest);
                case "all":
                    // Options after "all" reach the startup mode only; the other two run with
                    // fixed arguments.
                    int rc = StartupBench.Run(rest);
                    Console.WriteLine();
                    // Codes are combined with a bitwise OR, so a failure sticks without stopping
                    // the later modes: 1 from startup and 0 from the others still gives 1.
                    rc |= SceneLoadBench.Run();
                    Console.WriteLine();
                    rc |= FrameBench.Run(["--every-scene"]);
                    return rc;
                case "bdn":
                    // The benchmark classes are listed by hand, so a new one can't be selected
                    // until its type is added here. The summaries Run returns are not examined,
                    // and the mode gives 0 once it comes back.
                    BenchmarkSwitcher
                        .FromTypes([typeof(MainMenuFrameBenchmark), typeof(TweenTickBenchmark), typeof(WorldMatrixBenchmark), typeof(ContactsBenchmark)])
                        .Run(BdnArgs(rest));
                    return 0;
                case "-h" or "--help":
                    Console.WriteLine(Usage);
                    return 0;
                default:
                    Console.Error.WriteLine($"unknown mode '{args[0]}'");
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        finally
        {
            // Reached by each return in the switch, including the usage errors.
            TempDirs.DeleteAll();
        }
    }
}
