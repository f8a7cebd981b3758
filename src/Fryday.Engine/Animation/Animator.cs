using System.Numerics;

namespace Fryday.Engine.Animation;

/// <summary>
/// Plays a keyframed animation made with the scene on the node and its children, on scaled game time.
/// Game code only switches it off: <c>Enabled = false</c> freezes every animated value where it is.
/// Targets are looked up once, at <see cref="Start"/>; a track whose target is missing is logged and skipped.
/// </summary>
/// <example><code>
/// - Animator:
///     loop: false
///     tracks:
///       - { target: Body, property: PositionY, keys: [[0, 0], [0.5, 40]], interpolation: Smooth }
/// </code></example>
public sealed class Animator : Behaviour
{
    struct Binding
    {
        public AnimationTrack Track;
        public Node Node;
        public UiRect? Rect;
        public Image? Image;
        public Text? Text;
    }

    public List<AnimationTrack> Tracks = new();
    /// <summary>Seconds in one run of the clip; 0 or less for the time of the last key of any track.</summary>
    public float Length;
    public bool Loop = true;
    /// <summary>Playback rate; negative plays backwards.</summary>
    public float Speed = 1f;
    public bool PlayOnStart = true;

    Binding[] bindings = Array.Empty<Binding>();
    int bindingCount;
    bool resolved, playing, toldByCode;
    float time, length;

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/> or the end of a clip that does not loop.
    /// A disabled animator stays playing but frozen.</summary>
    public bool IsPlaying => playing;

    /// <summary>Seconds into the current run of the clip.</summary>
    public float Time => time;

    /// <summary>Restarts the clip from 0 and poses the nodes at once. May be called before the first frame.</summary>
    public void Play()
    {
        toldByCode = true;
        if (!resolved) Resolve();
        time = Speed < 0 ? length : 0f;
        playing = length > 0;
        Apply(time);
    }

    /// <summary>Stops the clip; the nodes keep their current values.</summary>
    public void Stop()
    {
        toldByCode = true;
        playing = false;
    }

    protected internal override void Start()
    {
        if (!resolved) Resolve();
        if (PlayOnStart && !toldByCode) Play();
    }

    protected internal override void Update()
    {
        if (!playing) return;
        float dt = App.Clock.DeltaTime * Speed;
        if (dt == 0) return;
        time += dt;
        if (Loop)
        {
            time %= length;
            if (time < 0) time += length;
        }
        else if (time >= length) { time = length; playing = false; }
        else if (time <= 0) { time = 0; playing = false; }
        Apply(time);
    }

    void Resolve()
    {
        resolved = true;
        var list = new Binding[Tracks.Count];
        int count = 0;
        float last = 0f;
        for (int i = 0; i < Tracks.Count; i++)
        {
            var t = Tracks[i];
            if (t == null) continue;
            t.SortKeys();
            // The clip keeps its length even when a track is skipped, so timing does not shift.
            if (t.LastTime > last) last = t.LastTime;
            var target = string.IsNullOrEmpty(t.Target) ? Node : Node.FindPath(t.Target);
            if (target == null)
            {
                Skip(i, t, $"its target '{t.Target}' is not found below the node");
                continue;
            }
            if (t.Keys.Count == 0)
            {
                Skip(i, t, "it has no keys");
                continue;
            }
            var b = new Binding
            {
                Track = t,
                Node = target,
                Rect = target.Rect,
                Image = target.GetComponent<Image>(),
                Text = target.GetComponent<Text>(),
            };
            if (t.Property == AnimatedProperty.Alpha && b.Image == null && b.Text == null)
            {
                Skip(i, t, $"'{target.Name}' has no image or text to fade");
                continue;
            }
            list[count++] = b;
        }
        bindings = list;
        bindingCount = count;
        length = Length > 0 ? Length : last;
    }

    void Skip(int index, AnimationTrack t, string why) =>
        App.Log.Error($"Animator on {Node.Path}: track {index} ({t.Property} of '{t.Target}') is skipped: {why}");

    void Apply(float t)
    {
        for (int i = 0; i < bindingCount; i++)
        {
            ref var b = ref bindings[i];
            var n = b.Node;
            if (n.IsDestroyed) continue;
            float v = b.Track.Evaluate(t);
            switch (b.Track.Property)
            {
                case AnimatedProperty.PositionX:
                    if (b.Rect != null) b.Rect.AnchoredPosition = b.Rect.AnchoredPosition with { X = v };
                    else n.LocalPosition = n.LocalPosition with { X = v };
                    break;
                case AnimatedProperty.PositionY:
                    if (b.Rect != null) b.Rect.AnchoredPosition = b.Rect.AnchoredPosition with { Y = v };
                    else n.LocalPosition = n.LocalPosition with { Y = v };
                    break;
                case AnimatedProperty.Rotation:
                    n.LocalEulerAngles = n.LocalEulerAngles with { Z = v };
                    break;
                case AnimatedProperty.Scale:
                    n.LocalScale = new Vector3(v, v, n.LocalScale.Z);
                    break;
                case AnimatedProperty.ScaleX:
                    n.LocalScale = n.LocalScale with { X = v };
                    break;
                case AnimatedProperty.ScaleY:
                    n.LocalScale = n.LocalScale with { Y = v };
                    break;
                case AnimatedProperty.Alpha:
                    if (b.Image != null) b.Image.Alpha = v;
                    if (b.Text != null) b.Text.Color = b.Text.Color with { A = v };
                    break;
                case AnimatedProperty.Active:
                    n.SetActive(v > 0.5f);
                    break;
            }
        }
    }
}
