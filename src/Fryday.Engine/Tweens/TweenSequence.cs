namespace Fryday.Engine.Tweens;

/// <summary>
/// Tweens, waits and callbacks run one after the other. Each step starts when the previous one's single leg
/// is over: for a tween its delay plus its time, loops not counted (a looping tween goes on looping while the
/// next steps run). The frame's leftover time goes on to the next step, so steps land on their exact times.
/// A tween appended here waits, unstarted, for its turn; it reads its start value only then. Append right after
/// making the sequence (before the next tween step of the frame); appending to a sequence that has ended
/// cancels the tween instead.
/// </summary>
public readonly struct TweenSequence
{
    readonly TweenManager? manager;

    internal TweenSequence(TweenManager manager, int id)
    {
        this.manager = manager;
        Id = id;
    }

    /// <summary>The sequence's id, for <see cref="TweenManager.Cancel(int)"/>.</summary>
    public int Id { get; }

    /// <summary>True while steps remain or a tween it started still runs.</summary>
    public bool IsAlive => manager != null && manager.IsTweening(Id);

    /// <summary>Adds a tween made just before (not yet advanced by a frame); it may be on any node.</summary>
    public TweenSequence Append(TweenHandle tween)
    {
        manager?.AppendTween(Id, tween);
        return this;
    }

    /// <summary>Adds a pause of <paramref name="seconds"/>.</summary>
    public TweenSequence Append(float seconds)
    {
        manager?.AppendWait(Id, seconds);
        return this;
    }

    /// <summary>Adds a call; it takes no time, so the next step starts in the same frame.</summary>
    public TweenSequence Append(Action callback)
    {
        manager?.AppendCallback(Id, callback);
        return this;
    }

    /// <summary>Stops the sequence and every tween it holds or has started, without callbacks.</summary>
    public void Cancel() => manager?.Cancel(Id);

    public override string ToString() => $"tween sequence {Id}";
}
