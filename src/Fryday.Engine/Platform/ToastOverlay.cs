using System.Numerics;

namespace Fryday.Engine.Platform;

/// <summary>
/// Shows the platform's current toasts, newest at the bottom and older ones stacked above it, each a pill
/// that hugs its text and fades in and out on unscaled time. Made by the toast service on the first toast
/// (a persistent root on the toast layer); it hides its node when no toast is left. Its template lays out
/// one pill (<see cref="slot"/>, an image with a text below it, as much narrower as the text should keep from
/// the ends); more toasts at once get copies of it.
/// </summary>
public sealed class ToastOverlay : Behaviour
{
    /// <summary>The first pill: its rectangle gives the height and the bottom place of the stack.</summary>
    public Node? slot;
    /// <summary>Design units between two stacked pills.</summary>
    public float gap = 14f;
    /// <summary>The widest a pill gets; longer text shrinks to fit.</summary>
    public float maxWidth = 576f;
    public float fadeIn = 0.2f;
    public float fadeOut = 0.3f;

    sealed class Pill
    {
        public required Node Node;
        public required Image Image;
        public required Text Label;
        public Toast? Shown;
    }

    readonly List<Pill> pills = new();
    Vector2 bottom;
    float height;
    // Between the text and the pill's ends: the label is as much narrower than its pill.
    float padding;

    protected internal override void Awake()
    {
        if (slot?.Rect == null) throw new InvalidOperationException($"{this} needs a UI node as its slot");
        bottom = slot.Rect.AnchoredPosition;
        height = slot.Rect.Size.Y;
        var first = PillOf(slot);
        pills.Add(first);
        padding = first.Label.Node.Rect is { } label ? Math.Max(0f, -label.SizeDelta.X / 2f) : 0f;
        slot.SetActive(false);
    }

    Pill PillOf(Node n) => new()
    {
        Node = n,
        Image = n.GetComponent<Image>() ?? throw new InvalidOperationException($"the toast slot {n.Path} has no image"),
        Label = n.GetComponentInChildren<Text>(true) ?? throw new InvalidOperationException($"the toast slot {n.Path} has no text"),
    };

    protected internal override void Update() => Layout();

    /// <summary>Places and fades the pills for the toasts of this moment; the toast service calls it on a new toast.</summary>
    public void Layout()
    {
        var toasts = App.Platform.Toasts;
        // Without a pill (a template whose wake failed, and said so) there is nothing to show them in.
        if (toasts.Count == 0 || pills.Count == 0)
        {
            Node.SetActive(false);
            return;
        }
        // A copy only when more toasts than ever before are up at once.
        while (pills.Count < toasts.Count) pills.Add(PillOf(App.Instantiate(slot!, slot!.Parent)));
        double now = App.Clock.UnscaledTime;
        for (int k = 0; k < pills.Count; k++)
        {
            var p = pills[k];
            int i = toasts.Count - 1 - k;
            float a = i >= 0 ? Alpha(toasts[i], now) : 0f;
            if (a <= 0f)
            {
                p.Node.SetActive(false);
                continue;
            }
            var t = toasts[i];
            if (p.Shown != t) Fit(p, t);
            p.Node.Rect!.AnchoredPosition = bottom + new Vector2(0, k * (height + gap));
            p.Image.Alpha = a;
            p.Label.Color = p.Label.Color with { A = a };
            p.Node.SetActive(true);
        }
    }

    float Alpha(Toast t, double now)
    {
        double start = t.Until - PlatformServices.ShortToastSeconds;
        return (float)Math.Clamp(Math.Min((now - start) / fadeIn, (t.Until - now) / fadeOut), 0, 1);
    }

    void Fit(Pill p, Toast t)
    {
        p.Shown = t;
        p.Label.Value = t.Text;
        float textWidth = App.Platform.MeasureTextWidth(t.Text, p.Label.FontSize, p.Label.Bold);
        float width = Math.Max(Math.Min(textWidth + 2 * padding, maxWidth), height);
        p.Node.Rect!.Size = new Vector2(width, height);
    }
}
