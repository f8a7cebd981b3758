using System.Numerics;
using Fryday.Engine;
using Fryday.Game.Bowl;

namespace Fryday.Game.Bot;

/// <summary>
/// The fish selection: swipe the pager one fish on with a real swipe of the finger, and once it has come to rest
/// on that fish, press the tick.
/// </summary>
internal sealed class FishSelectionBot : SceneBot
{
    /// <summary>The fish the bot takes: the second, so that it has to swipe.</summary>
    public const int Page = 1;
    /// <summary>How far the swipe goes, in design units: past half a page, so it turns even without a flick.</summary>
    const float SwipeLength = 420f;
    const float SwipeSeconds = 0.4f;

    readonly Vector2[] swipe = new Vector2[2];
    FishSelectionScene? station;
    ScrollSnap? pager;
    Node? select;

    public FishSelectionBot() : base(FishSelectionScene.SceneName) { }

    protected internal override void Begin(App app)
    {
        station = Controller<FishSelectionScene>(app);
        pager = station?.scroll;
        select = app.Scenes.Find("Canvas")?.FindPath("Select");
    }

    protected internal override void Think(App app, GesturePlayer hand)
    {
        if (pager == null || select == null || pager.IsMoving) return;
        if (pager.Page < Page)
        {
            // Right to left through the middle of the pager, as a thumb turns a page.
            var c = app.Camera.ScreenCentreOf(pager.Node);
            float half = BotSight.Pixels(app, SwipeLength / 2f);
            swipe[0] = c + new Vector2(half, 0);
            swipe[1] = c - new Vector2(half, 0);
            hand.Trace(swipe, SwipeSeconds, over: pager.Node);
            return;
        }
        if (BotSight.IsSettled(app, select)) hand.Tap(select);
    }
}
