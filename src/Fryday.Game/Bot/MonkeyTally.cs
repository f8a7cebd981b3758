namespace Fryday.Game.Bot;

/// <summary>What the monkey sent in one scene, and how often the bot took over there.</summary>
public sealed class MonkeyTally
{
    static readonly int Kinds = Enum.GetValues<MonkeyMove>().Length;

    readonly int[] moves = new int[Kinds];

    /// <summary>Gestures aimed at no answering node: a random spot on the screen.</summary>
    public int Stray { get; internal set; }
    /// <summary>Gestures the monkey spent steering back into its dish (the menu's play, the hub's dish).</summary>
    public int Steer { get; internal set; }
    /// <summary>Times the bot took over in this scene.</summary>
    public int Takeovers { get; internal set; }
    /// <summary>Times the bot played this station of a new meal on the way to the one the monkey was started in.</summary>
    public int Ferries { get; internal set; }
    /// <summary>Visits of the scene.</summary>
    public int Visits { get; internal set; }

    public int this[MonkeyMove m] => moves[(int)m];

    /// <summary>Every gesture and interruption counted.</summary>
    public int Total
    {
        get
        {
            int t = 0;
            for (int i = 0; i < moves.Length; i++) t += moves[i];
            return t;
        }
    }

    internal void Count(MonkeyMove m) => moves[(int)m]++;
}
