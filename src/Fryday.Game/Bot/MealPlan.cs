namespace Fryday.Game.Bot;

/// <summary>
/// How many whole meals the bot makes in one run (--meals N) and how many it has made. After each meal but the
/// last the hub's bot goes home through the final menu, and the main menu's play starts the next one.
/// </summary>
public sealed class MealPlan
{
    int meals = 1;

    /// <summary>Meals to make, at least 1.</summary>
    public int Meals
    {
        get => meals;
        set => meals = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "at least one meal");
    }

    /// <summary>Meals made so far: each counts once its picture has been taken and closed.</summary>
    public int Done { get; private set; }

    /// <summary>Called with the meal's number (from 1) as each meal is made, before the bot goes home for the next.</summary>
    public event Action<int>? MealMade;

    /// <summary>The bot pressed the final menu's home on purpose: the home question gets a yes, once.</summary>
    internal bool HomeWanted { get; set; }

    /// <summary>Counts a made meal; true when another is still to make.</summary>
    internal bool MealFinished()
    {
        Done++;
        MealMade?.Invoke(Done);
        return Done < meals;
    }
}
