namespace Fryday.Desktop.Tests;

public class WindowBootTests
{
    [Theory]
    [InlineData("x11", ":0", null, false)]
    [InlineData("wayland", null, "wayland-0", false)]
    [InlineData("offscreen", null, null, true)]               // nothing to show on: the library fell back
    [InlineData("offscreen", ":99", null, true)]              // a display that is not there
    [InlineData("dummy", null, "wayland-9", true)]
    [InlineData("offscreen", null, null, false, "offscreen")] // asked for by name: a developer's choice
    public void AWindowThatNoOneCanSeeIsAProblemUnlessAskedFor(string driver, string? x, string? wayland, bool problem, string? asked = null)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = x, ["WAYLAND_DISPLAY"] = wayland, ["SDL_VIDEODRIVER"] = asked };
        var said = WindowBoot.DisplayProblem(driver, k => env.GetValueOrDefault(k));
        Assert.Equal(problem, said != null);
        if (x != null && problem) Assert.Contains($"DISPLAY={x}", said);
    }
}
