namespace Fryday.Engine.Tests.Core;

public class MessageTests
{
    sealed class Controller : Behaviour
    {
        public readonly List<string> Got = new();
        void SetSelectedItem(Node item) => Got.Add("item " + item.Name);
        void ItemReleased() => Got.Add("released");
        void Count(int n) => Got.Add("count " + n);
        void Burn(string _) => throw new FormatException("too hot");
    }

    sealed class Bystander : Behaviour
    {
        public int Calls;
        void ItemReleased() => Calls++;
    }

    sealed class Deaf : Behaviour { }

    static (TestGame, Node, Controller, Bystander) Make()
    {
        var g = new TestGame();
        var n = g.App.CreateNode("SceneManager");
        var c = n.AddComponent<Controller>();
        n.AddComponent<Deaf>();
        var b = n.AddComponent<Bystander>();
        return (g, n, c, b);
    }

    [Fact]
    public void A_message_reaches_every_behaviour_of_the_node_that_has_the_method()
    {
        var (g, n, c, b) = Make();
        using var _ = g;
        var item = g.App.CreateNode("Salt");
        n.SendMessage("SetSelectedItem", item);
        n.SendMessage("ItemReleased", item); // a method without a parameter ignores the argument
        n.SendMessage("Count", 3);
        n.SendMessage("NobodyHasThis", 1);
        b.Enabled = false;                   // messages do not ask whether a behaviour is enabled
        n.SendMessage("ItemReleased");
        Assert.Equal(new[] { "item Salt", "released", "count 3", "released" }, c.Got);
        Assert.Equal(2, b.Calls);
    }

    [Fact]
    public void A_wrong_argument_or_a_failing_receiver_reaches_the_sender_as_itself()
    {
        var (g, n, _, _) = Make();
        using var __ = g;
        Assert.Throws<ArgumentException>(() => n.SendMessage("Count", "three"));
        var ex = Assert.Throws<FormatException>(() => n.SendMessage("Burn", "x"));
        Assert.Equal("too hot", ex.Message);
    }
}
