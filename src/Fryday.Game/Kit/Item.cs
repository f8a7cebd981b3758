using System.Numerics;
using Fryday.Engine;
using Fryday.Engine.Input;
using Fryday.Engine.Physics;
using Fryday.Engine.Tweens;

namespace Fryday.Game.Kit;

/// <summary>
/// A draggable ingredient, tool or food of a station. While held it follows the finger, wears its held look
/// and reports contacts with the nodes named in <see cref="itemsToInteractWith"/>; on release it goes home.
/// It decides nothing: it tells the station's controller (the node "SceneManager") what happens to it by the
/// messages "SetSelectedItem", "ItemReleased", "ItemOnTriggerEnter" and "ItemOnTriggerExit", and the controller
/// answers through the public operations below. While idle it may play an attention animation.
/// For hands that cannot drag yet, a tap lifts the item and leaves it lifted; a tap where the item would touch one
/// of its targets glides it there, and it then acts as if a finger had dragged it there and let go; a tap anywhere
/// else, or on the item again, puts it back as a release does. The config setting "tapToMove": "off" turns taps off.
/// Every member is for the main thread: hooks, controller handlers, tween and delayed-call callbacks.
/// </summary>
public sealed class Item : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler, ITapCarried
{
    /// <summary>The attention animation an idle item plays.</summary>
    public enum AnimationType { Scale = 0, Bounce = 1, Wave = 2, None = 3 }

    public const string SetSelectedItemMessage = "SetSelectedItem";
    public const string ItemReleasedMessage = "ItemReleased";
    public const string ItemOnTriggerEnterMessage = "ItemOnTriggerEnter";
    public const string ItemOnTriggerExitMessage = "ItemOnTriggerExit";

    /// <summary>Nothing is ever dragged into the top 22 % of the screen, where the HUD sits.</summary>
    public const float TopLimit = 0.78f;

    /// <summary>The config key that turns tap-to-move off for the whole game ("off"); on unless it says so.</summary>
    public const string TapToMoveKey = "tapToMove";
    /// <summary>How long a tapped item takes to glide to where it was sent.</summary>
    public const float GlideSeconds = 0.3f;
    /// <summary>How far (design units) an item lifted by a tap rises, so the child sees it is in hand.</summary>
    public const float TapRise = 20f;
    /// <summary>Where the shadow of an item lifted by a tap falls, from where the item rested (design units).</summary>
    public static readonly Vector2 LiftShadowOffset = new(5f, -8f);
    /// <summary>The name of that shadow, a sibling drawn just behind the lifted item.</summary>
    public const string LiftShadowName = "Lift Shadow";
    /// <summary>A held item is drawn just after the root's child of this name (in front of the scene, behind the HUD).</summary>
    public const string LiftSpaceName = "Lift Space";

    // Fields set with the scene; the controller may read and write them at any time.

    /// <summary>Names of the nodes whose contacts are reported (exact, case-sensitive).</summary>
    public List<string> itemsToInteractWith = new();
    /// <summary>Added to the local position at every drag step.</summary>
    public Vector3 holdPositionOffset;
    /// <summary>Local rotation while held, when <see cref="useDefaultRotation"/> is false.</summary>
    public Vector3 holdRotation;
    public bool useDefaultRotation = true;
    /// <summary>Local scale while held, when <see cref="useDefaultScale"/> is false (else the rest scale).</summary>
    public Vector3 holdScale = Vector3.One;
    public bool useDefaultScale = true;
    /// <summary>The look while held, when set.</summary>
    public Sprite? holdSprite;
    /// <summary>Home: the anchored position in the home parent (z 0), taken on wake.</summary>
    public Vector3 startPosition;
    /// <summary>Rest rotation and scale, taken on wake.</summary>
    public Vector3 startRotation;
    public Vector3 startScale;
    /// <summary>The rest sprite, taken on wake.</summary>
    public Sprite? origionalSprite;
    /// <summary>The item reacts to press, drag and release.</summary>
    public bool canDrag = true;
    /// <summary>The attention animation runs while the item is idle.</summary>
    public bool canAnimate;
    public AnimationType animType = AnimationType.Scale;
    /// <summary>A tap lifts the item and a second tap carries it; off for an item whose use is a stroke.</summary>
    public bool tapToMove = true;
    /// <summary>
    /// After a tap has carried it onto a target that left it in hand, it stays lifted to be carried on (a spatula
    /// that has taken the fish goes on to the plate); otherwise it is let go there, as a drop would be.
    /// </summary>
    public bool carryOnAfterTap;

    Node? startParent;
    int siblingIndex;
    Rigidbody2D? rigidBody;
    Node? shadow;

    /// <summary>True from a press that lifts the item until its release or until dragging is switched off.</summary>
    public bool isHoldingItem;

    bool canResetPosOnPointerUp = true;
    Node? sceneManager;
    Image? image;
    Image? frontImage;

    // Taps: lifted by a tap and waiting for the next; the finger that is down went down here (while locked);
    // gliding to a tapped target, or waiting a frame there for its contacts; a listed target touched meanwhile.
    bool tapLifted, pressedHere, pressedLocked, carrying, touchedTarget;
    TweenHandle glide, rise;
    int letGoIn; // frames until the let-go after a carry
    Node? liftShadow;
    bool letGoAfterReset;

    // A station may destroy the shadow or the front image while the item lives on (the dip-mixing station
    // strips the spatula): from then on the item behaves as one without it.
    Node? Shadow => shadow is { IsDestroyed: false } ? shadow : null;
    Image? FrontImage => frontImage is { Node.IsDestroyed: false } ? frontImage : null;

    // The running attention cycle: its sequences, when it began and the pose it began from, so a cycle
    // cut short by a new one or by a press leaves nothing shifted behind.
    const float FirstMove = 1.0f; // no cycle changes anything before this
    readonly int[] cycle = new int[3];
    AnimationType cycleType;
    double cycleStart;
    Vector3 cycleScale, cycleShadowPos, cycleShadowScale;
    float cycleY, cycleRotZ;
    bool cycleShadowActive;

    // Made once: sequence callbacks would otherwise allocate a delegate each cycle.
    readonly Action hideShadow, showShadow, glided;

    public Item()
    {
        hideShadow = HideShadow;
        showShadow = ShowShadow;
        glided = Glided;
    }

    /// <summary>Lifted by a tap: it waits, held, for the tap that sends it somewhere.</summary>
    public bool IsTapLifted => tapLifted;

    /// <summary>On its way to a tapped target, until it has been let go there.</summary>
    public bool IsCarrying => carrying;

    /// <summary>Whether a tap lifts this item in this game (its own flag and the config setting).</summary>
    public bool TapsMove => tapToMove && IsTapToMoveOn(App);

    /// <summary>The game's tap-to-move setting: on unless the config says "off".</summary>
    public static bool IsTapToMoveOn(App app) =>
        !string.Equals(app.Config.Get(TapToMoveKey, "on"), "off", StringComparison.OrdinalIgnoreCase);

    /// <summary>The home parent, taken at each press or set by <see cref="ResetParent(Node, int)"/>.</summary>
    public Node? StartParent => startParent;

    /// <summary>Whether a release returns the item to <see cref="startPosition"/>.</summary>
    public bool CanResetPosOnPointerUp => canResetPosOnPointerUp;

    protected override void Awake()
    {
        sceneManager = Find("SceneManager");
        if (sceneManager == null)
            App.Log.Error($"{Node.Path}: this item found no node \"SceneManager\" in the scene, so no controller hears it");
        shadow = Node.FindChild("Shadow");
        image = Node.GetComponent<Image>();
        frontImage = shadow != null ? Node.FindChild("Image")?.GetComponent<Image>() : null;

        var anchored = Node.Rect?.AnchoredPosition ?? new Vector2(Node.LocalPosition.X, Node.LocalPosition.Y);
        startPosition = new Vector3(anchored, 0);
        startRotation = Node.LocalEulerAngles;
        startScale = Node.LocalScale;
        origionalSprite = image?.Sprite;

        if (canAnimate && canDrag) Animate();
        Subscribe(App.Input.Pressed, AnyPress);
        Subscribe(App.Input.Released, AnyRelease);
    }

    // ---- the finger ----

    /// <summary>A finger goes down on the item: it lifts with its held look and tells the controller.</summary>
    public void OnPointerDown(PointerEvent e)
    {
        pressedHere = true;
        pressedLocked = !canDrag;
        if (!canDrag) return;
        if (tapLifted)
        {
            // Already lifted: a drag carries it on from here, a tap puts it back.
            rise.Cancel();
            StopCarry();
            HideLiftShadow();
            AddBody();
            return;
        }
        Lift();
    }

    void Lift()
    {
        isHoldingItem = true;

        startParent = Node.Parent;
        siblingIndex = Node.SiblingIndex;
        var root = Node.Parent;
        while (root?.Parent != null) root = root.Parent;
        if (root != null)
        {
            Node.SetParent(root, true);
            // In front of the scene but behind the HUD, the dialogs and the photo view; without a lift space,
            // only the root's last child stays in front.
            var space = root.FindChild(LiftSpaceName);
            Node.SiblingIndex = space != null && space != Node ? space.SiblingIndex + 1 : root.ChildCount - 2;
        }

        if (!useDefaultRotation) Node.LocalEulerAngles = holdRotation;
        Node.LocalScale = useDefaultScale ? startScale : holdScale;
        if (holdSprite != null) ShowSprite(holdSprite);

        AddBody();

        if (Shadow is { } sh)
        {
            App.Tweens.Cancel(sh);
            sh.SetActive(false);
        }

        Send(SetSelectedItemMessage, this);
        StopAttention();
    }

    /// <summary>Each drag step: the item's pivot goes under the finger, shifted by <see cref="holdPositionOffset"/>.</summary>
    public void OnDrag(PointerEvent e)
    {
        if (!canDrag || !isHoldingItem) return;
        MoveUnder(e.Position);
    }

    void MoveUnder(Vector2 p)
    {
        float top = TopLimit * App.Camera.PixelHeight;
        if (p.Y > top) p.Y = top;
        var w = App.Camera.ScreenToWorldPoint(new Vector3(p.X, p.Y, 100f));
        // The item keeps its own depth; only x and y follow the finger.
        Node.Position = new Vector3(w.X, w.Y, Node.Position.Z);
        Node.LocalPosition += holdPositionOffset;
    }

    /// <summary>
    /// The finger lifts: the body goes, and a still draggable item goes home and tells the controller; after a
    /// tap that lifted it, it stays lifted instead.
    /// </summary>
    public void OnPointerUp(PointerEvent e)
    {
        pressedHere = pressedLocked = false;
        RemoveBody();
        if (!canDrag || !isHoldingItem)
        {
            tapLifted = false;
            return;
        }
        if (!tapLifted && !e.Dragging && !e.Cancelled && TapsMove)
        {
            tapLifted = true;
            ShowLiftShadow();
            rise = App.Tweens.MoveLocalYBy(Node, TapRise, 0.12f).SetEase(Ease.OutQuad);
            return;
        }
        Release();
    }

    void Release()
    {
        isHoldingItem = false;
        tapLifted = false;
        rise.Cancel();
        HideLiftShadow();

        if (startParent != null && !startParent.IsDestroyed) Node.SetParent(startParent, true);
        if (canResetPosOnPointerUp) SetAnchored(startPosition);
        Node.LocalEulerAngles = startRotation;
        Node.LocalScale = startScale;
        Node.SiblingIndex = siblingIndex;
        Shadow?.SetActive(true);
        ResetSprite();

        Send(ItemReleasedMessage, this);
        if (canAnimate) Animate();
    }

    protected override void OnTriggerEnter2D(Node other)
    {
        if (!itemsToInteractWith.Contains(other.Name)) return;
        if (carrying) touchedTarget = true;
        Send(ItemOnTriggerEnterMessage, other);
    }

    // ---- taps ----

    // A press elsewhere: one on another draggable item puts this lifted one back first, so the controller
    // hears this one let go before the other is picked up.
    void AnyPress(PointerEvent e)
    {
        if (!tapLifted || !IsActiveAndEnabled || e.PointerPress == null || e.PointerPress == Node) return;
        if (e.PointerPress.GetComponent<Item>() is not { canDrag: true } other || other == this) return;
        if (RootOf(e.PointerPress) != RootOf(Node)) return;
        StopCarry();
        Release();
    }

    // A tap elsewhere: towards a target the item glides there, anywhere else it goes back. Taps on a dialog or
    // an overlay (another root) leave it waiting; the item's own taps are its pointer hooks' business.
    void AnyRelease(PointerEvent e)
    {
        if (!tapLifted || !IsActiveAndEnabled || carrying || e.PointerPress == Node || e.Dragging || e.Cancelled) return;
        if (e.Hit != null && RootOf(e.Hit) != RootOf(Node)) return;
        if (!canDrag || !isHoldingItem)
        {
            tapLifted = false;
            return;
        }
        CarryTo(e.Position);
    }

    void CarryTo(Vector2 screen)
    {
        // Where a drag to this point would have put the item, and whether it would meet a target there.
        rise.Cancel();
        var from = Node.LocalPosition;
        MoveUnder(screen);
        var to = Node.LocalPosition;
        bool towardsTarget = OverlapsTarget();
        Node.LocalPosition = from;
        if (!towardsTarget)
        {
            Release();
            return;
        }
        carrying = true;
        touchedTarget = false;
        glide = App.Tweens.MoveLocal(Node, to, GlideSeconds).SetEase(Ease.OutQuad).SetOnComplete(glided);
        // The item comes down onto its shadow as it lands.
        if (liftShadow is { IsDestroyed: false } sh)
            App.Tweens.MoveLocal(sh, to + new Vector3(LiftShadowOffset * 0.3f, 0), GlideSeconds).SetEase(Ease.OutQuad);
    }

    // Arrived: the body goes on as a finger's press would have put it. The contacts of this spot are reported in
    // the next frame, and the let-go comes in the one after, as a finger lifts after the controller has answered
    // (an item it destroyed is gone by then and hears nothing).
    void Glided()
    {
        HideLiftShadow();
        AddBody();
        letGoIn = 2;
    }

    protected override void Update()
    {
        // Something came over the game (a dialog, the photo, a lost focus): no finger holds an item lifted by a
        // tap, so it goes home as a drop would rather than float under the cover and wait for a tap it cannot get.
        if (tapLifted && !carrying && !pressedHere && App.Pause.Reasons != PauseReason.None && canDrag && isHoldingItem)
            Release();
        if (letGoIn > 0 && --letGoIn == 0) LetGoAfterCarry();
        if (letGoAfterReset)
        {
            letGoAfterReset = false;
            if (canDrag && isHoldingItem && !pressedHere) Release();
        }
    }

    // Hidden on the way or before the let-go (the fries' plate goes into the fryer): the carry ends there.
    protected override void OnDisable()
    {
        HideLiftShadow();
        if (!carrying) return;
        StopCarry();
        RemoveBody();
    }

    void LetGoAfterCarry()
    {
        carrying = false;
        RemoveBody();
        if (!canDrag || !isHoldingItem)
        {
            tapLifted = false; // the controller took it
            return;
        }
        if (!(touchedTarget && carryOnAfterTap)) Release();
        else ShowLiftShadow(); // still in hand, to be carried on
    }

    void StopCarry()
    {
        if (!carrying) return;
        carrying = false;
        glide.Cancel();
        letGoIn = 0;
    }

    // A press made while the item was locked becomes a lift once the controller lets it go, if the finger is
    // still down on it: a finger that held on from the scene's first moment grabs the knife when it is offered.
    void PressAgain()
    {
        if (!pressedHere || !pressedLocked || !canDrag || isHoldingItem || !App.Input.IsDown) return;
        pressedLocked = false;
        Lift();
    }

    bool OverlapsTarget()
    {
        var root = RootOf(Node);
        if (!WorldBox(Node, out var box)) return false;
        return AnyTargetIn(root, box);
    }

    bool AnyTargetIn(Node n, RectF box)
    {
        if (!n.ActiveInHierarchy || n.IsDestroyed) return false;
        if (n != Node && itemsToInteractWith.Contains(n.Name) && WorldBox(n, out var t) && Overlap(box, t)) return true;
        for (int i = 0; i < n.ChildCount; i++)
            if (AnyTargetIn(n.GetChild(i), box)) return true;
        return false;
    }

    static bool Overlap(RectF a, RectF b) =>
        a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;

    // A node's rectangle as a box in world x and y; one flattened to nothing (a line not yet shown) has none.
    static bool WorldBox(Node n, out RectF box)
    {
        box = default;
        if (n.Rect == null) return false;
        Span<Vector3> c = stackalloc Vector3[4];
        n.Rect.GetWorldCorners(c);
        float x0 = c[0].X, x1 = c[0].X, y0 = c[0].Y, y1 = c[0].Y;
        for (int i = 1; i < 4; i++)
        {
            x0 = MathF.Min(x0, c[i].X); x1 = MathF.Max(x1, c[i].X);
            y0 = MathF.Min(y0, c[i].Y); y1 = MathF.Max(y1, c[i].Y);
        }
        box = new RectF(x0, y0, x1 - x0, y1 - y0);
        return box.W > 0 && box.H > 0;
    }

    static Node RootOf(Node n)
    {
        while (n.Parent != null) n = n.Parent;
        return n;
    }

    protected override void OnTriggerExit2D(Node other)
    {
        if (itemsToInteractWith.Contains(other.Name)) Send(ItemOnTriggerExitMessage, other);
    }

    // ---- operations for the controller ----

    /// <summary>
    /// Switches dragging on or off. Switching it off while the item is held leaves it where it is, with its
    /// held look, and its release then sends nothing. A change restarts or ends the attention repeat.
    /// </summary>
    public void EnableDrag(bool flag)
    {
        if (flag == canDrag) return;
        isHoldingItem = false;
        canDrag = flag;
        tapLifted = false;
        HideLiftShadow();
        // Switched off on the way to a target: it stops where it is. Once arrived, its let-go still comes.
        if (!flag && carrying && glide.IsAlive) StopCarry();
        if (flag && pressedLocked) Invoke(nameof(PressAgain), 0f);
        if (canAnimate && flag) Animate();
        else CancelInvoke(nameof(Animate));
    }

    /// <summary>Starts a cycle of the attention animation now (also on a locked item), or ends its repeat.</summary>
    public void DoAnimate(bool flag)
    {
        canAnimate = flag;
        if (flag) Animate();
        else CancelInvoke(nameof(Animate));
    }

    /// <summary>Sets whether a release returns the item to <see cref="startPosition"/> (true by default).</summary>
    public void SetResetPosOnPointerUp(bool flag) => canResetPosOnPointerUp = flag;

    /// <summary>Puts the item back home with its rest look; leaves dragging, holding and running tweens alone.</summary>
    public void Reset()
    {
        StopCarry();
        rise.Cancel();
        HideLiftShadow();
        // No finger holds an item lifted by a tap, so none will let it go: it is let go in the next frame, as a
        // finger's release would follow, unless the controller switches it off first.
        if (tapLifted && !pressedHere)
        {
            tapLifted = false;
            letGoAfterReset = true;
        }
        RemoveBody();
        ResetParent();
        SetAnchored(startPosition);
        Node.LocalEulerAngles = startRotation;
        Node.LocalScale = startScale;
        Shadow?.SetActive(true);
        ResetSprite();
    }

    /// <summary>The item's current place becomes its home.</summary>
    public void ResetStartPosition()
    {
        var a = Node.Rect?.AnchoredPosition ?? new Vector2(Node.LocalPosition.X, Node.LocalPosition.Y);
        startPosition = new Vector3(a, 0);
    }

    /// <summary>Back to the rest sprite, at its native size.</summary>
    public void ResetSprite()
    {
        if (origionalSprite != null) ShowSprite(origionalSprite);
    }

    /// <summary>Puts the item under its home parent (world position kept) at its home sibling index.</summary>
    public void ResetParent()
    {
        if (startParent == null || startParent.IsDestroyed) return;
        Node.SetParent(startParent, true);
        Node.SiblingIndex = siblingIndex;
    }

    /// <summary>Sets the home parent and sibling index without moving the item; the next release or Reset uses them.</summary>
    public void ResetParent(Node parent, int siblingIndex)
    {
        startParent = parent;
        this.siblingIndex = siblingIndex;
    }

    /// <summary>The image's current sprite becomes the rest sprite.</summary>
    public void ResetOriginalSprite() => origionalSprite = image?.Sprite;

    // ---- attention animation ----

    // A cycle; it repeats itself by name, so CancelInvoke("Animate") ends the chain.
    void Animate()
    {
        if (animType == AnimationType.None) return;
        // One chain at a time: a second start would run two cycles on the same values.
        CancelInvoke(nameof(Animate));
        if (CycleRunning())
        {
            bool moved = CycleHasMoved();
            StopCycle();
            if (moved) RestoreCyclePose(true);
        }

        var n = Node;
        var tw = App.Tweens;
        cycleType = animType;
        cycleStart = App.Clock.Time;
        cycleScale = n.LocalScale;
        cycleY = n.LocalPosition.Y;
        cycleRotZ = n.LocalEulerAngles.Z;
        var shadowNow = Shadow;
        if (shadowNow != null)
        {
            cycleShadowPos = shadowNow.LocalPosition;
            cycleShadowScale = shadowNow.LocalScale;
            cycleShadowActive = shadowNow.ActiveSelf;
        }

        float a = cycleScale.X, y0 = cycleY;
        float repeat;
        switch (animType)
        {
            case AnimationType.Scale:
            {
                var s = tw.Sequence(n).Append(FirstMove);
                Squash(s, a);
                cycle[0] = s.Id;
                repeat = 2.0f;
                break;
            }
            case AnimationType.Bounce:
            {
                var s = tw.Sequence(n).Append(FirstMove);
                Squash(s, a);
                Squash(s, a);
                cycle[0] = s.Id;

                var hop = tw.Sequence(n).Append(1.1f);
                ShadowMove(hop, -40f);
                hop.Append(tw.MoveLocalY(n, y0 + 50f, 0.15f)).Append(0.1f);
                ShadowMove(hop, 40f);
                hop.Append(tw.MoveLocalY(n, y0, 0.15f)).Append(0.2f);
                cycle[1] = hop.Id;

                // The shadow's scale runs beside its moves: down with the first, up with the second.
                if (shadowNow != null)
                {
                    var ss = tw.Sequence(shadowNow).Append(1.1f)
                        .Append(tw.Scale(shadowNow, new Vector3(0.8f, 0.8f, 0), 0.15f))
                        .Append(0.25f)
                        .Append(tw.Scale(shadowNow, new Vector3(1f, 1f, 0), 0.1f));
                    cycle[2] = ss.Id;
                }
                repeat = 2.0f;
                break;
            }
            default: // Wave
            {
                var s = tw.Sequence(n).Append(FirstMove);
                Squash(s, a);
                s.Append(1.2f);
                Squash(s, a);
                cycle[0] = s.Id;

                cycle[1] = tw.Sequence(n).Append(1.1f)
                    .Append(hideShadow)
                    .Append(tw.MoveLocalY(n, y0 + 40f, 0.1f))
                    .Append(1.6f)
                    .Append(tw.MoveLocalY(n, y0, 0.1f))
                    .Append(showShadow).Id;

                var r = tw.Sequence(n).Append(1.375f);
                for (int i = 0; i < 8; i++)
                    r.Append(tw.RotateZ(n, (i & 1) == 1 ? 0f : (i & 2) == 0 ? 15f : -15f, 0.15f));
                cycle[2] = r.Id;
                repeat = 4.1f;
                break;
            }
        }
        Invoke(nameof(Animate), repeat);
    }

    // A squash pair, then back to square after a short rest. Scale targets are flat (z 0).
    void Squash(TweenSequence s, float a)
    {
        var tw = App.Tweens;
        var n = Node;
        float b = a + 0.1f, c = a - 0.1f;
        s.Append(tw.Scale(n, new Vector3(b, c, 0), 0.125f))
         .Append(tw.Scale(n, new Vector3(c, b, 0), 0.125f))
         .Append(0.1f)
         .Append(tw.Scale(n, new Vector3(a, a, 0), 0.15f));
    }

    // The shadow's share of a hop takes its time even without a shadow, so the item hops after its squash.
    void ShadowMove(TweenSequence s, float dy)
    {
        if (Shadow is { } sh) s.Append(App.Tweens.MoveLocalYBy(sh, dy, 0.15f));
        else s.Append(0.15f);
    }

    void HideShadow() => Shadow?.SetActive(false);
    void ShowShadow() => Shadow?.SetActive(true);

    bool CycleRunning()
    {
        var tw = App.Tweens;
        for (int i = 0; i < cycle.Length; i++)
            if (cycle[i] != 0 && tw.IsTweening(cycle[i])) return true;
        return false;
    }

    void StopCycle()
    {
        for (int i = 0; i < cycle.Length; i++)
        {
            if (cycle[i] != 0) App.Tweens.Cancel(cycle[i]);
            cycle[i] = 0;
        }
    }

    bool CycleHasMoved() => App.Clock.Time - cycleStart >= FirstMove;

    // Undoes what the cut cycle's type animates, and nothing else, so the controller's own changes stay.
    void RestoreCyclePose(bool item)
    {
        if (item)
        {
            Node.LocalScale = cycleScale;
            if (cycleType != AnimationType.Scale) Node.LocalPosition = Node.LocalPosition with { Y = cycleY };
            if (cycleType == AnimationType.Wave) Node.LocalEulerAngles = Node.LocalEulerAngles with { Z = cycleRotZ };
        }
        var sh = Shadow;
        if (sh == null) return;
        if (cycleType == AnimationType.Bounce)
        {
            App.Tweens.Cancel(sh);
            sh.LocalPosition = cycleShadowPos;
            sh.LocalScale = cycleShadowScale;
        }
        else if (cycleType == AnimationType.Wave && item) sh.SetActive(cycleShadowActive);
    }

    // The press ends the animation: every tween on the item, the cycle's steps and the repeat. The item
    // already wears its held look; the hidden shadow goes back where the cycle found it.
    void StopAttention()
    {
        bool moved = CycleRunning() && CycleHasMoved();
        App.Tweens.Cancel(Node);
        StopCycle();
        CancelInvoke(nameof(Animate));
        if (moved) RestoreCyclePose(false);
    }

    // ---- the lifted look of a tap ----

    // No finger covers an item lifted by a tap, so it needs more than a drag's look to read as in hand: it rises
    // off a soft copy of its own outline, left where it rested, just behind it.
    void ShowLiftShadow()
    {
        HideLiftShadow();
        var parent = Node.Parent;
        var sprite = image?.Sprite ?? FrontImage?.Sprite;
        if (parent == null || Node.Rect == null || sprite == null) return;
        var sh = App.CreateNode(LiftShadowName, parent, ui: true);
        var r = sh.Rect!;
        r.Pivot = Node.Rect.Pivot;
        r.Size = Node.Rect.Size;
        sh.LocalEulerAngles = Node.LocalEulerAngles;
        sh.LocalScale = Node.LocalScale;
        sh.LocalPosition = Node.LocalPosition + new Vector3(LiftShadowOffset, 0);
        var img = sh.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = new Color(0.25f, 0.14f, 0.05f, 0.28f);
        img.RaycastTarget = false;
        sh.SiblingIndex = Node.SiblingIndex;
        liftShadow = sh;
    }

    void HideLiftShadow()
    {
        if (liftShadow == null) return;
        if (!liftShadow.IsDestroyed)
        {
            App.Tweens.Cancel(liftShadow);
            Destroy(liftShadow);
        }
        liftShadow = null;
    }

    protected override void OnDestroy() => HideLiftShadow();

    // ---- helpers ----

    void Send(string message, object arg)
    {
        if (sceneManager != null && !sceneManager.IsDestroyed) sceneManager.SendMessage(message, arg);
    }

    void AddBody()
    {
        if (rigidBody != null) return;
        rigidBody = Node.AddComponent<Rigidbody2D>();
        rigidBody.BodyType = BodyType.Kinematic;
    }

    void RemoveBody()
    {
        if (rigidBody == null) return;
        Destroy(rigidBody);
        rigidBody = null;
    }

    void SetAnchored(Vector3 p)
    {
        if (Node.Rect != null) Node.Rect.AnchoredPosition = new Vector2(p.X, p.Y);
        else Node.LocalPosition = Node.LocalPosition with { X = p.X, Y = p.Y };
    }

    void ShowSprite(Sprite sprite)
    {
        if (image != null)
        {
            image.Sprite = sprite;
            image.SetNativeSize();
        }
        if (FrontImage is { } front)
        {
            front.Sprite = sprite;
            front.SetNativeSize();
        }
    }
}
