using System.Numerics;
using Fryday.Engine.Input;

namespace Fryday.Engine;

/// <summary>
/// A horizontal pager on its node's rectangle (the view): the children of <see cref="Content"/> are the pages,
/// laid out left to right <see cref="PageWidth"/> apart when the pager starts, the first one at the content's
/// place. The content follows the finger, goes on with the finger's speed when let go (a flick turns at least one
/// page), and eases to a whole page; <see cref="OnPageChanged"/> then reports the zero-based page it settled on,
/// once per change. <see cref="PreviousButton"/> and <see cref="NextButton"/> move it by one page; the one that
/// has no page left to go to is dimmed and takes no press.
/// The engine draws no clipping, so a page that lies wholly outside the view is switched off; a page half in
/// view shows whole, so a view narrower than the screen wants pages that leave room at their sides.
/// The view takes the drag wherever its pages are hit, or on its own rectangle if it has an image or a blocker.
/// Runs on game time. Dragging and easing allocate nothing.
/// </summary>
public sealed class ScrollSnap : Behaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>How far past either end the content goes, per unit the finger goes.</summary>
    public const float EdgeGive = 0.3f;
    /// <summary>Seconds of the finger's speed that a release carries on before it is rounded to a page.</summary>
    public const float Carry = 0.25f;
    /// <summary>Below this release speed (design units a second) a let-go is no flick and goes to the nearest page.</summary>
    public const float FlickSpeed = 400f;
    /// <summary>A finger that rests this long before lifting has no speed left.</summary>
    public const float StillSeconds = 0.1f;
    /// <summary>The alpha of a page button that has nowhere to go.</summary>
    public const float DimAlpha = 0.4f;

    float restX, x, dragOffset, velocity, lastSampleX;
    double lastSampleTime;
    float easeFrom, easeSpeed, easeTime, easeDuration;
    int page, target, reported;
    bool dragging, easing, laidOut;

    /// <summary>The node whose children are the pages; it moves, sideways only.</summary>
    public Node? Content { get; set; }
    /// <summary>Design units from one page to the next.</summary>
    public float PageWidth { get; set; } = 640f;
    /// <summary>The longest ease to a page, in seconds; a short way takes less.</summary>
    public float SnapSeconds { get; set; } = 0.35f;
    public Button? PreviousButton { get; set; }
    public Button? NextButton { get; set; }

    /// <summary>Called with the zero-based page each time the pager comes to rest on a page other than the last one reported.</summary>
    public ListenerList<int> OnPageChanged { get; } = new();

    /// <summary>The page shown, or the one the pager is easing to.</summary>
    public int Page => easing ? target : page;
    public int PageCount => Content?.ChildCount ?? 0;
    /// <summary>Held by the finger or easing: not yet on a page.</summary>
    public bool IsMoving => dragging || easing;
    /// <summary>The content's offset from its place on the first page, in design units (0, -PageWidth, ...).</summary>
    public float Offset => x;

    protected internal override void Start()
    {
        if (PageWidth <= 0) throw new InvalidOperationException($"{Node.Path}: a pager's page width must be above 0, not {PageWidth}");
        PreviousButton?.OnClick.Add(Previous);
        NextButton?.OnClick.Add(Next);
        LayOut();
    }

    void LayOut()
    {
        if (laidOut || Content == null) return;
        laidOut = true;
        restX = Content.LocalPosition.X;
        for (int i = 0; i < Content.ChildCount; i++)
        {
            var p = Content.GetChild(i);
            var lp = p.LocalPosition;
            if (p.Rect != null) p.Rect.AnchoredPosition = new Vector2(i * PageWidth, p.Rect.AnchoredPosition.Y);
            else p.LocalPosition = new Vector3(i * PageWidth, lp.Y, lp.Z);
        }
        Place(x);
        ShowButtons();
    }

    /// <summary>Eases one page on (right to left); at the last page nothing moves.</summary>
    public void Next() => GoTo(Page + 1, true);

    /// <summary>Eases one page back; at the first page nothing moves.</summary>
    public void Previous() => GoTo(Page - 1, true);

    /// <summary>Goes to a page (clamped to the pages there are), easing or at once; a finger on the pager lets go of it.</summary>
    public void GoTo(int index, bool animate)
    {
        LayOut();
        dragging = false;
        int to = Clamp(index);
        if (animate) EaseTo(to, 0f);
        else
        {
            easing = false;
            Place(-to * PageWidth);
            Settle(to);
        }
    }

    /// <summary>Switched off under the finger, it lets go: it will ease to the nearest page once it is back on.</summary>
    protected internal override void OnDisable()
    {
        if (!dragging) return;
        dragging = false;
        target = Nearest(x);
        easeFrom = x;
        easeSpeed = 0f;
        easeTime = 0f;
        easeDuration = SnapSeconds;
        easing = true;
    }

    // ---- the finger ----

    public void OnPointerDown(PointerEvent e) => easing = false; // caught mid-glide: it stays under the finger

    public void OnPointerUp(PointerEvent e)
    {
        // A press that never became a drag: go on from where the finger caught it.
        if (!dragging && !easing) EaseTo(Nearest(x), 0f);
    }

    public void OnBeginDrag(PointerEvent e)
    {
        LayOut();
        easing = false;
        dragging = true;
        dragOffset = x - LocalX(e.PressPosition);
        velocity = 0f;
        lastSampleX = x;
        lastSampleTime = App.Clock.Time;
        Follow(e.Position);
    }

    public void OnDrag(PointerEvent e)
    {
        if (dragging) Follow(e.Position);
    }

    public void OnEndDrag(PointerEvent e)
    {
        if (!dragging) return;
        Follow(e.Position);
        dragging = false;
        float v = App.Clock.Time - lastSampleTime > StillSeconds ? 0f : velocity;
        float pos = -x / PageWidth;
        int to = (int)MathF.Round(pos - v * Carry / PageWidth);
        // A flick turns at least one page its way, however short it was.
        if (v <= -FlickSpeed) to = Math.Max(to, (int)MathF.Floor(pos) + 1);
        else if (v >= FlickSpeed) to = Math.Min(to, (int)MathF.Ceiling(pos) - 1);
        EaseTo(Clamp(to), v);
    }

    void Follow(Vector2 screen)
    {
        float raw = dragOffset + LocalX(screen);
        float max = 0f, min = -(PageCount - 1) * PageWidth;
        if (min > max) min = max;
        float shown = raw > max ? max + (raw - max) * EdgeGive : raw < min ? min + (raw - min) * EdgeGive : raw;
        double now = App.Clock.Time;
        float dt = (float)(now - lastSampleTime);
        // Several moves in one frame count as one step of the speed; a finger that stays put is measured only
        // once it has rested (see the let-go), so the lift's own frame does not brake a flick.
        if (dt > 0f && shown != lastSampleX)
        {
            float measured = (shown - lastSampleX) / dt;
            velocity = velocity == 0f || dt > StillSeconds ? measured : velocity * 0.3f + measured * 0.7f;
            lastSampleX = shown;
            lastSampleTime = now;
        }
        Place(shown);
    }

    /// <summary>The finger's x in the space the content moves in.</summary>
    float LocalX(Vector2 screen)
    {
        var space = Content?.Parent?.Rect ?? Node.Rect;
        if (space == null) return screen.X / App.Camera.PixelsPerDesignUnit;
        App.Camera.ScreenPointToLocalPointInRectangle(space, screen, out var local);
        return local.X;
    }

    // ---- easing ----

    void EaseTo(int to, float startSpeed)
    {
        target = to;
        easeFrom = x;
        float distance = -to * PageWidth - x;
        float pages = MathF.Abs(distance) / PageWidth;
        easeDuration = SnapSeconds * MathF.Min(1f, 0.5f + 0.5f * pages);
        easeTime = 0f;
        // Goes on at the finger's speed, but never so fast, or so backwards, that it passes the page and comes back.
        float most = 3f * distance / MathF.Max(easeDuration, 1e-4f);
        easeSpeed = distance == 0f || MathF.Sign(startSpeed) != MathF.Sign(distance) ? 0f
            : MathF.Abs(startSpeed) > MathF.Abs(most) ? most : startSpeed;
        easing = true;
        ShowButtons();
        if (distance == 0f) Arrive();
    }

    protected internal override void Update()
    {
        if (!easing) return;
        easeTime += App.Clock.DeltaTime;
        if (easeTime >= easeDuration) { Arrive(); return; }
        float s = easeTime / easeDuration, T = easeDuration, end = -target * PageWidth;
        // Cubic Hermite from (start, finger speed) to (page, at rest).
        float s2 = s * s, s3 = s2 * s;
        Place((2 * s3 - 3 * s2 + 1) * easeFrom + (s3 - 2 * s2 + s) * T * easeSpeed + (-2 * s3 + 3 * s2) * end);
    }

    void Arrive()
    {
        easing = false;
        Place(-target * PageWidth);
        Settle(target);
    }

    void Settle(int to)
    {
        page = to;
        ShowButtons();
        if (to == reported) return;
        reported = to;
        OnPageChanged.Invoke(to);
    }

    // ---- placing ----

    void Place(float offset)
    {
        x = offset;
        if (Content == null) return;
        var lp = Content.LocalPosition;
        Content.LocalPosition = new Vector3(restX + offset, lp.Y, lp.Z);
        float view = Node.Rect?.Size.X ?? PageWidth;
        float reach = (view + PageWidth) / 2f;
        for (int i = 0; i < Content.ChildCount; i++)
        {
            var p = Content.GetChild(i);
            // The page's centre from the view's centre; the content sits at the view's centre at rest.
            bool seen = MathF.Abs(offset + restX - ViewCentreX() + i * PageWidth) < reach - 0.5f;
            if (p.ActiveSelf != seen) p.SetActive(seen);
        }
    }

    float ViewCentreX()
    {
        // The view's centre in the content's parent space; the content is usually a child of the view.
        if (Content?.Parent != Node || Node.Rect == null) return restX;
        var r = Node.Rect.LocalRect;
        return r.X + r.W / 2f;
    }

    /// <summary>The page buttons follow the page the pager shows or heads for.</summary>
    void ShowButtons()
    {
        int to = Page;
        SetButton(PreviousButton, to > 0);
        SetButton(NextButton, to < PageCount - 1);
    }

    static void SetButton(Button? b, bool usable)
    {
        if (b == null || b.Interactable == usable) return;
        b.Interactable = usable;
        var image = b.Node.GetComponent<Image>();
        if (image != null) image.Alpha = usable ? 1f : DimAlpha;
    }

    int Nearest(float offset) => Clamp((int)MathF.Round(-offset / PageWidth));

    int Clamp(int i) => Math.Clamp(i, 0, Math.Max(0, PageCount - 1));
}
