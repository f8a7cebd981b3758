using System.Numerics;
using Fryday.Engine;
using Fryday.Game.Bot;
using Fryday.Game.Kit;

namespace Fryday.Game.Tests.Kit;

/// <summary>The look of an item lifted by a tap: raised off its own shadow, which never outlives the lift.</summary>
public class TapLiftLookTests
{
    static void TapAt(StationHarness st, Vector2 at)
    {
        st.App.Input.PointerDown(at);
        st.Step(3);
        st.App.Input.PointerUp(at);
        st.Step();
    }

    static int Shadows(Node n)
    {
        int count = n.Name == Item.LiftShadowName ? 1 : 0;
        for (int i = 0; i < n.ChildCount; i++) count += Shadows(n.GetChild(i));
        return count;
    }

    [Theory]
    [InlineData("PotatoPeelingScene", "Basket/Potato 1", "Table", true)]  // the potato is gone on the table
    [InlineData("FriesFryScene", "Plate", "Fryer", true)]                  // the plate is hidden in the fryer
    [InlineData("FriesCuttingScene", "Knife", null, false)]                // tapped again: put back
    public void A_tap_lifts_the_item_off_a_shadow_behind_it_that_goes_with_the_lift(string scene, string item, string? then, bool carried)
    {
        using var st = new StationHarness(scene);
        var it = st.At(item).GetComponent<Item>()!;
        st.WaitUntil(() => it.canDrag && BotSight.IsHittable(st.App, it.Node), 10, item + " to be offered");
        var rest = st.ScreenCentre(it.Node);

        TapAt(st, rest);
        st.Run(0.3f);
        Assert.True(it.IsTapLifted);
        var parent = it.Node.Parent!;
        var shadow = parent.GetChild(it.Node.SiblingIndex - 1);
        Assert.Equal(Item.LiftShadowName, shadow.Name);
        Assert.Equal(1, Shadows(st.Canvas));
        Assert.False(shadow.GetComponent<Image>()!.RaycastTarget);
        Assert.True(st.ScreenCentre(it.Node).Y > rest.Y + 5, "the item should stand raised above where it rested");
        Assert.True(st.ScreenCentre(shadow).Y < st.ScreenCentre(it.Node).Y, "the shadow should fall below the lifted item");
        // Taps go through the shadow to the item (or the part of it that takes presses, the knife's grip).
        var hit = st.App.Input.Raycast(st.ScreenCentre(shadow));
        Assert.True(hit == it.Node || hit?.Parent == it.Node, $"the press went to {hit?.Path}");

        TapAt(st, carried ? st.ScreenCentre(st.At(then!)) : st.ScreenCentre(it.Node));
        st.Run(2f);
        Assert.Equal(0, Shadows(st.Canvas));
        Assert.False(!it.Node.IsDestroyed && it.IsTapLifted);
    }
}
