using System.Numerics;
using Fryday.Engine;
using Fryday.Engine.Input;
using Fryday.Engine.Tweens;
using Fryday.Game.Kit;

namespace Fryday.Game.Decoration;

/// <summary>
/// A placed decoration: it lands at a random spot within <see cref="minPos"/> to <see cref="maxPos"/> on its
/// first frame, follows the finger when dragged, and a tap shows or hides the tool panel pointed at it. While the
/// panel is shown for it, a tap elsewhere on its food glides it there, for hands that cannot drag yet (unless the
/// config's "tapToMove" is "off").
/// </summary>
public sealed class DecorationSubItem : Behaviour, IPointerDownHandler, IBeginDragHandler, IDragHandler, IPointerUpHandler, ITapCarried
{
    public PanningTools? panningTools;
    public Vector2 minPos;
    public Vector2 maxPos;
    public Vector2 offset;
    public bool didDrag;

    bool gliding;
    TweenHandle glide;
    readonly Action glided;

    public DecorationSubItem() => glided = Glided;

    public bool TapsMove => Item.IsTapToMoveOn(App);

    /// <summary>Its tool panel is shown for it: a tap on its food sends it there.</summary>
    public bool IsTapLifted => TapsMove && panningTools is { IsShown: true } tools && tools.selectedItem == Node;

    public bool IsCarrying => gliding;

    protected override void Start()
    {
        Subscribe(App.Input.Released, AnyRelease);
        if (Node.Rect == null) return;
        Node.Rect.AnchoredPosition = new Vector2(App.Random.Range(minPos.X, maxPos.X), App.Random.Range(minPos.Y, maxPos.Y));
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (gliding)
        {
            glide.Cancel();
            gliding = false;
        }
        var s = App.Camera.WorldToScreenPoint(Node.Position);
        offset = new Vector2(s.X, s.Y) - e.Position;
        if (panningTools != null) panningTools.selectedItem = Node;
    }

    public void OnBeginDrag(PointerEvent e)
    {
        didDrag = true;
        panningTools?.Show();
    }

    public void OnDrag(PointerEvent e)
    {
        // The decoration's centre stays on the screen, so a copy flung at the edge can still be picked up.
        var cam = App.Camera;
        var p = e.Position + offset;
        p = Vector2.Clamp(p, Vector2.Zero, new Vector2(cam.PixelWidth, cam.PixelHeight));
        var w = cam.ScreenToWorldPoint(new Vector3(p.X, p.Y, 100f));
        Node.Position = new Vector3(w.X, w.Y, Node.Position.Z);
    }

    public void OnPointerUp(PointerEvent e)
    {
        var tools = panningTools;
        if (tools != null && tools.selectedItem == Node)
        {
            if (didDrag) tools.Hide();
            else tools.Toggle();
        }
        didDrag = false;
    }

    // A tap on nothing that takes the finger, inside the food: the selected decoration glides there and the panel
    // goes, as after a drag. Taps on other decorations, the tools or the strip are theirs.
    void AnyRelease(PointerEvent e)
    {
        if (!IsActiveAndEnabled || gliding || e.Dragging || e.Cancelled || e.PointerPress != null || !IsTapLifted) return;
        var food = Node.Parent?.Rect;
        if (food == null || !App.Camera.ScreenPointToLocalPointInRectangle(food, e.Position, out var local)
            || !food.LocalRect.Contains(local.X, local.Y)) return;
        var w = App.Camera.ScreenToWorldPoint(new Vector3(e.Position.X, e.Position.Y, 100f));
        gliding = true;
        glide = App.Tweens.Move(Node, new Vector3(w.X, w.Y, Node.Position.Z), Item.GlideSeconds).SetEase(Ease.OutQuad).SetOnComplete(glided);
    }

    void Glided()
    {
        gliding = false;
        panningTools?.Hide();
    }

    /// <summary>
    /// The decorations under <paramref name="food"/> stop answering the finger, for good: used when the dressed
    /// food leaves its station, so on the hub's table and in the photo they stay where the child put them.
    /// </summary>
    public static void FixInPlace(Node food)
    {
        for (int i = food.Components.Count - 1; i >= 0; i--)
            if (food.Components[i] is DecorationSubItem d)
            {
                if (d.panningTools != null && d.panningTools.selectedItem == food) d.panningTools.ForgetSelection();
                d.panningTools = null;
                d.Enabled = false;
                Destroy(d);
                if (food.GetComponent<Image>() is { } image) image.RaycastTarget = false;
            }
        for (int i = 0; i < food.ChildCount; i++) FixInPlace(food.GetChild(i));
    }
}
