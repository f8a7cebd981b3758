using System.Reflection;
using System.Runtime.CompilerServices;

namespace Fryday.Desktop;

/// <summary>The executable: reads the command line and runs the window or the headless host.</summary>
internal static class Program
{
    static int Main(string[] args)
    {
        // A thread of ours that throws ends the process whatever we do: it still leaves a crash file.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) GameStart.Fatal(GameStart.Running, ex, $"the thread '{Thread.CurrentThread.Name ?? "unnamed"}'");
        };
        // A task whose failure no one looked at is found only when it is collected: too late to stop, not too late to say.
        TaskScheduler.UnobservedTaskException += (_, e) =>
        {
            GameStart.Running?.Log.Error($"a background task failed unnoticed: {e.Exception.InnerException?.Message ?? e.Exception.Message}");
            e.SetObserved();
        };
        // A build step, not a way to play: kept off the player's options.
        if (args.Length > 0 && args[0] == ArtBake.Flag) return ArtBake.Run(args);
        LaunchOptions options;
        try { options = CommandLine.Parse(args); }
        catch (CommandLineException ex)
        {
            Console.Error.WriteLine($"fryday: {ex.Message}");
            Console.Error.WriteLine("Try 'Fryday.Desktop --help' for the list of options.");
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.Out.Write(CommandLine.HelpText());
            return 0;
        }
        if (options.ShowVersion)
        {
            Console.Out.WriteLine($"Fryday {Version}");
            return 0;
        }
        return options.Headless ? HeadlessHost.Run(options) : RunWindow(options);
    }

    /// <summary>The product version, without build metadata.</summary>
    internal static string Version
    {
        get
        {
            var v = typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";
            int plus = v.IndexOf('+');
            return plus < 0 ? v : v[..plus];
        }
    }

    // Kept out of Main so that a headless run never loads the graphics framework's assembly.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static int RunWindow(LaunchOptions options) => WindowHost.Run(options);
}
