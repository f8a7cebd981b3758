using System.Numerics;
using Fryday.Engine;
using Fryday.Game.Bot;
using Fryday.Game.Kit;

namespace Fryday.Game.Tests.Kit;

public class StationTapCarryTests
{
    /// <summary>Sits beside a station's controller on "SceneManager" and writes down what its items tell it.</summary>
    sealed class Listener : Behaviour
    {
        public readonly List<string> Heard = new();
        public void SetSelectedItem(Item item) => Heard.Add("select " + item.Name);
        public void ItemReleased(Item item) => Heard.Add("released " + item.Name);
        public void ItemOnTriggerEnter(Node n) => Heard.Add("enter " + n.Name);
        public void ItemOnTriggerExit(Node n) => Heard.Add("exit " + n.Name);
    }

    sealed record Outcome(List<string> Heard, List<string> Sounds, bool CanDrag, bool Held, string Parent);

    // One carry of an item onto its target, dragged as the bot drags or tapped twice through the router; then the
    // station gets three seconds to answer. `first` is tapped before, as the station asks (the stove's switch).
    static Outcome Carry(string scene, string item, string target, string? first, bool taps)
    {
        using var st = new StationHarness(scene);
        var listener = st.G.Node("SceneManager").AddComponent<Listener>();
        if (first != null) st.Tap(st.At(first));
        var it = st.At(item).GetComponent<Item>()!;
        var to = st.At(target);
        st.WaitUntil(() => it.canDrag && BotSight.IsHittable(st.App, it.Node), 10, item + " to be offered");
        int soundsBefore = st.G.Sounds().Count();

        if (taps)
        {
            foreach (var at in new[] { st.ScreenCentre(it.Node), st.ScreenCentre(to) })
            {
                st.App.Input.PointerDown(at);
                st.Step(3);
                st.App.Input.PointerUp(at);
                st.Step(3);
            }
        }
        else st.Drag(it.Node, to);
        st.Run(3f);

        var sounds = st.G.Sounds().Skip(soundsBefore).Select(s => s.Clip).ToList();
        return new Outcome(listener.Heard, sounds, it.canDrag, it.isHoldingItem, it.Node.IsDestroyed ? "(gone)" : it.Node.Parent!.Path);
    }

    [Theory]
    [InlineData("PepperScene", "Shelf/Salt", "Bowl", null)]
    [InlineData("BatterScene", "Flour Bag/Flour", "Bowl", null)]
    [InlineData("DipMakingScene", "Shelf/Mayo", "Bowl", null)]
    [InlineData("DipMixingScene", "Spatula", "Counter/Bowl", null)]
    [InlineData("FishFryScene", "Oil", "Pan", "Stove/PowerButton")]
    // The front potato, where the hand points: the back one's middle lies under the front two.
    [InlineData("PotatoPeelingScene", "Basket/Potato 1", "Table", null)]
    [InlineData("FriesCuttingScene", "Knife", "Dotted Lines/Dotted Line 1", null)]
    [InlineData("FriesFryScene", "Plate", "Fryer", null)]
    public void Two_taps_carry_an_item_with_the_messages_and_the_outcome_of_a_drag(string scene, string item, string target, string? first)
    {
        var dragged = Carry(scene, item, target, first, taps: false);
        var tapped = Carry(scene, item, target, first, taps: true);

        Assert.Contains("enter " + target[(target.LastIndexOf('/') + 1)..], dragged.Heard);
        Assert.Equal(dragged.Heard, tapped.Heard);
        Assert.Equal(dragged.Sounds, tapped.Sounds);
        Assert.Equal(dragged, tapped with { Heard = dragged.Heard, Sounds = dragged.Sounds });
    }
}
