using System.Numerics;
using Fryday.Engine;
using Fryday.Game.Bowl;
using Fryday.Game.Kit;

namespace Fryday.Game.Tests.Decoration;

public class DecorationTapTests
{
    /// <summary>
    /// A placed decoration whose tool panel is up goes, with a tap on a bare spot of the dip, to that spot in a short
    /// glide, and the panel goes as after a drag; a tap on a tool only uses the tool, and with taps off the tap on the
    /// dip moves nothing.
    /// </summary>
    [Theory]
    [InlineData("dip", true)]
    [InlineData("tool", true)]
    [InlineData("dip", false)]
    public void A_tap_on_the_dip_sends_the_selected_decoration_there(string where, bool taps)
    {
        using var st = new StationHarness(DipDressingScene.SceneName, app => app.Config.Set(Item.TapToMoveKey, taps ? "on" : "off"));
        var dip = st.At("Dip");
        var tools = st.At("Decorations/Tools");
        st.Tap(st.At("Decorations/Strip").Children.Single(c => c.ActiveSelf && c.Name == "2"));
        st.Step(2);
        var copy = dip.Children.Single(c => c.ActiveSelf && c.Name == "2-Herbs");
        st.Tap(copy);
        Assert.True(tools.ActiveSelf);
        var home = st.ScreenCentre(copy);

        var spot = where == "dip" ? st.ScreenOf(dip, new Vector2(-120, -90)) : st.ScreenCentre(tools.FindChild("Rotate Left")!);
        st.App.Input.PointerDown(spot);
        st.Step();
        st.App.Input.PointerUp(spot);
        st.Step();
        st.Run(Item.GlideSeconds / 2);
        bool moves = where == "dip" && taps;
        if (moves) Assert.True(Vector2.Distance(home, st.ScreenCentre(copy)) > 5, "it does not glide");
        st.Run(Item.GlideSeconds);

        Assert.True(Vector2.Distance(moves ? spot : home, st.ScreenCentre(copy)) < 1f, $"it is at {st.ScreenCentre(copy)}");
        Assert.Equal(!moves, tools.ActiveSelf);
        Assert.Equal(where == "tool" ? 5f : 0f, copy.LocalEulerAngles.Z, 3);
    }
}
