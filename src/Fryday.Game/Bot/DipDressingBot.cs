using Fryday.Engine;
using Fryday.Game.Bowl;
using Fryday.Game.Decoration;

namespace Fryday.Game.Bot;

/// <summary>
/// The dip's dressing: a few decorations from each category, some turned, grown, shrunk or moved with the finger,
/// as a child tries the tools, then the next button. Every move is a tap or a drag on what the screen shows.
/// </summary>
internal sealed class DipDressingBot : SceneBot
{
    enum Op { Category, Thumb, Tool, DragNewest, Next }

    // Category steps count the category buttons from the top; thumbnail steps name the sub-item (1 is undo).
    static readonly (Op Op, int N, string? Tool)[] Script =
    {
        (Op.Thumb, 2, null),
        (Op.Thumb, 5, null),
        (Op.Tool, 0, "Rotate Left"),
        (Op.Tool, 0, "Rotate Left"),
        (Op.Tool, 0, "Zoom In"),
        (Op.Category, 1, null),
        (Op.Thumb, 3, null),
        (Op.Tool, 0, "Zoom In"),
        (Op.Tool, 0, "Zoom In"),
        (Op.Tool, 0, "Rotate Right"),
        (Op.DragNewest, 0, null),
        (Op.Category, 2, null),
        (Op.Thumb, 4, null),
        (Op.Tool, 0, "Zoom Out"),
        (Op.Tool, 0, "Rotate Right"),
        (Op.Next, 0, null),
    };

    static readonly string[] Numbers = { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9" };

    /// <summary>A step whose target stays out of reach this long is passed over, so the bot never stands still.</summary>
    const int PatienceFrames = 180;

    DipDressingScene? station;
    readonly List<Node> categories = new();
    Node? strip;
    PanningTools? tools;
    int step, waited;

    public DipDressingBot() : base(DipDressingScene.SceneName) { }

    protected internal override void Begin(App app)
    {
        station = Controller<DipDressingScene>(app);
        categories.Clear();
        strip = null;
        tools = null;
        step = waited = 0;
        foreach (var c in app.Scenes.FindAll<DecorationItem>())
        {
            categories.Add(c.Node);
            strip ??= c.subItemsGrid;
            tools ??= c.panningTools;
        }
        // Top to bottom, as the child sees them.
        categories.Sort((a, b) => b.Position.Y.CompareTo(a.Position.Y));
    }

    protected internal override void Think(App app, GesturePlayer hand)
    {
        var s = station;
        if (s == null) return;
        if (step >= Script.Length || Script[step].Op == Op.Next)
        {
            TapNextButton(app, s.settingsButton, hand);
            return;
        }
        var (op, n, tool) = Script[step];
        bool acted = op switch
        {
            Op.Category => TapIfSettled(app, hand, n < categories.Count ? categories[n] : null),
            Op.Thumb => TapIfSettled(app, hand, Thumbnail(n)),
            Op.Tool => UseTool(app, hand, Newest(s.dip), tool!),
            Op.DragNewest => DragHome(app, hand, Newest(s.dip), s.dip),
            _ => false,
        };
        if (acted || ++waited > PatienceFrames)
        {
            waited = 0;
            step++;
        }
    }

    static bool TapIfSettled(App app, GesturePlayer hand, Node? node)
    {
        if (!BotSight.IsSettled(app, node)) return false;
        hand.Tap(node!);
        return true;
    }

    /// <summary>The tool panel is pointed at the newest decoration with a tap on it first; then the tool's button.</summary>
    bool UseTool(App app, GesturePlayer hand, Node? copy, string button)
    {
        if (copy == null || tools == null) return false;
        if (!tools.IsShown || tools.selectedItem != copy)
        {
            TapIfSettled(app, hand, copy);
            return false;
        }
        return TapIfSettled(app, hand, tools.Node.FindChild(button));
    }

    // The finger moves the newest decoration to the middle of the dip, where it stays in sight.
    static bool DragHome(App app, GesturePlayer hand, Node? copy, Node? dip)
    {
        if (copy == null || dip == null || !BotSight.IsHittable(app, copy)) return false;
        hand.Drag(copy, dip);
        return true;
    }

    Node? Thumbnail(int n)
    {
        if (strip == null || n < 0 || n >= Numbers.Length) return null;
        for (int i = 0; i < strip.ChildCount; i++)
        {
            var t = strip.GetChild(i);
            if (t.ActiveSelf && !t.IsDestroyed && t.Name == Numbers[n]) return t;
        }
        return null;
    }

    // Copies go on top of the dip's other children, and its template is hidden: the last one shown is the newest.
    static Node? Newest(Node? dip)
    {
        if (dip == null || dip.IsDestroyed) return null;
        for (int i = dip.ChildCount - 1; i >= 0; i--)
        {
            var c = dip.GetChild(i);
            if (c.ActiveSelf && !c.IsDestroyed && c.GetComponent<DecorationSubItem>() != null) return c;
        }
        return null;
    }
}
