/*
 * Plays the game in a stepped GameHarness and checks its ads: what is requested, when banners,
 * native ads, interstitials and rewarded videos appear, and when a reward callback runs. Most
 * tests begin with Started, which returns once the first three ads have answered, then call
 * AdsManager or load scenes and step frames. Results are read from the app's event log, where the
 * order of entries matters, and from the card the ad platform currently shows. Requests are
 * answered only after some game time, so a test must run frames between asking for an ad and using
 * it. The caller of Started disposes the harness.
 */
using System.Numerics;
using System.Text.Json;
using Fryday.Engine;
using Fryday.Engine.Platform.Ads;
using Fryday.Game.Ads;
using Fryday.Game.Bot;
using Fryday.Game.Shell;

namespace Fryday.Game.Tests;

public class AdsTests
{
    /// <summary>
    /// Timed events are seen on frame edges, so a time check allows one and a half frames either
    /// way.
    /// </summary>
    const double Tol = 1.5 * GameHarness.Frame;

    /// <summary>The menu has made the ad node and the first banner, native ad and interstitial have loaded.</summary>
    static (GameHarness g, AdsManager ads) Started(Action<App>? before = null)
    {
        var g = new GameHarness(MainMenuScene.SceneName, before);
        var ads = AdsManager.Find(g.App)!;
        // A failed ad counts as an answer too; otherwise a test that makes one kind fail through
        // the hook would wait here until the limit.
        g.RunUntil(() => g.App.Events.Lines.Count(l => l.Contains("\"type\":\"ad\"") && (l.Contains("\"loaded\"") || l.Contains("\"failed\""))) >= 3,
            2f, "the first ads to answer");
        return (g, ads);
    }

    static List<JsonElement> Ads(GameHarness g) => g.Events("ad").ToList();
    /// <summary>
    /// Gives an event as its kind and action, such as "banner request", the form that the order
    /// checks compare.
    /// </summary>
    static string Brief(JsonElement e) => e.GetProperty("kind").GetString() + " " + e.GetProperty("action").GetString();
    static IEnumerable<string> Logs(GameHarness g) => g.Events("log").Select(e => e.GetProperty("text").GetString()!);
    /// <summary>
    /// Null while no full-screen ad is up, which is how the tests tell shown from not shown.
    /// </summary>
    static AdCard? Card(GameHarness g) => g.App.Platform.Ads.Card;
    static Node Banner(GameHarness g) => g.App.Scenes.Find("AdsManager")!.FindPath("House Ads/Banner")!;

    [Fact]
    public void The_network_starts_for_a_child_and_its_first_requests_go_out_banner_native_interstitial_each_standard()
    {
        using var g = new GameHarness(MainMenuScene.SceneName);
        Assert.Empty(Ads(g)); // not before the network has said it started
        g.Step(2);
        var requests = Ads(g);
        Assert.Equal(new[] { "banner request", "native request", "interstitial request" }, requests.Select(Brief));
        Assert.All(requests, r =>
        {
            // Compares the raw JSON, so an additional key or different spacing in the extras would
            // fail as well.
            Assert.Equal("{\"npa\":\"1\"}", r.GetProperty("extras").GetRawText());
            Assert.True(r.GetProperty("childDirected").GetBoolean());
        });
        var config = g.App.Platform.Ads.RequestConfiguration;
        Assert.True(config.TagForChildDirectedTreatment);
        Assert.True(config.TagForUnderAgeOfConsent);
        Assert.Matches("^[0-9A-F]{32}$", Assert.Single(config.TestDeviceIds));

        var analytics = g.App.Platform.Analytics;
        // Waits in real time for the property, as no game frame is stepped here. After 5 s the
        // loop gives up and the assertions below report the failure instead of the test hanging.
        var until = DateTime.UtcNow.AddSeconds(5);
        while (analytics.UserProperty(AdsManager.PersonalisationProperty) == null && DateTime.UtcNow < until) Thread.Sleep(5);
        Assert.False(analytics.CollectionEnabled);
        Assert.Equal("NO", analytics.UserProperty(AdsManager.PersonalisationProperty));
    }

    [Fact]
    public void Through_the_whole_meal_the_banner_follows_the_scenes_the_native_ad_fills_each_pass_and_interstitials_show_where_asked()
    {
        using var g = new GameHarness(MainMenuScene.SceneName, app => app.Settings.SetInt(SelectionScene.RateCountKey, 1));
        var bot = AutoPlayer.Attach(g.App);
        g.RunUntil(() => bot.IsDone, 600, "the bot to make the whole meal");

        // Scene loads and ad events stay in one list in the order they were logged, so the ads
        // belonging to a scene are the ones between its entry and the next scene's.
        var lines = g.App.Events.Lines.Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("type").GetString() is "scene" or "ad").ToList();
        bool IsAd(int i) => lines[i].GetProperty("type").GetString() == "ad";
        var sceneAt = Enumerable.Range(0, lines.Count).Where(i => !IsAd(i)).ToList();
        // Both ends are left out: from 3 to 7 looks at entries 4, 5 and 6. The two bounds are
        // scene entries or the end of the list.
        List<string> AdsBetween(int from, int to) => Enumerable.Range(from + 1, to - from - 1).Where(IsAd).Select(i => Brief(lines[i])).ToList();

        int interstitials = 0;
        for (int s = 1; s < sceneAt.Count; s++) // the menu's own load comes before the ad node exists
        {
            int at = sceneAt[s];
            string name = lines[at].GetProperty("name").GetString()!;
            // The last scene has no successor, so its stretch runs to the end of the log. A
            // loading screen must not be last, because its target is read from the entry at this
            // index.
            int next = s + 1 < sceneAt.Count ? sceneAt[s + 1] : lines.Count;
            var during = AdsBetween(at, next);
            if (name == LoadingScene.SceneName)
            {
                Assert.DoesNotContain("banner show", during);
                Assert.Equal("banner hide", during[0]);
                // The panel shows the loaded ad, or hides and asks for one; at 4 s the next is asked for either way.
                Assert.True(during[1] is "native show" or "native request", during[1]);
                double start = lines[at].GetProperty("t").GetDouble();
                // Looks for a native request 4 s after the loading screen's own log time, within
                // the tolerance. A request made on arrival, when no ad was ready, is too early to
                // satisfy this.
                Assert.Contains(Enumerable.Range(at + 1, next - at - 1), i => IsAd(i) && Brief(lines[i]) == "native request"
                    && Math.Abs(lines[i].GetProperty("t").GetDouble() - start - 4.0) <= Tol);
                string target = lines[next].GetProperty("name").GetString()!;
                // The hub's dish buttons, the seasoning, the cutting and the dip-mixing stations.
                bool asked = target is "FishSelectionScene" or "BatterScene" or "PotatoPeelingScene" or "FriesFryScene" or "DipMakingScene"
                    or "DipDressingScene" or "SodaSelectionScene";
                // Checks both directions: a pass to one of these targets must show an
                // interstitial, and a pass to another scene must not.
                Assert.Equal(asked, during.Contains("interstitial show"));
                if (asked) interstitials++;
            }
            else
            {
                // The first ad event after arriving in a scene other than the loading screen must
                // be the banner coming back, since each loading pass hides it.
                Assert.Equal("banner show", during[0]);
                // Each station hides the banner as its next button comes.
                if (name is "PepperScene" or "BatterScene" or "FishFryScene" or "PotatoPeelingScene" or "FriesCuttingScene" or "FriesFryScene"
                    or "DipMakingScene" or "DipMixingScene" or "DipDressingScene" or "SodaSelectionScene")
                    Assert.Equal("banner hide", during.Last(a => a.StartsWith("banner")));
            }
        }
        // Guards the loop itself: if the bot skipped a station or the scene names changed, the
        // checks inside could pass without meeting the asked-for passes.
        Assert.Equal(7, interstitials);
        Assert.All(Enumerable.Range(0, lines.Count).Where(i => IsAd(i) && Brief(lines[i]).EndsWith(" request")).Select(i => lines[i]), r =>
        {
            Assert.Equal("{\"npa\":\"1\"}", r.GetProperty("extras").GetRawText());
            Assert.True(r.GetProperty("childDirected").GetBoolean());
        });
        Assert.DoesNotContain(Ads(g), e => e.GetProperty("kind").GetString() is "rewarded" or "rewarded_interstitial");
        // No ad opens a page: the one page opened is the meal's own picture.
        Assert.All(g.Events("url"), e => Assert.StartsWith("file://", e.GetProperty("url").GetString()));
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]  // asked, but none loaded
    [InlineData(false, true, false)]
    public void The_loading_screen_shows_an_interstitial_only_when_asked_and_loaded_and_waits_for_its_cross(bool asked, bool fill, bool shows)
    {
        // The failure is set before the menu makes its first requests, so the very first
        // interstitial already fails to load.
        var (g, _) = Started(app => { if (!fill) app.Platform.Ads.Settings.FailKinds = AdKind.Interstitial; });
        using var _g = g;
        Constants.LoadThroughLoadingScreen(g.App, SelectionScene.SceneName, asked);
        // Runs just past the 4 s wait and the short one after it. Without a card the target scene
        // has loaded by now; with one the loading screen is still up.
        g.Run(4.1f);
        Assert.False(Constants.Of(g.App).showAdOnLoad);
        Assert.Equal(shows, Card(g) != null);
        Assert.Equal(shows, g.Scene == LoadingScene.SceneName);
        if (!shows) return;
        // Game time stands still under the card, so the loading screen's remaining wait cannot run
        // out until the cross is tapped.
        Assert.Equal(0f, g.App.Clock.TimeScale);
        g.Tap("Picture"); // the card opens nothing
        Assert.NotNull(Card(g));
        g.Tap("Close");
        Assert.Null(Card(g));
        Assert.Equal(1f, g.App.Clock.TimeScale);
        g.Run(0.1f);
        Assert.Equal(SelectionScene.SceneName, g.Scene);
        Assert.Contains("HandleInterstitialClosed event received", Logs(g));
        // Closing the card asks for the next interstitial. Loaded events are skipped because the
        // answer to that request may already have come in.
        Assert.Equal("interstitial request", Brief(Ads(g).Last(e => e.GetProperty("kind").GetString() == "interstitial" && Brief(e) != "interstitial loaded")));
        Assert.Empty(g.Events("url"));
    }

    [Fact]
    public void A_late_frame_that_covers_the_last_wait_still_leaves_the_card_over_the_loading_screen()
    {
        var (g, _) = Started();
        using var _g = g;
        Constants.LoadThroughLoadingScreen(g.App, SelectionScene.SceneName, true);
        g.Run(3.9f);
        // The clock goes from 3.9 s to 4.1 s in one step, so both waits fall due together. The
        // card must still hold back the scene load that the second wait leads to.
        g.App.Step(0.2f); // past 4 s and the 0.05 s after it in one frame, as a slow or fast-forwarded frame is
        g.Step(3);
        Assert.NotNull(Card(g));
        Assert.Equal(LoadingScene.SceneName, g.Scene);
        g.Tap("Close");
        g.Run(0.1f);
        Assert.Equal(SelectionScene.SceneName, g.Scene);
    }

    [Fact]
    public void The_final_view_shows_an_interstitial_and_the_banner_over_the_hub_swallows_a_tap()
    {
        var (g, _) = Started();
        using var _g = g;
        g.App.Scenes.Load(SelectionScene.SceneName);
        g.Step(2);
        Assert.Null(Card(g)); // no dishes yet
        Assert.True(Banner(g).ActiveInHierarchy);
        // A button press would add a sound, so an unchanged count after the tap shows that the
        // banner kept it from the hub's buttons.
        var soundsBefore = g.Sounds().Count();
        var top = g.ScreenCentre(Banner(g));
        g.App.Input.PointerDown(top);
        g.Step();
        g.App.Input.PointerUp(top);
        g.Step();
        Assert.Equal(soundsBefore, g.Sounds().Count()); // no button under it heard the tap
        Assert.Empty(g.Events("url"));

        var done = g.App.CreateNode(SelectionScene.DoneItemsName);
        // The dishes must outlive the scene load below, so their parent is made persistent. The
        // hub then finds all four on arrival and shows the interstitial.
        g.App.Scenes.MakePersistent(done);
        foreach (var dish in new[] { "Final Fish", "Final Fries", "Final Dip", "Final Drink" })
        {
            var n = g.App.CreateNode(dish, done, ui: true);
            n.Rect!.Size = new Vector2(120, 120);
        }
        g.App.Scenes.Load(SelectionScene.SceneName);
        g.Step(2);
        Assert.Equal(AdKind.Interstitial, Card(g)?.Kind);
        g.Tap("Close");
        Assert.Null(Card(g));
    }

    [Fact]
    public void The_loading_screen_lays_out_the_native_ad_and_dismisses_it_at_4_s_or_hides_the_panel_without_one()
    {
        var (g, ads) = Started();
        using var _g = g;
        Constants.LoadThroughLoadingScreen(g.App, SelectionScene.SceneName, false);
        g.Step(3);
        var panel = g.Node("NativeAd").FindChild("Panel")!;
        Assert.True(panel.ActiveSelf);
        Assert.False(string.IsNullOrEmpty(panel.FindChild("Headline")!.GetComponent<Text>()!.Value));
        Assert.Equal("Fryday", panel.FindChild("Advertiser")!.GetComponent<Text>()!.Value);
        Assert.False(ads.IsNativeAdLoaded()); // on screen, not waiting
        // Takes the logged load time of the loading screen as zero, since three frames have
        // already been stepped by now.
        double start = g.SceneLoads().Last().T;
        g.RunUntil(() => Ads(g).Any(e => Brief(e) == "native destroy"), 5f, "the dismissal");
        Assert.InRange(g.Time - start, 4.0 - Tol, 4.0 + Tol);
        Assert.False(panel.ActiveInHierarchy);
        // The dismissal asks for a replacement at once, so the newest native event is a request
        // and not the destroy.
        Assert.Equal("native request", Brief(Ads(g).Last(e => e.GetProperty("kind").GetString() == "native")));

        // No ad loaded on the next pass: the panel stays away and one is asked for.
        g.Run(0.6f);
        // The order matters here: the replacement has had time to load, failures are switched on,
        // and only then is it dropped. The request made by that dismissal fails, which leaves no
        // native ad for the next pass.
        g.App.Platform.Ads.Settings.FailKinds = AdKind.Native;
        ads.DismissNativeAd(); // drops the one that came meanwhile
        g.Run(0.6f);
        Assert.False(ads.IsNativeAdLoaded());
        // Counted after the failed request, so the one extra request checked below comes from the
        // loading screen finding nothing to show.
        int requests = Ads(g).Count(e => Brief(e) == "native request");
        Constants.LoadThroughLoadingScreen(g.App, SelectionScene.SceneName, false);
        g.Step(3);
        Assert.False(g.App.Scenes.Roots.First(r => r.Name == "Canvas").FindChild("NativeAd")!.ActiveSelf);
        Assert.Equal(requests + 1, Ads(g).Count(e => Brief(e) == "native request"));
    }

    [Fact]
    public void A_native_ad_waits_in_a_scene_without_a_panel_and_a_dismissal_after_the_panels_scene_is_gone_is_safe()
    {
        var (g, ads) = Started();
        using var _g = g;
        ads.ShowNativeAd(); // the menu has no panel
        // With no panel to fill, the ad is neither used up nor destroyed and stays ready for the
        // loading screen.
        Assert.True(ads.IsNativeAdLoaded());
        g.App.Scenes.Load(LoadingScene.SceneName);
        g.Step(3);
        Assert.True(g.Node("NativeAd").FindChild("Panel")!.ActiveSelf);
        g.App.Scenes.Load(MainMenuScene.SceneName); // the loading screen goes before its dismissal
        g.Step();
        // The panel that held the ad went with its scene, yet the dismissal must still destroy the
        // ad and ask for the next one.
        ads.DismissNativeAd();
        g.Step();
        Assert.Contains("native destroy", Ads(g).Select(Brief));
        Assert.Equal("native request", Brief(Ads(g).Last(e => e.GetProperty("kind").GetString() == "native")));
    }

    [Fact]
    public void Without_a_video_the_choice_toasts_and_asks_for_one_unless_told_not_to_and_the_video_slot_never_has_one()
    {
        var (g, ads) = Started();
        using var _g = g;
        int ran = 0;
        // The second argument turns off both the toast and the request. Left at its default, as in
        // the next call, it allows both.
        ads.ShowRewardedVideoAd(() => ran++, false);
        g.Step(2);
        Assert.Empty(g.Events("toast"));
        Assert.DoesNotContain("rewarded request", Ads(g).Select(Brief));

        ads.ShowRewardedVideoAd(() => ran++);
        g.Step(2);
        Assert.Equal(AdsManager.NoVideoToast, Assert.Single(g.Events("toast")).GetProperty("text").GetString());
        Assert.Single(Ads(g), e => Brief(e) == "rewarded request");

        Assert.False(ads.IsVideoNetworkAdAvailable());
        ads.ShowVideoNetworkAd(() => ran++, true);
        g.Run(1f);
        // The rewarded video requested above has had a second to arrive, but it must not open by
        // itself or through the video slot.
        Assert.Null(Card(g));
        Assert.Equal(0, ran);
    }

    [Fact]
    public void A_rewarded_video_pays_only_when_watched_to_the_end_once_and_on_the_main_thread()
    {
        var (g, ads) = Started(app => app.Platform.Ads.Settings.RewardedSeconds = 2f);
        using var _g = g;
        var paidOn = new List<int>();
        void Paid() => paidOn.Add(Environment.CurrentManagedThreadId);
        ads.RequestVideoAd();
        g.Run(0.6f);

        ads.ShowRewardedVideoAd(Paid);
        Assert.Equal(AdKind.Rewarded, Card(g)?.Kind);
        g.Run(1f);
        g.Tap("Close"); // closed halfway: no pay
        // Closing the first video leads to a new request, and this wait lets it load, so the next
        // show needs no explicit request.
        g.Run(0.6f);
        Assert.Empty(paidOn);

        ads.ShowRewardedVideoAd(Paid);
        g.App.SetHidden(true); // minimised: the video waits
        // Three seconds is longer than the 2 s video, so it would have ended here if hidden time
        // counted towards it.
        g.Run(3f);
        Assert.False(Card(g)!.Ended);
        g.App.SetHidden(false);
        g.Run(2.2f);
        Assert.True(Card(g)!.Ended);
        Card(g)!.PlayedToEnd(); // a second report of the same video
        g.Step(2);
        // One entry shows that the second report paid nothing, and its thread id shows that the
        // callback ran on the thread stepping the game.
        Assert.Equal(new[] { Environment.CurrentManagedThreadId }, paidOn);
        g.Tap("Close");
        ads.CallBackMethod(true); // a late report: the callback was used up
        Assert.Single(paidOn);
        Assert.Null(ads.PendingSuccess);
    }

    [Fact]
    public void Frames_with_the_banner_up_and_a_rewarded_card_counting_down_allocate_nothing()
    {
        var (g, ads) = Started(app => app.Platform.Ads.Settings.RewardedSeconds = 5f);
        using var _g = g;
        ads.RequestVideoAd();
        g.Run(0.6f);
        ads.ShowRewardedVideoAd(null, false);
        // The first frames may allocate while the card is set up, so they are stepped before the
        // count begins.
        g.Step(30); // warm
        long before = GC.GetAllocatedBytesForCurrentThread();
        g.Step(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The card must still be up at the end, or the measured frames would not have covered its
        // countdown.
        Assert.NotNull(Card(g));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_success_report_runs_only_the_latest_callback_only_on_success_and_never_one_of_a_scene_that_is_gone()
    {
        var (g, ads) = Started();
        using var _g = g;
        var ran = new List<string>();
        ads.ShowRewardedVideoAd(() => ran.Add("first"), false);
        ads.ShowRewardedVideoAd(() => ran.Add("second"), false);
        // A failed report leaves the callback pending: the success that follows still runs
        // "second". That success uses it up, so the repeated one adds nothing.
        ads.CallBackMethod(false);
        Assert.Empty(ran);
        ads.CallBackMethod(true);
        ads.CallBackMethod(true);
        Assert.Equal(new[] { "second" }, ran);

        // Replaces the pending callback with one that writes a log line, which the next success
        // report runs.
        ads.ShowAd(); // its own callback only logs
        ads.CallBackMethod(true);
        Assert.Contains("ascsdcsd", Logs(g));

        var menu = g.Node("SceneManager").GetComponent<MainMenuScene>()!;
        // The callback is a method of the menu component. After the scene change its target is
        // gone, and running it would load another scene, which the load count would reveal.
        ads.ShowRewardedVideoAd(menu.PlayClicked, false);
        g.App.Scenes.Load(SelectionScene.SceneName);
        g.Step(2);
        int loads = g.SceneLoads().Count();
        ads.CallBackMethod(true); // the menu that asked is gone
        g.Step(2);
        Assert.Equal(loads, g.SceneLoads().Count());
        Assert.Equal(SelectionScene.SceneName, g.Scene);
    }

    [Fact]
    public void Before_the_network_has_started_every_call_does_nothing()
    {
        using var g = new GameHarness(SelectionScene.SceneName);
        // No frame may be stepped after this, since the network start comes with the first frames.
        // Each call below therefore meets a manager that is not ready.
        var node = g.App.Instantiate(MainMenuScene.AdsTemplate); // woken, not yet started
        var ads = node.GetComponent<AdsManager>()!;
        int ran = 0;
        ads.RequestBanner(); ads.ShowBanner(); ads.HideBanner(); ads.DestroyBanner();
        ads.RequestAdNetworkInterstitial(); ads.ShowAdNetworkInterstitial(); ads.ShowThirdNetwork(true);
        ads.RequestNativeAd(); ads.ShowNativeAd(); ads.DismissNativeAd();
        ads.RequestVideoAd(); ads.ShowVideoAd(); ads.ShowAdNetworkRewardedInterstitial(() => ran++);
        ads.ShowRewardedVideoAd(() => ran++, false);
        Assert.False(ads.IsNativeAdLoaded());
        Assert.False(ads.IsVideoNetworkAdAvailable());
        Assert.Empty(Ads(g));
        Assert.Equal(0, ran);
    }

    [Fact]
    public void A_banner_request_replaces_the_view_on_screen()
    {
        var (g, ads) = Started();
        using var _g = g;
        var network = ads.adNetwork!;
        // Keeps hold of the old view, because the request replaces the one stored on the banner.
        var first = network.banner!.bannerView!;
        Assert.True(network.IsBannerLoaded());
        ads.RequestBanner();
        Assert.True(first.IsDestroyed);
        // Between the request and its answer there is no usable banner. The new view then shows
        // itself on loading, without a ShowBanner call.
        Assert.False(network.IsBannerLoaded());
        g.Run(0.6f);
        Assert.True(network.IsBannerLoaded());
        Assert.True(network.banner.bannerView!.IsShowing);
        Assert.True(Banner(g).ActiveInHierarchy);
        Assert.Single(Ads(g), e => Brief(e) == "banner destroy");
    }

    [Fact]
    public void A_rewarded_interstitial_is_forgotten_once_dismissed_and_pays_once_when_watched()
    {
        var (g, ads) = Started(app => app.Platform.Ads.Settings.RewardedSeconds = 1f);
        using var _g = g;
        var network = ads.adNetwork!;
        int paid = 0;
        network.RequestRewardedInter();
        g.Run(0.6f);
        Assert.True(network.IsAdLoaded());
        ads.ShowAdNetworkRewardedInterstitial(() => paid++);
        g.Step();
        // Only one frame of the 1 s ad has played, so closing it now must not pay.
        g.Tap("Close");
        g.Step();
        Assert.Equal(0, paid);
        Assert.False(network.IsAdLoaded());
        Assert.Contains("Rewarded interstitial ad has dismissed presentation.", Logs(g));
        // Nothing is loaded, so this call logs a message and opens no card. Its callback must not
        // be kept for the next ad, or the final count would be above one.
        ads.ShowAdNetworkRewardedInterstitial(() => paid++);
        Assert.Null(Card(g));
        Assert.Contains("Rewarded inter ad is not ready yet.", Logs(g));

        network.RequestRewardedInter();
        g.Run(0.6f);
        ads.ShowAdNetworkRewardedInterstitial(() => paid++);
        // Runs past the 1 s length before closing, so the reward is earned. The total of 1 covers
        // all three callbacks passed in this test.
        g.Run(1.2f);
        g.Tap("Close");
        g.Step();
        Assert.Equal(1, paid);
    }
}
