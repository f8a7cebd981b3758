using System.Numerics;

namespace Fryday.Engine.Tests.Core;

public class ClockAndCameraTests
{
    [Theory]
    // frame time, speed, time scale -> unscaled and scaled frame time
    [InlineData(0.1f, 1f, 1f, 0.1f, 0.1f)]
    [InlineData(1f, 1f, 1f, 0.25f, 0.25f)]      // a dragged window: clamped
    [InlineData(1f, 4f, 1f, 1f, 1f)]            // the clamp grows with --speed
    [InlineData(0.5f, 4f, 0.5f, 0.5f, 0.25f)]
    [InlineData(0.1f, 1f, 0f, 0.1f, 0f)]
    [InlineData(0.1f, 1f, -2f, 0.1f, 0f)]       // a negative scale counts as 0
    [InlineData(-1f, 1f, 1f, 0f, 0f)]
    [InlineData(float.NaN, 1f, 1f, 0f, 0f)]
    [InlineData(0.1f, 1f, float.NaN, 0.1f, 0f)]
    public void The_clock_scales_and_clamps_frame_time(float dt, float speed, float scale, float unscaled, float scaled)
    {
        using var g = new TestGame();
        var c = g.App.Clock;
        c.Speed = speed;
        c.TimeScale = scale;
        g.Step(2, dt);
        Assert.Equal(unscaled, c.UnscaledDeltaTime, 5);
        Assert.Equal(scaled, c.DeltaTime, 5);
        Assert.Equal(2 * unscaled, c.UnscaledTime, 5);
        Assert.Equal(2 * scaled, c.Time, 5);
        Assert.Equal(2, c.FrameCount);
    }

    [Theory]
    // view size in pixels, camera x -> a screen point and the world point it stands for
    [InlineData(640, 960, 0, 320, 480, 0, 0)]
    [InlineData(640, 960, 0, 0, 0, -3.3333f, -5)]
    [InlineData(1280, 1920, 0, 1280, 1920, 3.3333f, 5)]
    [InlineData(640, 960, 2, 320, 960, 2, 5)]
    public void Screen_and_world_points_map_both_ways(float w, float h, float camX, float sx, float sy, float wx, float wy)
    {
        var cam = new Camera { PixelWidth = w, PixelHeight = h, Position = new Vector3(camX, 0, -10) };
        var world = cam.ScreenToWorldPoint(new Vector3(sx, sy, 10));
        Vec.Near(new Vector3(wx, wy, 0), world);
        Vec.Near(new Vector3(sx, sy, 10), cam.WorldToScreenPoint(world));
    }

    [Fact]
    public void A_screen_point_lands_in_a_turned_rectangle_in_its_own_units()
    {
        using var g = new TestGame();
        var canvas = g.App.CreateNode("Canvas", null, ui: true);
        canvas.Rect!.SizeDelta = new Vector2(640, 960);
        canvas.LocalScale = new Vector3(1 / 96f, 1 / 96f, 0); // flat, as screen adaptation leaves it
        var rect = g.App.CreateNode("Board", canvas, ui: true).Rect!;
        rect.AnchoredPosition = new Vector2(100, 50);
        rect.Node.LocalEulerAngles = new Vector3(0, 0, 90);
        g.App.Camera.PixelWidth = 1280;
        g.App.Camera.PixelHeight = 1920; // two pixels per design unit

        // 10 design units above the centre is 10 units along the board's turned x axis.
        Assert.True(g.App.Camera.ScreenPointToLocalPointInRectangle(rect, new Vector2(640 + 200, 960 + 120), out var local));
        Vec.Near(new Vector2(10, 0), local);
    }
}
