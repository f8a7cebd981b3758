namespace Fryday.Desktop;

/// <summary>What the command line asked for; filled by <see cref="CommandLine.Parse"/>.</summary>
internal sealed class LaunchOptions
{
    public string? DataDir { get; set; }
    public string? EventsFile { get; set; }
    public float Speed { get; set; } = 1f;
    /// <summary>Unscaled game seconds after which the game quits; 0 quits after the first presented frame.</summary>
    public double? QuitAfter { get; set; }
    /// <summary>Quit once the bot of --autoplay is done (--quit-after done), after that frame's captures.</summary>
    public bool QuitWhenDone { get; set; }
    public string? StartScene { get; set; }
    public List<CaptureRequest> Captures { get; } = new();
    public int? Seed { get; set; }
    /// <summary>Whole meals the --autoplay bot makes in a row (--meals); null when not given (one).</summary>
    public int? Meals { get; set; }
    /// <summary>The game plays by itself (--autoplay).</summary>
    public bool Autoplay { get; set; }
    /// <summary>Taps carry items for the run, and the bot of --autoplay carries with them (--tap-to-move).</summary>
    public bool TapToMove { get; set; }
    /// <summary>Game seconds of random play (--monkey), watched and then finished by the bot; null without the flag.</summary>
    public float? Monkey { get; set; }
    /// <summary>The developer's ad panel is added to the run (--ad-test-panel); never there otherwise.</summary>
    public bool AdTestPanel { get; set; }
    public bool Headless { get; set; }
    public bool Fullscreen { get; set; }
    public bool ShowVersion { get; set; }
    public bool ShowHelp { get; set; }
}
