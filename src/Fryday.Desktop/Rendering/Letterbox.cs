using System.Numerics;

namespace Fryday.Desktop.Rendering;

/// <summary>
/// Where the 2:3 game view sits in the window: as large as fits, centred, with the backdrop around it.
/// <see cref="X"/> and <see cref="Y"/> are the view's bottom-left corner in window pixels, y up.
/// </summary>
internal readonly record struct Letterbox(int WindowWidth, int WindowHeight, int X, int Y, int Width, int Height)
{
    /// <summary>The design canvas is 640 x 960.</summary>
    public const int AspectW = 2, AspectH = 3;

    /// <summary>The largest 2:3 view that fits a window of this size, centred.</summary>
    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        int ww = Math.Max(1, windowWidth), wh = Math.Max(1, windowHeight);
        int w, h;
        if ((long)ww * AspectH >= (long)wh * AspectW)
        {
            h = wh;
            w = Math.Max(1, (int)Math.Round(wh * (double)AspectW / AspectH));
        }
        else
        {
            w = ww;
            h = Math.Max(1, (int)Math.Round(ww * (double)AspectH / AspectW));
        }
        return new Letterbox(ww, wh, (ww - w) / 2, (wh - h) / 2, w, h);
    }

    /// <summary>The window a new game opens in: the design scaled to 85 % of the display's height.</summary>
    public static (int Width, int Height) DefaultWindowSize(int displayWidth, int displayHeight)
    {
        int h = Math.Max(AspectH * 60, (int)Math.Round(displayHeight * 0.85));
        int w = (int)Math.Round(h * (double)AspectW / AspectH);
        if (displayWidth > 0 && w > displayWidth)
        {
            w = displayWidth;
            h = (int)Math.Round(w * (double)AspectH / AspectW);
        }
        return (w, h);
    }

    /// <summary>A window point (pixels from the top-left, y down) as a view point (from the bottom-left, y up).</summary>
    public Vector2 ToView(float windowX, float windowY) => new(windowX - X, WindowHeight - windowY - Y);

    public bool Contains(Vector2 view) => view.X >= 0 && view.Y >= 0 && view.X < Width && view.Y < Height;

    /// <summary>The view as a top-left-origin rectangle of the window (for the scissor test).</summary>
    public (int X, int Y, int Width, int Height) TopDown => (X, WindowHeight - Y - Height, Width, Height);
}
