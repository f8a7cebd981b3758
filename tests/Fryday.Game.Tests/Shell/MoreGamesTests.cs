/*
 * Checks the promotion of other games on the hub: the changing icon, the panel that slides away,
 * and the rows that open a page each. Opening a page goes through the grown-up check, whose
 * helpers in GrownUpCheckTests close or pass it and list the addresses opened. A test must deal
 * with the check before it taps on.
 */
using System.Numerics;
using Fryday.Engine;
using Fryday.Game.Ads;
using Fryday.Game.Kit;

namespace Fryday.Game.Tests;

public class MoreGamesTests
{
    static MoreGamesScript Script(GameHarness g) => g.Node("MoreGamesPanel").GetComponent<MoreGamesScript>()!;

    static void CloseCheck(GameHarness g) => GrownUpCheckTests.CloseCheck(g);

    [Fact]
    public void The_icon_changes_at_once_then_every_0_85_s_round_the_list_and_stays_put_without_icons()
    {
        using var g = new GameHarness("SelectionScene");
        var s = Script(g);
        var image = s.moregamesImage!;
        int n = s.icons.Length;
        Assert.True(n >= 2);
        g.Step();
        // The first step already moves the icon on, so the list starts at index 1. With three
        // icons the expected order is 1, 2, 0, 1, which is one entry more than there are icons.
        var seen = new List<Sprite?> { image.Sprite };
        for (int i = 0; i < n; i++)
        {
            g.Run(MoreGamesScript.IconPeriod);
            seen.Add(image.Sprite);
        }
        // The second picture from the start, then round: 2, ..., last, 0, 1.
        Assert.Equal(Enumerable.Range(1, n + 1).Select(i => s.icons[i % n]), seen);

        var bare = g.App.CreateNode("Bare", null, ui: true);
        var icon = bare.AddComponent<Image>();
        var keep = g.App.Resources.LoadSprite("GameImages/Hub/more_games");
        icon.Sprite = keep;
        // No icons are given here, and the 2 s run covers more than two icon periods, so a change
        // would have shown.
        var empty = bare.AddComponent(new MoreGamesScript { moregamesImage = icon });
        g.Run(2f);
        Assert.Same(keep, icon.Sprite);
        Assert.Equal(0, ((MoreGamesScript)empty).IconIndex);
    }

    [Fact]
    public void The_button_opens_the_panel_and_asks_for_the_listing_and_a_close_slides_it_away_until_the_next_press()
    {
        using var g = GrownUpCheckTests.FinalView();
        var s = Script(g);
        var ui = s.moreGamesUI!;
        // The open height is read before the first slide moves the panel, to compare with after
        // each reopening.
        float shownY = ui.LocalPosition.Y;
        Assert.False(ui.ActiveSelf);

        g.Tap("MoreGames");
        Assert.True(ui.ActiveInHierarchy);
        Assert.Equal(g.App.Config.Get("moreGamesUrl", "?"), GrownUpCheckTests.Check(g).Url);
        CloseCheck(g);
        // Closing the check without passing it must open nothing, though the panel stays up.
        Assert.Empty(GrownUpCheckTests.Urls(g));

        s.scroll!.AnchoredPosition = new Vector2(0, -40); // the list was scrolled
        GrownUpCheckTests.TapNode(g, g.Node("MoreGamesUI").FindPath("Panel/Close")!);
        // The extra 0.05 s carries the run past the end of the slide, when the panel is hidden and
        // its list is back at the top.
        g.Run(MoreGamesScript.SlideSeconds + 0.05f);
        Assert.False(ui.ActiveSelf);
        Assert.Equal(MoreGamesScript.ClosedY, ui.LocalPosition.Y, 3);
        Assert.Equal(Vector2.Zero, s.scroll.AnchoredPosition);

        g.Tap("MoreGames"); // opened again: back in view, not left at the bottom
        CloseCheck(g);
        Assert.True(ui.ActiveSelf);
        Assert.Equal(shownY, ui.LocalPosition.Y, 3);

        // A press while the close still slides keeps the panel up.
        GrownUpCheckTests.TapNode(g, g.Node("MoreGamesUI").FindPath("Panel/Close")!);
        g.Run(0.2f);
        g.Tap("MoreGames");
        CloseCheck(g);
        // Together with the 0.2 s above, this passes the moment when the interrupted close would
        // have hidden the panel.
        g.Run(MoreGamesScript.SlideSeconds);
        Assert.True(ui.ActiveSelf);
        Assert.Equal(shownY, ui.LocalPosition.Y, 3);
    }

    [Fact]
    public void Each_game_of_the_config_gets_a_row_24_apart_that_opens_its_own_page_past_the_check()
    {
        using var g = GrownUpCheckTests.FinalView();
        var s = Script(g);
        g.Tap("MoreGames");
        CloseCheck(g);

        var rows = Enumerable.Range(1, s.Links.Count).Select(i => g.Node($"Game{i}")).ToList();
        Assert.Equal(3, rows.Count);
        Assert.Equal("Cake Bakery", rows[1].FindChild("Name")!.GetComponent<Text>()!.Value);
        for (int i = 1; i < rows.Count; i++)
        {
            // The distance between neighbouring rows less the height of one leaves the space
            // between them: rows 96 high set 120 apart give 24.
            float gap = rows[i - 1].Rect!.AnchoredPosition.Y - rows[i].Rect!.AnchoredPosition.Y - rows[i].Rect!.Size.Y;
            Assert.Equal(MoreGamesScript.EntryGap, gap, 3);
            Assert.True(rows[i].Rect!.Size.Y >= 96);
        }

        g.Tap("Game2");
        // Rows are numbered from 1 and links from 0, so the second row belongs to the link at
        // index 1.
        Assert.Equal(s.Links[1], GrownUpCheckTests.Check(g).Url);
        GrownUpCheckTests.PassCheck(g);
        // The check closed at the start opened nothing, so the list holds just the page of the
        // tapped row.
        Assert.Equal(new[] { s.Links[1] }, GrownUpCheckTests.Urls(g));
    }
}
