/*
 * Drives whole scenes through GameHarness and sends window closes, Escape and finger input to see
 * who answers them. A close normally brings up ExitDialog under the "Dialogs" root and holds the
 * game's clock and sound; "No" lets both go, and another close while the question is up quits. The
 * menu tests check that an open privacy dialog or grown-up check answers first. Requests are often
 * followed by a step, since scene loads and input take effect as frames run.
 */
using System.Numerics;
using Fryday.Engine;
using Fryday.Game.Kit;
using Fryday.Game.Shell;

namespace Fryday.Game.Tests.Kit;

/// <summary>The window's close button in scenes with no dialogs of their own, and mid-drag.</summary>
public class ExitQuestionTests
{
    /// <summary>
    /// Null when the scene has no "Dialogs" root at all. A dialog that has been answered is still
    /// found, only inactive, so callers test its active state rather than its presence.
    /// </summary>
    static Node? ExitDialog(GameHarness g) => g.App.Scenes.Find("Dialogs")?.FindChild("ExitDialog");

    [Fact]
    public void A_close_on_the_splash_asks_over_everything_and_holds_the_splash_until_no_lets_it_go_on()
    {
        using var g = new GameHarness("SplashScene");
        g.Run(1f);
        g.App.RequestClose();
        Assert.False(g.App.QuitRequested);
        var dialogs = g.App.Scenes.Roots[^1];
        Assert.Equal("Dialogs", dialogs.Name);
        Assert.Equal(ScreenLayer.Dialog, dialogs.Layer);
        Assert.True(ExitDialog(g)!.ActiveInHierarchy);
        Assert.True(g.App.Audio.Paused);

        // 6 s have passed by now, well beyond 3.85 s, so still being on the splash proves that its
        // wait was held.
        g.Run(5f); // the splash would have opened the menu at 3.85 s
        Assert.Equal("SplashScene", g.Scene);
        g.Tap("No");
        Assert.False(ExitDialog(g)!.ActiveSelf);
        Assert.False(g.App.Audio.Paused);
        // The splash had run 1 s before it was held, so about 2.85 s remain; a 4 s limit is enough
        // only if it goes on from there, or starts over at 3.85 s at the latest.
        g.RunUntil(() => g.Scene == MainMenuScene.SceneName, 4f, "the menu after the splash");

        // The menu has dialogs of its own, and a close there is theirs.
        g.Step();
        g.App.RequestClose();
        // One root of that name means the close used the menu's own dialogs and did not add a
        // second set.
        Assert.Single(g.App.Scenes.Roots, r => r.Name == "Dialogs");
        Assert.True(ExitDialog(g)!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(0)] // before the question's own dialogs have started
    [InlineData(3)] // after, when they answer the close button themselves
    public void A_second_close_while_the_question_is_up_quits_and_one_after_no_asks_again(int framesBetween)
    {
        using var g = new GameHarness(LoadingScene.SceneName);
        g.App.RequestClose();
        // With 0 this steps nothing, and both closes arrive within the same frame.
        g.Step(framesBetween);
        g.App.RequestClose();
        Assert.True(g.App.QuitRequested);

        // A fresh game, because the first one has already been asked to quit.
        using var h = new GameHarness(LoadingScene.SceneName);
        h.App.RequestClose();
        // At least one frame must pass here, even in the 0 case, before "No" is tapped.
        h.Step(framesBetween + 1);
        h.Tap("No");
        h.App.RequestClose();
        Assert.False(h.App.QuitRequested);
        Assert.Single(h.App.Scenes.Roots, r => r.Name == "Dialogs");
        Assert.Equal(0f, h.App.Clock.TimeScale);
    }

    /// <summary>
    /// Nobody answers the question here, so the release that "No" brings never comes. The pause,
    /// the sound and the clock must be let go when the scene ends, or the menu would open frozen
    /// and silent.
    /// </summary>
    [Fact]
    public void A_scene_that_ends_under_the_question_leaves_the_next_one_running_and_heard()
    {
        using var g = new GameHarness(LoadingScene.SceneName);
        g.App.RequestClose();
        g.App.Scenes.Load(MainMenuScene.SceneName);
        // Load does not switch scenes on the spot; the change happens while these frames run.
        g.Step(2);
        Assert.Equal(MainMenuScene.SceneName, g.Scene);
        Assert.False(g.App.Audio.Paused);
        Assert.Equal(1f, g.App.Clock.TimeScale);
        Assert.False(g.App.Pause.IsHeld(PauseReason.Dialog));
    }

    [Fact]
    public void The_exit_question_opened_by_the_close_button_mid_drag_takes_the_potato_from_the_finger()
    {
        using var g = new GameHarness("PotatoPeelingScene");
        g.Run(0.5f);
        var basket = g.Node("Basket");
        var potato = basket.GetChild(basket.ChildCount - 1);
        var from = g.ScreenCentre(potato);
        g.App.Input.PointerDown(from);
        g.Step();
        for (int i = 1; i <= 4; i++)
        {
            g.App.Input.PointerMove(from + new Vector2(-10 * i, 5 * i)); // away from the table
            g.Step();
        }
        Assert.NotEqual(basket, potato.Parent); // lifted

        g.App.RequestClose();
        g.Step();
        Assert.True(ExitDialog(g)!.ActiveInHierarchy);
        // This point is about 134 px from where the potato was picked up (120 across, 60 down), so
        // a potato back in its basket is more than 100 px from the finger, while one still dragged
        // would sit under it.
        var finger = from + new Vector2(-120, 60);
        g.App.Input.PointerMove(finger); // the button is still held
        g.Step();
        // No PointerUp was sent: the press was ended by the dialog coming up, not by the finger.
        Assert.False(g.App.Input.IsDown);
        Assert.Equal(basket, potato.Parent);
        Assert.True(Vector2.Distance(finger, g.ScreenCentre(potato)) > 100, "the potato still follows the finger under the dialog");
    }

    // What is on screen in the main menu of a first start when the close button or Escape comes.
    public static IEnumerable<object[]> OpenQuestions => new[]
    {
        // question up, window close (else Escape), quits, privacy still up, check still up
        new object[] { "privacy", true, true, true, false },
        new object[] { "privacy", false, false, true, false },
        new object[] { "privacy + check", true, false, true, false },
        new object[] { "privacy + check", false, false, true, false },
        new object[] { "check", true, false, false, false },
        new object[] { "check", false, false, false, false },
    };

    /// <summary>
    /// Escape and the window's close differ only on the privacy dialog: the close quits, Escape
    /// changes nothing. On the grown-up check both just shut the check, leaving a privacy dialog
    /// beneath it up.
    /// </summary>
    [Theory]
    [MemberData(nameof(OpenQuestions))]
    public void A_close_or_escape_while_privacy_or_the_grown_up_check_is_up_is_answered_by_it_never_by_the_exit_question(
        string up, bool windowClose, bool quits, bool privacyAfter, bool checkAfter)
    {
        using var g = new GameHarness(MainMenuScene.SceneName, consented: !up.Contains("privacy"));
        g.Run(0.5f);
        // May be null for a player who has accepted, so the check further down counts a missing
        // dialog as not up.
        var privacy = g.App.Scenes.FindObjectOfType<Fryday.Game.Ads.PrivacyPolicyDialog>()?.Node; // hidden once accepted
        if (up.Contains("check"))
        {
            // With the privacy dialog up, the check is reached through its policy link; otherwise
            // through a menu button.
            if (up.Contains("privacy")) GrownUpCheckTests.TapNode(g, privacy!.FindPath("Panel/Policy")!);
            else g.Tap("MoreGames");
            Assert.NotNull(GrownUpCheck.Showing(g.App));
        }
        // Opening the check may have made clicks of its own, so only the increase from here on is
        // compared.
        int clicks = g.Sounds().Count(s => s.Clip == "Sounds/click");

        if (windowClose) g.App.RequestClose(); else g.App.PressBack();
        g.Step();

        Assert.Equal(quits, g.App.QuitRequested);
        Assert.False(ExitDialog(g)!.ActiveSelf);
        Assert.Equal(privacyAfter, privacy?.ActiveInHierarchy == true);
        Assert.Equal(checkAfter, GrownUpCheck.Showing(g.App) != null);
        if (up.Contains("check"))
        {
            Assert.Equal(clicks + 1, g.Sounds().Count(s => s.Clip == "Sounds/click")); // the cross's click
            Assert.False(g.App.Pause.IsHeld(PauseReason.GrownUpCheck));
        }
        // Left out for "privacy + check", where the privacy dialog is still up and would answer
        // the next close itself.
        if (up == "check")
        {
            // With nothing else up, the next close asks as usual.
            g.App.RequestClose();
            Assert.True(ExitDialog(g)!.ActiveInHierarchy);
            Assert.False(g.App.QuitRequested);
        }
    }
}
