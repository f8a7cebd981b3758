using System.Numerics;
using Fryday.Desktop.Rendering;

namespace Fryday.Desktop.Tests;

public class LetterboxTests
{
    [Theory]
    [InlineData(640, 960, 0, 0, 640, 960)]
    [InlineData(1280, 960, 320, 0, 640, 960)]   // wide: bars left and right
    [InlineData(640, 1200, 0, 120, 640, 960)]   // tall: bars above and below
    [InlineData(1001, 700, 267, 0, 467, 700)]   // odd sizes round, and stay centred
    [InlineData(1, 1, 0, 0, 1, 1)]
    public void TheViewIsTheLargestCentredTwoByThreeRectangle(int ww, int wh, int x, int y, int w, int h)
    {
        Assert.Equal(new Letterbox(ww, wh, x, y, w, h), Letterbox.Fit(ww, wh));
    }

    [Theory]
    [InlineData(320, 0, 0, 960)]        // the view's top-left corner
    [InlineData(960, 960, 640, 0)]      // its bottom-right corner
    [InlineData(0, 480, -320, 480)]     // left of the view, on the backdrop
    public void WindowPointsBecomeViewPointsFromTheBottomLeft(float wx, float wy, float vx, float vy)
    {
        var box = Letterbox.Fit(1280, 960);
        Assert.Equal(new Vector2(vx, vy), box.ToView(wx, wy));
    }

    [Fact]
    public void ThePointsOnTheBackdropAreOutsideTheView()
    {
        var box = Letterbox.Fit(1280, 960);
        Assert.True(box.Contains(box.ToView(321, 1)));
        Assert.False(box.Contains(box.ToView(319, 500)));
        Assert.False(box.Contains(box.ToView(961, 500)));
        Assert.Equal((320, 0, 640, 960), box.TopDown);
        Assert.Equal((0, 120, 640, 960), Letterbox.Fit(640, 1200).TopDown);
    }

    [Theory]
    [InlineData(1280, 1024, 580, 870)]
    [InlineData(1920, 1080, 612, 918)]
    [InlineData(500, 1080, 500, 750)]   // a narrow display caps the width
    public void ANewWindowIsTheDesignAtEightyFivePercentOfTheDisplayHeight(int dw, int dh, int w, int h)
    {
        Assert.Equal((w, h), Letterbox.DefaultWindowSize(dw, dh));
    }
}
