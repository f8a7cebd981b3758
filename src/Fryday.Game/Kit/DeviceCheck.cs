using Fryday.Engine;

namespace Fryday.Game.Kit;

/// <summary>Whether the game runs on a tablet, from the screen's pixel size and its reported density.</summary>
public static class DeviceCheck
{
    public const float TabletDiagonalInches = 6.5f;

    /// <summary>√((W / dpi)² + (H / dpi)²) of the game's view; 0 when the host reports no density.</summary>
    public static float DeviceDiagonalSizeInInches(App app)
    {
        float dpi = app.Platform.ScreenDpi;
        if (!(dpi > 0f)) return 0f;
        float w = app.Camera.PixelWidth / dpi, h = app.Camera.PixelHeight / dpi;
        return MathF.Sqrt(w * w + h * h);
    }

    /// <summary>
    /// Long side over short side, in whole numbers, below 2 (not a tall phone), and a diagonal of more than
    /// 6.5 inches. Both tests are made.
    /// </summary>
    public static bool isTablet(App app)
    {
        int w = (int)MathF.Round(app.Camera.PixelWidth), h = (int)MathF.Round(app.Camera.PixelHeight);
        int shorter = Math.Min(w, h), longer = Math.Max(w, h);
        bool squarish = shorter > 0 && longer / shorter < 2;
        bool large = DeviceDiagonalSizeInInches(app) > TabletDiagonalInches;
        return squarish & large;
    }
}
