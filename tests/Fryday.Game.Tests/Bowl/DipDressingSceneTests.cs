using System.Numerics;
using Fryday.Engine;
using Fryday.Game.Bowl;
using Fryday.Game.Decoration;
using Fryday.Game.Shell;

namespace Fryday.Game.Tests.Bowl;

public class DipDressingSceneTests
{
    const string Chime = "Sounds/chime", Applause = "Sounds/applause";

    static Node Thumb(StationHarness st, int n) =>
        st.At("Decorations/Strip").Children.Single(c => c.ActiveSelf && c.Name == n.ToString());

    static IEnumerable<Node> Descendants(Node n) => n.Children.SelectMany(c => Descendants(c).Prepend(c));

    /// <summary>The other three dishes already filed, as plain pictures, so the dip is the fourth.</summary>
    static void FileOtherDishes(App app)
    {
        var done = app.CreateNode(SelectionScene.DoneItemsName);
        app.Scenes.MakePersistent(done);
        foreach (var name in new[] { "Final Fish", "Final Fries", "Final Drink" })
        {
            var dish = app.CreateNode(name, done, ui: true);
            dish.Rect!.Size = new Vector2(120, 120);
            dish.AddComponent<Image>().Sprite = app.Resources.LoadSprite("GameImages/Dishes/final_fries");
            dish.SetActive(false);
        }
    }

    [Fact]
    public void The_station_opens_with_the_next_button_up_at_once_quietly_and_chimes_after_0_35_s()
    {
        using var st = new StationHarness(DipDressingScene.SceneName, waitForCover: false);
        double opened = st.Time;
        st.Step();
        Assert.True(st.At("Hud/NextButton").ActiveInHierarchy);
        Assert.Equal(0, st.Count(Chime));

        st.Run(1f);
        var chimes = st.G.Sounds().Where(s => s.Clip == Chime).ToList();
        Assert.Single(chimes);
        Assert.InRange(chimes[0].T - opened, 0.34, 0.37);
        Assert.Equal(0, st.Count(Applause)); // no pop-in, no applause: nothing has been achieved yet
    }

    /// <summary>
    /// Dressed with the finger, next pressed three times in two frames: the dip itself, with its decorations, is
    /// filed once as "Final Dip" where it stood, in a "Done Items" that outlives the scene whether the hub made it
    /// or the station had to (opened straight from the command line). On the hub's table, and in the final view
    /// when it is the fourth dish, its decorations stay put under the finger.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Next_files_the_dressed_dip_once_and_the_hub_shows_it_with_decorations_that_no_longer_answer_the_finger(bool fromTheHub)
    {
        using var st = new StationHarness(DipDressingScene.SceneName, fromTheHub ? FileOtherDishes : null);
        var dip = st.At("Dip");
        var tools = st.At("Decorations/Tools");
        st.Tap(Thumb(st, 2));
        st.Tap(Thumb(st, 4));
        st.Step(2);
        var copies = dip.Children.Where(c => c.ActiveSelf).ToList();
        Assert.Equal(new[] { "2-Herbs", "4-Herbs" }, copies.Select(c => c.Name));
        st.Tap(copies[1]); // the tool panel up, pointed at the newest copy
        Assert.True(tools.ActiveSelf);
        var dipAt = dip.Position;
        var copyAt = copies.Select(c => c.Position).ToList();

        var next = st.ScreenCentre(st.At("Hud/NextButton"));
        st.Jab(next, next);
        st.Jab(next);

        var done = st.App.Scenes.Roots.Single(r => r.Name == SelectionScene.DoneItemsName);
        Assert.True(done.Persistent);
        Assert.Same(dip, done.Children.Single(c => c.Name == DipDressingScene.FinalDipName));
        Assert.Equal(fromTheHub ? 4 : 1, done.ChildCount);
        Assert.True(Vector3.Distance(dipAt, dip.Position) < 1e-4f);
        Assert.All(copies, c => Assert.Same(dip, c.Parent));
        Assert.DoesNotContain(Descendants(dip), n => n.GetComponent<DecorationSubItem>() is { IsDestroyed: false, Enabled: true });
        Assert.Null(tools.GetComponent<PanningTools>()!.selectedItem);

        st.WaitUntil(() => st.Scene == SelectionScene.SceneName, 6f, "the hub");
        st.Run(StationHarness.CoverSeconds);
        var hub = st.G.Node("SceneManager").GetComponent<SelectionScene>()!;
        Assert.Same(hub.dip!.Parent, dip.Parent);
        Assert.True(dip.ActiveInHierarchy);
        Assert.False(hub.dip.ActiveSelf);
        Assert.Equal(fromTheHub ? 4 : 1, hub.FinalItemCount);
        Assert.Equal(fromTheHub, hub.finalMenu!.ActiveSelf);
        Assert.Equal(copies, dip.Children.Where(c => c.ActiveSelf));
        // Sized like the other dishes: about 200 units wide, not the 360 of the station.
        Assert.InRange(dip.Rect!.Size.X * dip.LocalScale.X, 180f, 220f);

        // A press goes through a decoration, and a drag from it moves nothing.
        var placed = copies.Select(c => c.Position).ToList();
        foreach (var c in copies)
        {
            var hit = st.App.Input.Raycast(st.ScreenCentre(c));
            Assert.True(hit == null || !Descendants(dip).Prepend(dip).Contains(hit), hit?.Path);
            st.DragFrom(c, st.ScreenCentre(c) + new Vector2(300, -300));
        }
        Assert.Equal(placed, copies.Select(c => c.Position));
    }

    [Fact]
    public void The_general_dressing_station_files_its_food_under_the_name_its_scene_gives()
    {
        using var st = StationHarness.Empty();
        var app = st.App;
        var food = app.CreateNode("Soda", ui: true);
        var topping = app.CreateNode("1-Caps", food, ui: true);
        topping.AddComponent<Image>();
        topping.AddComponent<DecorationSubItem>();
        var station = app.CreateNode("SceneManager").AddComponent<DressingScene>();
        station.food = food;
        station.foodName = "Final Drink";
        st.Step();

        station.OnNextClick();
        station.OnNextClick();

        var done = app.Scenes.Roots.Single(r => r.Name == SelectionScene.DoneItemsName);
        Assert.True(done.Persistent);
        Assert.Same(food, done.Children.Single());
        Assert.Equal("Final Drink", food.Name);
        Assert.Same(food, topping.Parent);
        Assert.False(topping.GetComponent<Image>()!.RaycastTarget);
        st.Step();
        Assert.Null(topping.GetComponent<DecorationSubItem>());
    }
}
