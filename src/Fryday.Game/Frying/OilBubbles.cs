using Fryday.Engine;
using Fryday.Engine.Tweens;

namespace Fryday.Game.Frying;

/// <summary>
/// The bubbles of hot oil, shared by the frying stations: the children of one container node, inactive until
/// frying starts. Each bubble wakes after its own short random wait and then cycles through the rise-and-pop
/// frames for ever, so they bubble at scattered moments; at switch-off they fade while still cycling.
/// Made by a station controller when its scene starts; every member is for the main thread.
/// </summary>
public sealed class OilBubbles
{
    public const float FramesPerSecond = 7f;
    /// <summary>A bubble's wait is this plus a random part drawn from 0.1 to 1.0 s.</summary>
    public const float BaseDelay = 0.3f;
    public const float RandomDelayMin = 0.1f, RandomDelayMax = 1.0f;

    readonly Node container;
    readonly IReadOnlyList<Sprite> frames;

    public OilBubbles(Node container, IReadOnlyList<Sprite> frames)
    {
        this.container = container;
        this.frames = frames;
    }

    /// <summary>Called when frying starts: every bubble starts after its own wait of 0.4 to 1.3 s.</summary>
    public void Play()
    {
        var app = container.App;
        for (int i = 0; i < container.ChildCount; i++)
        {
            var bubble = container.GetChild(i);
            float wait = BaseDelay + app.Random.Range(RandomDelayMin, RandomDelayMax);
            app.Tweens.DelayedCall(bubble, wait, () => Start(bubble));
        }
    }

    void Start(Node bubble)
    {
        bubble.SetActive(true);
        var image = bubble.GetComponent<Image>();
        if (image != null && frames.Count > 0) bubble.App.Tweens.SpriteFrames(image, frames, FramesPerSecond);
    }

    /// <summary>Called at switch-off: fades every shown image under the container, the container's own included,
    /// to nothing over <paramref name="seconds"/>. Their frame loops go on.</summary>
    public void FadeOut(float seconds) => Fade(container, seconds);

    static void Fade(Node n, float seconds)
    {
        if (!n.ActiveInHierarchy) return;
        if (n.GetComponent<Image>() != null) n.App.Tweens.Alpha(n, 0f, seconds);
        for (int i = 0; i < n.ChildCount; i++) Fade(n.GetChild(i), seconds);
    }
}
