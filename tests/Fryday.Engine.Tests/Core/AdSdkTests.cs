/*
 * Runs the ad layer of a TestGame through loading, starting up, showing and closing, and checks
 * both the callbacks and the "ad" entries of the event log. StartLoad hides the differences
 * between the five ad kinds, so one theory covers them all, while AdEvents and Brief turn the log
 * into short strings such as "banner request" that are compared in order. Time moves only when a
 * test steps the game, so a load answers in a later step even with a load time of zero. Each test,
 * and each pass of the first one, builds its own game and so starts with an empty log.
 */
using System.Text.Json;
using Fryday.Engine.Platform.Ads;

namespace Fryday.Engine.Tests.Core;

public class AdSdkTests
{
    /// <summary>
    /// Carries one flag and one extra that the first test looks for in the logged request, so a
    /// change here must be matched by its two asserts.
    /// </summary>
    static AdRequest Standard() => new AdRequest { TagForChildDirectedTreatment = true }.AddExtra("npa", "1");

    /// <summary>
    /// Reads the whole in-memory log again on each call, so the result holds what was logged up to
    /// that moment; call it again after stepping.
    /// </summary>
    static List<JsonElement> AdEvents(TestGame g) => g.App.Events.Lines
        .Select(l => JsonDocument.Parse(l).RootElement)
        .Where(e => e.GetProperty("type").GetString() == "ad").ToList();

    /// <summary>
    /// Joins kind and action with a space, giving for example "interstitial request".
    /// </summary>
    static string Brief(JsonElement e) => e.GetProperty("kind").GetString() + " " + e.GetProperty("action").GetString();

    /// <summary>Starts a load of one kind and reports its answer as "loaded" or "failed: message".</summary>
    static void StartLoad(AdSdk sdk, AdKind kind, Action<string> answer)
    {
        // The kinds report differently, through events or one callback, and each branch folds that
        // into the same two answer strings. Handlers are attached before LoadAd so that no answer
        // can be missed.
        switch (kind)
        {
            case AdKind.Banner:
                var b = new BannerView(sdk, "b", AdSize.AnchoredAdaptive(640), AdPosition.Top);
                b.OnBannerAdLoaded += () => answer("loaded");
                b.OnBannerAdLoadFailed += m => answer("failed: " + m);
                b.LoadAd(Standard());
                break;
            case AdKind.Interstitial:
                var i = new InterstitialAd(sdk, "i");
                i.OnAdLoaded += () => answer("loaded");
                i.OnAdFailedToLoad += m => answer("failed: " + m);
                i.LoadAd(Standard());
                break;
            case AdKind.Rewarded:
                var r = new RewardedAd(sdk, "r");
                r.OnAdLoaded += () => answer("loaded");
                r.OnAdFailedToLoad += m => answer("failed: " + m);
                r.LoadAd(Standard());
                break;
            case AdKind.RewardedInterstitial:
                // This kind has no object to subscribe to before the load: the single callback
                // receives either an ad or an error, and a null ad means failure.
                RewardedInterstitialAd.Load(sdk, "ri", Standard(), (ad, err) => answer(ad != null ? "loaded" : "failed: " + err));
                break;
            case AdKind.Native:
                var n = new AdLoader(sdk, "n");
                n.OnNativeAdLoaded += _ => answer("loaded");
                n.OnAdFailedToLoad += m => answer("failed: " + m);
                n.LoadAd(Standard());
                break;
        }
    }

    /// <summary>
    /// Set in both passes of the load test, so a native load that fails there does so because of
    /// the switch and not for want of content.
    /// </summary>
    static readonly NativeAdContent Fish = new(new[] { new Sprite("fish", 10, 10) }, null, null, "Fish!", "Fry it.", "Fryday", "Cook!");

    /// <summary>
    /// Each row runs twice, first with the kind allowed and then with it switched to fail, and
    /// expects one request entry at once and one answer only after the load time.
    /// </summary>
    [Theory]
    [InlineData(AdKind.Banner, "banner")]
    [InlineData(AdKind.Interstitial, "interstitial")]
    [InlineData(AdKind.Rewarded, "rewarded")]
    [InlineData(AdKind.RewardedInterstitial, "rewarded_interstitial")]
    [InlineData(AdKind.Native, "native")]
    public void Each_kind_logs_its_request_then_answers_after_the_load_time_on_the_main_thread_or_fails_when_switched(AdKind kind, string name)
    {
        foreach (bool fail in new[] { false, true })
        {
            // A fresh game for each pass keeps the log of the first pass out of the second, which
            // the Single call below relies on.
            using var g = new TestGame();
            var sdk = g.App.Platform.Ads;
            sdk.Settings.LoadSeconds = 0.5f;
            sdk.NativeAds = new[] { Fish };
            // Another kind's switch must not matter.
            sdk.Settings.FailKinds = fail ? kind : kind == AdKind.Native ? AdKind.Banner : AdKind.Native;
            var answers = new List<string>();
            var threads = new List<int>();
            // The thread is noted inside the callback, since that is the only place that shows
            // where the answer was delivered.
            StartLoad(sdk, kind, a => { answers.Add(a); threads.Add(Environment.CurrentManagedThreadId); });
            // Taken before any step, so the request must be logged by the load call itself and not
            // when the answer comes.
            var req = AdEvents(g).Single();
            Assert.Equal(name + " request", Brief(req));
            // Compares raw JSON text, so even added whitespace in the extras would fail.
            Assert.Equal("{\"npa\":\"1\"}", req.GetProperty("extras").GetRawText());
            Assert.True(req.GetProperty("childDirected").GetBoolean());

            // A step is 1/60 s by default: 25 steps stay below the 0.5 s load time, and the ten
            // after them bring the total to about 0.58 s.
            g.Step(25); // 0.42 s
            Assert.Empty(answers);
            g.Step(10);
            Assert.Equal(new[] { fail ? "failed: No fill." : "loaded" }, answers);
            Assert.Equal(name + (fail ? " failed" : " loaded"), Brief(AdEvents(g).Last()));
            // Comparing whole lists proves two things at once: there was exactly one answer, and
            // it came on the thread that steps the game.
            Assert.Equal(new[] { Environment.CurrentManagedThreadId }, threads);
        }
    }

    /// <summary>
    /// Records thread and frame at two points, in the start callback and in the step it posts, then
    /// compares them.
    /// </summary>
    [Fact]
    public void The_start_completes_off_the_main_thread_and_the_executor_runs_its_step_on_the_main_thread_in_a_later_frame()
    {
        using var g = new TestGame();
        var sdk = g.App.Platform.Ads;
        int main = Environment.CurrentManagedThreadId, startedOn = 0, stepOn = 0;
        long postedIn = -1, ranIn = -1;
        sdk.Initialize(_ =>
        {
            startedOn = Environment.CurrentManagedThreadId;
            postedIn = g.App.Clock.FrameCount;
            // Posted from the callback's own thread; the frame number is read again inside the
            // step to show when it really ran.
            sdk.ExecuteInUpdate(() => { stepOn = Environment.CurrentManagedThreadId; ranIn = g.App.Clock.FrameCount; });
        });
        g.Step(3);
        Assert.True(sdk.Initialized);
        Assert.NotEqual(main, startedOn);
        Assert.Equal(main, stepOn);
        // Strictly greater, so a step run in the same frame it was posted in would fail.
        Assert.True(ranIn > postedIn, $"posted in frame {postedIn}, ran in {ranIn}");
    }

    [Fact]
    public void A_card_pauses_time_sound_and_the_pause_hooks_until_it_closes_and_a_loaded_interstitial_shows_once()
    {
        using var g = new TestGame();
        var log = g.Log;
        g.Scenes.Add("S", roots => { var n = g.New("N"); g.Rec<Recorder>(n); roots.Add(n); });
        g.App.Scenes.LoadNow("S");
        g.Step();
        // Drops the hook entries written while the scene loaded, leaving only pause and resume to
        // compare later.
        log.Clear();
        var sdk = g.App.Platform.Ads;
        // Zero still needs one step before the ad counts as loaded.
        sdk.Settings.LoadSeconds = 0f;
        var ad = new InterstitialAd(sdk, "i");
        var seen = new List<string>();
        ad.OnAdOpening += () => seen.Add("opening");
        ad.OnAdClosed += () => seen.Add("closed");
        ad.Show(); // not loaded yet: nothing
        Assert.Null(sdk.Card);
        ad.LoadAd(Standard());
        g.Step();
        Assert.True(ad.IsLoaded());

        ad.Show();
        g.Step();
        Assert.NotNull(sdk.Card);
        // Showing uses the load up: the ad is no longer loaded while its card is still open, which
        // is why the second Show below does nothing.
        Assert.False(ad.IsLoaded());
        Assert.Equal(0f, g.App.Clock.TimeScale);
        Assert.True(g.App.Audio.Paused);
        Assert.Equal(new[] { "N.Pause" }, log);
        ad.Show(); // shown already
        sdk.Card!.Close();
        g.Step();
        Assert.Null(sdk.Card);
        Assert.Equal(1f, g.App.Clock.TimeScale);
        Assert.False(g.App.Audio.Paused);
        Assert.Equal(new[] { "N.Pause", "N.Resume" }, log);
        Assert.Equal(new[] { "opening", "closed" }, seen);
        // The list has a single "show" entry although Show was called three times, so the calls
        // before loading and during the card leave no trace.
        Assert.Equal(new[] { "interstitial request", "interstitial loaded", "interstitial show", "interstitial opening", "interstitial closed" },
            AdEvents(g).Select(Brief));
    }

    /// <summary>
    /// Each row gives whether the card reaches its end, whether that is reported a second time, and
    /// how many rewards must follow.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0)] // closed early: no reward
    [InlineData(true, false, 1)]
    [InlineData(true, true, 1)]   // the end reported twice still pays once
    public void A_rewarded_card_earns_its_reward_only_when_it_plays_to_the_end_and_once(bool toEnd, bool twice, int rewards)
    {
        using var g = new TestGame();
        var sdk = g.App.Platform.Ads;
        sdk.Settings.LoadSeconds = 0f;
        var ad = new RewardedAd(sdk, "r");
        int earned = 0;
        ad.OnUserEarnedReward += _ => earned++;
        ad.LoadAd(Standard());
        g.Step();
        ad.Show();
        var card = sdk.Card!;
        Assert.True(card.Rewarded);
        Assert.Equal(sdk.Settings.RewardedSeconds, card.Seconds);
        if (toEnd) card.PlayedToEnd();
        if (twice) card.PlayedToEnd();
        card.Close();
        card.PlayedToEnd(); // after the close: nothing
        g.Step();
        Assert.Equal(rewards, earned);
        // The log must agree with the callback count, so a reward that is paid but not logged, or
        // the reverse, fails.
        Assert.Equal(rewards, AdEvents(g).Count(e => Brief(e) == "rewarded reward"));
    }

    /// <summary>
    /// Follows one banner through load, hide, show and destroy, checking visibility after each call
    /// and the log at the end.
    /// </summary>
    [Fact]
    public void A_banner_shows_once_loaded_until_hidden_and_a_destroyed_one_stays_away()
    {
        using var g = new TestGame();
        var sdk = g.App.Platform.Ads;
        sdk.Settings.LoadSeconds = 0f;
        var b = new BannerView(sdk, "b", AdSize.AnchoredAdaptive(640), AdPosition.Top);
        Assert.InRange(b.Size.Height, 50f, 109f);
        b.LoadAd(Standard());
        // Loading alone does not show it; the answer arrives in the next step, and the banner then
        // appears without a call to Show.
        Assert.False(b.IsShowing);
        g.Step();
        Assert.True(b.IsShowing);
        b.Hide();
        Assert.False(b.IsShowing);
        b.Show();
        Assert.True(b.IsShowing);
        b.Destroy();
        // Ignored after Destroy, and not logged either: the expected list ends with "banner
        // destroy".
        b.Show();
        Assert.False(b.IsShowing);
        Assert.Equal(new[] { "banner request", "banner loaded", "banner hide", "banner show", "banner destroy" }, AdEvents(g).Select(Brief));
    }
}
