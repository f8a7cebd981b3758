using System.Numerics;
using Fryday.Engine;
using Fryday.Engine.Tweens;

namespace Fryday.Game.Kit;

/// <summary>
/// The station's tutorial hand. The help node moves and scales; its first child, the hand image, is shown and
/// hidden. Three modes each repeat by themselves until <see cref="StopHelp"/>: the move help (the hand glides
/// from an item to its target and presses), the blink help (it blinks where the help node stands) and the
/// back-and-forth help (it rubs to and fro). Show requests do not stop a running mode, so controllers call
/// <see cref="StopHelp"/> before switching. Nothing is shown while something stands over the game (a dialog, the
/// photo, an ad, a lost focus): a mode running then is put away and comes back <see cref="ResumeDelay"/> after.
/// Besides, once the HUD's next button has waited <see cref="NextButtonIdleSeconds"/> untouched with nothing over
/// the game, the hand blinks over it by itself, until it is pressed, hidden, covered or the scene goes. And an
/// item lifted by a tap waits for a second tap: if the child hesitates (<see cref="tapHintDelay"/>) with no hint
/// running, the hand blinks where the last move help ends, the item's target, until the next press. Every
/// member is for the main thread.
/// </summary>
public sealed class Help : Behaviour
{
    /// <summary>The hand's glide speed, in world units per second.</summary>
    public const float GlideSpeed = 5f;

    /// <summary>How long the next button may wait for a press before the hand points at it.</summary>
    public const float NextButtonIdleSeconds = 5f;

    /// <summary>How long after the game is uncovered a hint put away comes back.</summary>
    public const float ResumeDelay = 1f;

    enum Mode { None, Move, Blink, BackNForth }

    /// <summary>True from a show request until <see cref="StopHelp"/>.</summary>
    public bool isShowingHelp;

    /// <summary>Where the fingertip rests on the next button, from its centre, in world units: low on its left,
    /// so that the hand, which hangs down and right of its fingertip, stays on screen by the right edge.</summary>
    public Vector3 nextButtonPoint = new(-0.35f, -0.3f, 0f);

    /// <summary>How long an item lifted by a tap waits before the hand shows where to tap: the stations' usual
    /// hesitation, as after a drop.</summary>
    public float tapHintDelay = 1f;

    Node? helpHand;
    bool hasMoveHelp;
    // The item waiting, lifted by a tap, for its second tap, and whether the hand is blinking over its target.
    Item? tapLifted;
    bool tapHinting;
    Vector3 helpStartPos, helpEndPos;
    bool isLocal;
    Vector3 position;
    float t;
    bool canShowHelp;
    int animID;
    SettingsButton? hud;
    float nextUpFor;
    bool pointingAtNext;
    // The mode last asked for, and the one put away while the game is covered.
    Mode mode, suspendedMode;
    // Where the running back-and-forth cycle set out from, to start again there.
    Vector3 backNForthFrom;
    bool backNForthRunning;

    // Made once, so a repeating mode allocates no delegate per cycle.
    readonly Action showHand, hideHand, moveStep, backNForthDone, backNForthRest, nextPressed;
    readonly Action<Fryday.Engine.Input.PointerEvent> anyPress, anyRelease;

    public Help()
    {
        showHand = () => helpHand?.SetActive(true);
        hideHand = () => helpHand?.SetActive(false);
        moveStep = ShowHelp;
        backNForthRest = () =>
        {
            helpHand?.SetActive(false);
            Invoke(nameof(ShowBackNForthHelp), 2f);
        };
        backNForthDone = () => App.Tweens.DelayedCall(Node, 0.4f, backNForthRest);
        nextPressed = StopPointingAtNext;
        anyPress = AnyPress;
        anyRelease = AnyRelease;
    }

    /// <summary>The hand image, the help node's first child; null if the node has none.</summary>
    public Node? HelpHand => helpHand;

    protected override void Awake()
    {
        if (Node.ChildCount == 0)
        {
            App.Log.Error($"{Node.Path}: the help node has no child to use as its hand, so it shows nothing");
            return;
        }
        helpHand = Node.GetChild(0);
        helpHand.SetActive(false);
    }

    protected override void Start()
    {
        hud = App.Scenes.FindObjectOfType<SettingsButton>();
        if (hud != null) Subscribe(hud.additionalEventOnNextClick, nextPressed);
        Subscribe(App.Input.Pressed, anyPress);
        Subscribe(App.Input.Released, anyRelease);
    }

    // ---- the second tap's hint ----

    // Any press ends the wait and the blinking: the child is doing something.
    void AnyPress(Fryday.Engine.Input.PointerEvent e)
    {
        CancelInvoke(nameof(ShowTapHint));
        if (tapHinting) StopHelp();
    }

    // Heard after the item's own release: a tap that lifted an item, or any later tap that left it waiting
    // (one on the HUD, say), starts the hesitation over.
    void AnyRelease(Fryday.Engine.Input.PointerEvent e)
    {
        if (e.PointerPress?.GetComponent<Item>() is { IsTapLifted: true } lifted) tapLifted = lifted;
        if (!WaitingForSecondTap() || isShowingHelp || !hasMoveHelp) return;
        Invoke(nameof(ShowTapHint), tapHintDelay);
    }

    bool WaitingForSecondTap() =>
        tapLifted is { Node.IsDestroyed: false, IsTapLifted: true, IsCarrying: false, IsActiveAndEnabled: true };

    // The station may have shown a hint of its own meanwhile; that one stands.
    void ShowTapHint()
    {
        if (!WaitingForSecondTap() || isShowingHelp) return;
        if (isLocal) Node.LocalPosition = helpEndPos;
        else Node.Position = helpEndPos;
        ShowBlinkHelp(0f);
        tapHinting = true;
    }

    // Nothing shows over a dialog's or the photo's place under them; and the next button's own hint, counted on
    // game time only while nothing covers the game, so that the wait starts over after a dialog.
    protected override void Update()
    {
        if (App.Pause.Reasons != PauseReason.None)
        {
            if (isShowingHelp) Suspend();
            nextUpFor = 0f;
            return;
        }
        if (suspendedMode != Mode.None) Resume();
        if (tapHinting && !WaitingForSecondTap()) StopHelp();
        var next = hud?.nextButton;
        if (next == null || next.IsDestroyed || !next.ActiveInHierarchy)
        {
            nextUpFor = 0f;
            if (pointingAtNext) StopHelp();
            return;
        }
        nextUpFor += App.Clock.DeltaTime;
        if (nextUpFor < NextButtonIdleSeconds) return;
        if (!pointingAtNext)
        {
            StopHelp();
            Node.Position = next.Position + nextButtonPoint;
            isShowingHelp = pointingAtNext = true;
            nextUpFor = NextButtonIdleSeconds;
        }
        // The blink help's rhythm (shown at 0.1 and 0.5 s for 0.2 s, every 3 s), kept by this frame hook
        // rather than by a sequence, as it may run for as long as the child waits.
        float phase = (nextUpFor - NextButtonIdleSeconds) % 3f;
        helpHand?.SetActive(phase is >= 0.1f and < 0.3f or >= 0.5f and < 0.7f);
    }

    // Puts the running mode away with its positions; a rub goes back to where its cycle set out.
    void Suspend()
    {
        var m = pointingAtNext ? Mode.None : mode;
        bool rubbing = backNForthRunning, tap = tapHinting;
        Halt();
        suspendedMode = m;
        tapHinting = tap; // still the second tap's hint when it comes back
        if (m == Mode.BackNForth && rubbing) Node.LocalPosition = backNForthFrom;
    }

    void Resume()
    {
        var m = suspendedMode;
        suspendedMode = Mode.None;
        switch (m)
        {
            case Mode.Move: ShowHelp(ResumeDelay); break;
            case Mode.Blink: ShowBlinkHelp(ResumeDelay); break;
            case Mode.BackNForth: ShowBackNForthHelp(position, ResumeDelay, t); break;
        }
    }

    void StopPointingAtNext()
    {
        if (pointingAtNext) StopHelp();
    }

    // ---- show requests (any time, from the station's controller) ----

    /// <summary>Brings back the last move help, with its positions and mode, after <paramref name="delay"/> s.</summary>
    public void ShowHelp(float delay)
    {
        isShowingHelp = canShowHelp = true;
        mode = Mode.Move;
        Invoke(nameof(ShowHelp), delay);
    }

    /// <summary>Shows the move help from <paramref name="startPos"/> to <paramref name="endPos"/> after <paramref name="delay"/> s,
    /// in the help node's parent space when <paramref name="isLocal"/>, else in world space.</summary>
    public void ShowHelp(Vector3 startPos, Vector3 endPos, float delay, bool isLocal)
    {
        isShowingHelp = canShowHelp = true;
        mode = Mode.Move;
        hasMoveHelp = true;
        helpStartPos = startPos;
        helpEndPos = endPos;
        this.isLocal = isLocal;
        Invoke(nameof(ShowHelp), delay);
    }

    /// <summary>The move help between two world positions.</summary>
    public void ShowHelp(Vector3 startPos, Vector3 endPos, float delay) => ShowHelp(startPos, endPos, delay, false);

    /// <summary>The move help from one node to another, each position shifted by its offset, after 1 s.</summary>
    public void ShowHelp(Node from, Node to, Vector3 fromOffset, Vector3 toOffset) =>
        ShowHelp(from.Position + fromOffset, to.Position + toOffset, 1.0f, false);

    /// <summary>Blinks the hand where the help node stands, after <paramref name="delay"/> s; place the node first.</summary>
    public void ShowBlinkHelp(float delay)
    {
        isShowingHelp = canShowHelp = true;
        mode = Mode.Blink;
        Invoke(nameof(ShowBlinkHelp), delay);
    }

    /// <summary>Rubs the hand from where the help node stands to the local position <paramref name="pos"/> and back,
    /// each leg taking <paramref name="tweenTime"/> s, starting after <paramref name="delay"/> s.</summary>
    public void ShowBackNForthHelp(Vector3 pos, float delay, float tweenTime)
    {
        isShowingHelp = canShowHelp = true;
        mode = Mode.BackNForth;
        t = tweenTime;
        position = pos;
        Invoke(nameof(ShowBackNForthHelp), delay);
    }

    /// <summary>Stops every mode at once and hides the hand; the help node stays where it is, at scale 1.</summary>
    public void StopHelp()
    {
        suspendedMode = Mode.None;
        Halt();
    }

    void Halt()
    {
        mode = Mode.None;
        backNForthRunning = false;
        canShowHelp = false;
        var tw = App.Tweens;
        tw.Cancel(animID);
        if (helpHand != null) tw.Cancel(helpHand);
        tw.Cancel(Node);
        CancelInvoke(nameof(ShowHelp));
        CancelInvoke(nameof(ShowBlinkHelp));
        CancelInvoke(nameof(ShowBackNForthHelp));
        helpHand?.SetActive(false);
        Node.LocalScale = Vector3.One;
        isShowingHelp = false;
        pointingAtNext = false;
        tapHinting = false;
        nextUpFor = 0f;
    }

    // ---- the modes, run by name after their delays ----

    void ShowHelp()
    {
        if (!canShowHelp || helpHand == null) return;
        var n = Node;
        if (isLocal) n.LocalPosition = helpStartPos;
        else n.Position = helpStartPos;
        n.LocalScale = new Vector3(1.2f); // the pop-in's first size, already in this frame
        helpHand.SetActive(true);

        // The glide is timed by the distance on screen, whichever space the positions are in.
        var endWorld = isLocal && n.Parent != null ? n.Parent.LocalToWorld(helpEndPos) : helpEndPos;
        float m = Vector3.Distance(n.Position, endWorld) / GlideSpeed;

        var tw = App.Tweens;
        var s = tw.Sequence(n)
            .Append(tw.Scale(n, Vector3.One, 0.25f).SetFrom(new Vector3(1.2f)).SetEase(Ease.InBack))
            .Append(0.15f)
            .Append(isLocal ? tw.MoveLocal(n, helpEndPos, m) : tw.Move(n, helpEndPos, m))
            .Append(tw.Scale(n, new Vector3(0.8f), 0.3f).SetEase(Ease.OutBounce))
            .Append(0.4f)
            .Append(hideHand)
            .Append(m + 1.5f)
            .Append(moveStep);
        animID = s.Id;
    }

    void ShowBlinkHelp()
    {
        if (!canShowHelp || helpHand == null) return;
        var s = App.Tweens.Sequence(Node)
            .Append(0.1f).Append(showHand)
            .Append(0.2f).Append(hideHand)
            .Append(0.2f).Append(showHand)
            .Append(0.2f).Append(hideHand);
        animID = s.Id;
        Invoke(nameof(ShowBlinkHelp), 3f);
    }

    void ShowBackNForthHelp()
    {
        if (!canShowHelp || helpHand == null) return;
        backNForthFrom = Node.LocalPosition;
        backNForthRunning = true;
        helpHand.SetActive(true);
        App.Tweens.MoveLocal(Node, position, t).SetLoopPingPong(2).SetOnComplete(backNForthDone);
    }
}
