using System.Numerics;
using Fryday.Engine;

namespace Fryday.Game.Bowl;

/// <summary>
/// A mixture that is stirred by rubbing: each rubbing event adds its frame time, and each time the time held
/// reaches <see cref="FrameSeconds"/> the image steps to its next frame ("path" + 2, 3, ... up to the frame count;
/// the scene's own sprite is frame 1), while the bar's fill and its marker slide right at a pace that brings
/// them their whole distance as the last frame shows. The frame count is the one number for the
/// frames, the bar's speed and the end. The frames are loaded once, up front; a missing one shows no sprite
/// for its step and the count goes on. Main thread only; <see cref="Rub"/> allocates nothing.
/// </summary>
public sealed class RubbedMixture
{
    /// <summary>Fewer frames than this divide by zero in the bar's speed, or never end.</summary>
    public const int MinFrames = 2;

    readonly Image? image;
    readonly Sprite?[] frames;
    readonly UiRect? fill, marker;
    readonly float fillSpeed, markerSpeed;

    /// <param name="frameCount">The last frame's number; at least <see cref="MinFrames"/>.</param>
    /// <param name="fillDistance">How far the fill travels over the whole stirring, in anchored X.</param>
    /// <param name="markerDistance">How far the marker travels over the same time.</param>
    public RubbedMixture(App app, Image? image, string framePath, int frameCount, float frameSeconds,
        UiRect? fill, float fillDistance, UiRect? marker, float markerDistance)
    {
        CheckFrameCount(frameCount);
        this.image = image;
        this.fill = fill;
        this.marker = marker;
        FrameCount = frameCount;
        FrameSeconds = frameSeconds;
        float total = (frameCount - 1) * frameSeconds;
        fillSpeed = fillDistance / total;
        markerSpeed = markerDistance / total;
        frames = new Sprite?[frameCount + 1];
        for (int i = 2; i <= frameCount; i++)
        {
            try { frames[i] = app.Resources.LoadSprite(framePath + i); }
            catch (AssetException ex) { app.Log.Error($"mixture frame {i}: {ex.Message}"); }
        }
    }

    /// <summary>Throws if a frame count cannot make a mixture; a setter for scene data calls it, so the error names the file and line.</summary>
    public static void CheckFrameCount(int frameCount)
    {
        if (frameCount < MinFrames)
            throw new ArgumentOutOfRangeException(nameof(frameCount), frameCount,
                $"a mixture needs at least {MinFrames} frames (the scene's own sprite is frame 1), not {frameCount}");
    }

    public int FrameCount { get; }
    public float FrameSeconds { get; }

    /// <summary>Rubbing time held towards the next frame, in seconds.</summary>
    public float FrameTime { get; private set; }

    /// <summary>The frame on show, from 1.</summary>
    public int FrameNum { get; private set; } = 1;

    public bool Done => FrameNum >= FrameCount;

    /// <summary>
    /// One rubbing event of <paramref name="dt"/> seconds: the step due is taken first (the threshold is tested
    /// before the time is added), then the time and the bar move on. True when this event showed the last frame.
    /// </summary>
    public bool Rub(float dt)
    {
        if (Done) return false;
        bool finished = false;
        if (FrameTime >= FrameSeconds)
        {
            FrameTime = 0f;
            FrameNum++;
            if (image != null) image.Sprite = frames[FrameNum];
            finished = Done;
        }
        // The event that shows the last frame still counts its time, as every other one does.
        FrameTime += dt;
        if (fill != null) fill.AnchoredPosition += new Vector2(dt * fillSpeed, 0f);
        if (marker != null) marker.AnchoredPosition += new Vector2(dt * markerSpeed, 0f);
        return finished;
    }
}
