using System.Numerics;

namespace Fryday.Engine.Tweens;

/// <summary>
/// A caller's hold on one tween: its id and the manager. Setters return the handle so they chain; they may
/// be called at any time on the main thread and do nothing once the tween has ended (completed or cancelled),
/// so a kept handle is always safe to use. <c>default</c> is a handle to nothing.
/// </summary>
public readonly struct TweenHandle
{
    readonly TweenManager? manager;

    internal TweenHandle(TweenManager manager, int id)
    {
        this.manager = manager;
        Id = id;
    }

    /// <summary>The tween's id; it never names another tween, even after this one's slot is reused.</summary>
    public int Id { get; }

    /// <summary>True until the tween completes or is cancelled.</summary>
    public bool IsAlive => manager != null && manager.IsTweening(Id);

    internal TweenManager? Manager => manager;

    Tween? Live => manager?.Find(Id);

    /// <summary>The easing curve (linear unless set); may change while it runs.</summary>
    public TweenHandle SetEase(Ease ease)
    {
        if (Live is { } t) t.Ease = ease;
        return this;
    }

    /// <summary>
    /// Seconds to wait before starting, counted from the tween's first frame (or from its turn in a sequence).
    /// Has no effect once the tween has started.
    /// </summary>
    public TweenHandle SetDelay(float seconds)
    {
        if (Live is { Started: false } t)
        {
            double waited = t.Delay - t.DelayLeft;
            t.Delay = float.IsNaN(seconds) || seconds < 0 ? 0 : seconds;
            t.DelayLeft = t.Delay - waited;
        }
        return this;
    }

    /// <summary>Play once and complete (the default for all but sprite frames).</summary>
    public TweenHandle SetLoopOnce()
    {
        if (Live is { } t)
        {
            t.Mode = TweenLoop.Once;
            t.Loops = 1;
        }
        return this;
    }

    /// <summary>
    /// Play from the start to the end <paramref name="count"/> times in all, jumping back to the start between
    /// runs; -1 (any negative) plays without end. 0 is refused.
    /// </summary>
    public TweenHandle SetLoopClamp(int count) => SetLoop(TweenLoop.Clamp, count);

    /// <summary>
    /// Go to the end and back <paramref name="count"/> times (2 x count legs of the tween's time), ending where it
    /// started; -1 (any negative) goes on without end. 0 is refused. The return leg is the outward leg played backwards.
    /// </summary>
    public TweenHandle SetLoopPingPong(int count) => SetLoop(TweenLoop.PingPong, count);

    TweenHandle SetLoop(TweenLoop mode, int count)
    {
        if (count == 0) throw new ArgumentOutOfRangeException(nameof(count), "a loop count is at least 1, or -1 for endless");
        if (Live is { } t)
        {
            t.Mode = mode;
            t.Loops = count < 0 ? -1 : count;
        }
        return this;
    }

    /// <summary>
    /// Called every frame the tween moves, after its value is written: with the eased value for a
    /// <see cref="TweenManager.Value"/> tween (this replaces its callback), else with the eased fraction from the
    /// start value (0) to the end value (1), which back and elastic curves overshoot.
    /// </summary>
    public TweenHandle SetOnUpdate(Action<float> onUpdate)
    {
        if (Live is { } t) t.OnUpdate = onUpdate;
        return this;
    }

    /// <summary>Called once after the last loop has ended; never for an endless tween, never on cancel.</summary>
    public TweenHandle SetOnComplete(Action onComplete)
    {
        if (Live is { } t) t.OnComplete = onComplete;
        return this;
    }

    /// <summary>Run on unscaled time, so a time scale of 0 does not stop it (dialogs over a paused game).</summary>
    public TweenHandle SetIgnoreTimeScale(bool ignore = true)
    {
        if (Live is { } t) t.IgnoreTimeScale = ignore;
        return this;
    }

    /// <summary>
    /// Start from <paramref name="from"/> instead of the current value, for single-number tweens (X, Y, Z angle,
    /// X or Y scale, alpha, free number). The node jumps to it when the tween starts, after its delay.
    /// </summary>
    public TweenHandle SetFrom(float from)
    {
        if (Live is { } t)
        {
            if (!t.IsFloatKind) throw new InvalidOperationException("this tween does not move a single number; give SetFrom a vector");
            if (!t.Started)
            {
                t.From = new Vector3(from, 0, 0);
                t.HasFrom = true;
            }
        }
        return this;
    }

    /// <summary>Start from <paramref name="from"/> instead of the current value, for position and scale tweens.</summary>
    public TweenHandle SetFrom(Vector3 from)
    {
        if (Live is { } t)
        {
            if (!t.IsVectorKind) throw new InvalidOperationException("this tween does not move a vector; give SetFrom a number");
            if (!t.Started)
            {
                t.From = from;
                t.HasFrom = true;
            }
        }
        return this;
    }

    /// <summary>Stops the tween without callbacks; nothing happens if it has already ended.</summary>
    public void Cancel() => manager?.Cancel(Id);

    public override string ToString() => $"tween {Id}";
}
