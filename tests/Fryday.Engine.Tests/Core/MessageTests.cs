/*
 * Exercises SendMessage, which finds methods by name on a node's behaviours, private ones
 * included, so receiver methods that look uncalled must keep their names. The first three tests
 * share the node built by Make and read what its receivers recorded. The last follows a longer
 * path: a scene behaviour leaves a callback with a persistent node, the scene is replaced, and a
 * message then fires whatever the node still holds. The tests step a frame after Destroy before
 * they check its effect.
 */
namespace Fryday.Engine.Tests.Core;

public class MessageTests
{
    sealed class Controller : Behaviour
    {
        public readonly List<string> Got = new();
        void SetSelectedItem(Node item) => Got.Add("item " + item.Name);
        void ItemReleased() => Got.Add("released");
        void Count(int n) => Got.Add("count " + n);
        /// <summary>
        /// Throws a type unrelated to ArgumentException, so the test can tell the receiver's own
        /// failure from a mismatched argument.
        /// </summary>
        void Burn(string _) => throw new FormatException("too hot");
    }

    sealed class Bystander : Behaviour
    {
        public int Calls;
        void ItemReleased() => Calls++;
    }

    /// <summary>
    /// Has none of the methods sent and sits between the two receivers, so a send that stopped at
    /// the first behaviour without a match would miss Bystander.
    /// </summary>
    sealed class Deaf : Behaviour { }

    /// <summary>
    /// The caller owns the returned game and must dispose it, which the tests do with a using on
    /// the first tuple element.
    /// </summary>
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
        // One call came with the ignored argument and one while the behaviour was disabled.
        Assert.Equal(2, b.Calls);
    }

    [Fact]
    public void A_wrong_argument_or_a_failing_receiver_reaches_the_sender_as_itself()
    {
        var (g, n, _, _) = Make();
        using var __ = g;
        // Assert.Throws accepts the exact type alone, so an exception wrapped by reflection in a
        // TargetInvocationException would fail both checks.
        Assert.Throws<ArgumentException>(() => n.SendMessage("Count", "three"));
        var ex = Assert.Throws<FormatException>(() => n.SendMessage("Burn", "x"));
        Assert.Equal("too hot", ex.Message);
    }

    [Fact]
    public void A_late_message_to_a_node_that_is_gone_does_nothing_and_throws_nothing()
    {
        var (g, n, c, b) = Make();
        using var _ = g;
        Behaviour.Destroy(b);
        g.Step();
        n.SendMessage("ItemReleased");
        Assert.Equal(0, b.Calls);
        Assert.Equal(new[] { "released" }, c.Got);

        Behaviour.Destroy(n);
        g.Step();
        n.SendMessage("ItemReleased");
        n.SendMessage("Count", "three"); // not even a wrong argument is looked at
        n.SendMessage("Burn", "x");
        Assert.Equal(new[] { "released" }, c.Got);
    }

    /// <summary>Keeps the success callback of the latest rewarded request and calls it when the ad says so.</summary>
    sealed class Facade : Behaviour
    {
        readonly ListenerList onVideoSuccess = new();

        public void ShowRewarded(Action onSuccess)
        {
            // Without this, a second request would leave two callbacks and one message would
            // reward twice.
            onVideoSuccess.Clear();
            onVideoSuccess.Add(onSuccess);
        }

        void CallBackMethod() => onVideoSuccess.Invoke();
    }

    /// <summary>A scene's behaviour asking for a reward; rewarded, it touches its own node and schedules more.</summary>
    sealed class Asker : Behaviour
    {
        public int Rewards;
        public bool ByLambda;

        protected internal override void Start() => Ask();

        public void Ask()
        {
            var ads = Find("AdsManager")!.GetComponent<Facade>()!;
            if (ByLambda) ads.ShowRewarded(() => Reward()); // uses only this: the behaviour is its owner
            else ads.ShowRewarded(Reward);
        }

        void Reward()
        {
            Rewards++;
            Node.Name = "Rewarded";
            // Leaves scheduled work behind the first reward; the test later expects App.Invoker to
            // be empty once the scene has gone.
            Invoke(nameof(Thank), 1);
        }

        void Thank() { }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_reward_that_arrives_after_the_asking_scene_is_gone_calls_nothing(bool byLambda)
    {
        using var g = new TestGame();
        var adsNode = g.App.CreateNode("AdsManager");
        adsNode.AddComponent<Facade>();
        g.App.Scenes.MakePersistent(adsNode);
        Asker asker = null!;
        g.Scenes.Add("Fish", roots =>
        {
            var n = g.New("SceneManager");
            // Captured by the test so that Rewards can still be read after the scene is gone.
            asker = new Asker { ByLambda = byLambda };
            n.AddComponent(asker);
            roots.Add(n);
        });
        g.Scenes.Add("Hub", roots => roots.Add(g.New("SceneManager")));
        g.App.Scenes.LoadNow("Fish");
        g.Step();
        g.App.Scenes.Find("AdsManager")!.SendMessage("CallBackMethod");
        Assert.Equal(1, asker.Rewards);

        // Leaves a fresh callback with the persistent node and replaces the scene before it fires,
        // so Rewards must stay at 1 from the first message.
        asker.Ask();
        g.App.Scenes.LoadNow("Hub");
        g.App.Scenes.Find("AdsManager")!.SendMessage("CallBackMethod");
        g.Step(100);
        Assert.Equal(1, asker.Rewards);
        Assert.Equal(0, g.App.Invoker.Count);

        // The ad node itself gone too: a message to it is no error.
        Behaviour.Destroy(adsNode);
        g.Step();
        adsNode.SendMessage("CallBackMethod");
        Assert.Empty(g.Failures);
    }
}
