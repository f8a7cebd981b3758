namespace Fryday.Desktop.Tests;

/// <summary>The rows of <see cref="FaultTable"/> that need no window, played headless.</summary>
public class FaultTableTests
{
    public static IEnumerable<object[]> Headless => FaultTable.Names(inWindow: false);

    [SkippableTheory]
    [MemberData(nameof(Headless))]
    public void TheGameMeetsAFaultOfTheMachineAsTheTableSays(string fault)
    {
        using var tmp = new TempDir();
        FaultTable.Check(fault, tmp);
    }
}

/// <summary>The rows of <see cref="FaultTable"/> where a window, or the lack of one, is the point.</summary>
[Collection(WindowCollection.Name)]
public class FaultTableWindowTests(XDisplay x)
{
    public static IEnumerable<object[]> InWindow => FaultTable.Names(inWindow: true);

    [SkippableTheory]
    [MemberData(nameof(InWindow))]
    public void TheWindowMeetsAFaultOfTheMachineAsTheTableSays(string fault)
    {
        // Without a display the window cannot open: that row needs none, the others do.
        string? display = fault == "no display" ? null : x.Require();
        using var tmp = new TempDir();
        FaultTable.Check(fault, tmp, display);
    }
}
