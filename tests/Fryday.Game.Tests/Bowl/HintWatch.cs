using System.Numerics;
using Fryday.Engine;
using Fryday.Game.Kit;

namespace Fryday.Game.Tests.Bowl;

/// <summary>
/// Watches the tutorial hand frame by frame: each time the hand shows, where its node starts, and the point it
/// reaches farthest from there (the end of a glide, or the far end of a sweep), in world space.
/// </summary>
sealed class HintWatch
{
    readonly Help help;
    bool shown;
    Vector3 start, far;

    public HintWatch(Help help) => this.help = help;

    /// <summary>The last hint seen from its first frame until the hand hid again; null while none has ended.</summary>
    public (Vector3 From, Vector3 To)? Last { get; private set; }

    public int Count { get; private set; }

    public void Frame()
    {
        var hand = help.HelpHand!;
        var p = help.Node.Position;
        if (hand.ActiveInHierarchy)
        {
            if (!shown) { shown = true; start = far = p; }
            else if (Vector3.Distance(p, start) > Vector3.Distance(far, start)) far = p;
        }
        else if (shown)
        {
            shown = false;
            Last = (start, far);
            Count++;
        }
    }

    public void Forget() => Last = null;
}
