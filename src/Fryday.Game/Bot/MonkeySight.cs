using Fryday.Engine;
using Fryday.Engine.Input;
using Fryday.Engine.Physics;
using Fryday.Game.Kit;

namespace Fryday.Game.Bot;

/// <summary>
/// What the monkey may poke: every node on screen that answers a finger (a button, an item, a collider, any
/// pointer hook) and that a press at its centre would reach. The grown-up check is refused but for its cross,
/// and so is the exit question's yes (the window's close). Looked at once per gesture, into a list kept across calls.
/// </summary>
internal sealed class MonkeySight
{
    readonly List<Node> found = new();
    readonly Stack<Node> walk = new();

    /// <summary>The answering nodes of the screen, refreshed by <see cref="Look"/>.</summary>
    public IReadOnlyList<Node> Found => found;

    /// <summary>The grown-up check's cross when the check is up (the only thing the monkey may press then).</summary>
    public Node? CheckCross { get; private set; }

    /// <summary>True while a grown-up check is up: only its cross may be pressed, nothing else, nowhere else.</summary>
    public bool CheckShowing { get; private set; }

    public void Look(App app)
    {
        found.Clear();
        var check = GrownUpCheck.Showing(app);
        CheckShowing = check != null;
        CheckCross = check?.Node.FindChild("Panel")?.FindChild("Close");
        if (check != null)
        {
            if (BotSight.IsHittable(app, CheckCross)) found.Add(CheckCross!);
            return;
        }
        var roots = app.Scenes.Roots;
        for (int r = 0; r < roots.Count; r++)
        {
            walk.Push(roots[r]);
            while (walk.Count > 0)
            {
                var n = walk.Pop();
                if (n.IsDestroyed || !n.ActiveInHierarchy) continue;
                if (IsExitYes(n)) continue;
                for (int i = 0; i < n.ChildCount; i++) walk.Push(n.GetChild(i));
                if (n.Rect != null && Answers(n) && BotSight.IsHittable(app, n)) found.Add(n);
            }
        }
    }

    // The exit question's yes quits the game: that is the window's close, which a monkey never presses.
    static bool IsExitYes(Node n)
    {
        if (n.Name != "Yes") return false;
        var dialog = n.Parent?.Parent;
        return dialog?.Parent?.GetComponent<DialogsScript>() is { } d && d.exitDialog == dialog;
    }

    static bool Answers(Node n)
    {
        var comps = n.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Button b) { if (b.Interactable && b.IsActiveAndEnabled) return true; continue; }
            if (c is Collider2D) return true;
            if (c is Behaviour be && !be.IsActiveAndEnabled) continue;
            if (c is IPointerDownHandler or IPointerClickHandler or IDragHandler or IBeginDragHandler or IPointerUpHandler) return true;
        }
        return false;
    }
}
