/*
 * Plays one 60-frame bounce through a single TextScale, which remembers earlier calls, so the
 * order of the calls matters.
 */
using Fryday.Desktop.Rendering;

namespace Fryday.Desktop.Tests;

public class TextScaleTests
{
    [Fact]
    public void ABouncingLabelUsesTwoTextTexturesAndTextAtRestIsDrawnPixelForPixel()
    {
        var scale = new TextScale();
        float rest = 0.93f;
        Assert.Equal(TextScale.Quantize(rest), scale.For(rest));
        Assert.Equal(TextScale.Quantize(rest), scale.For(rest));
        var used = new HashSet<float> { scale.For(rest) };
        for (int f = 1; f < 60; f++)
        {
            // Swells from 0.93 to 0.93 x 1.2 = 1.116 at frame 30 and back, while one larger
            // texture must serve the whole way.
            float seen = rest * (1f + 0.2f * MathF.Sin(f / 60f * MathF.PI));
            float q = scale.For(seen);
            Assert.InRange(q, seen * 0.99f, seen * 2f);
            used.Add(q);
        }
        used.Add(scale.For(rest));
        // Back at rest for a frame: drawn pixel for pixel again, from the texture it had.
        Assert.Equal(TextScale.Quantize(rest), scale.For(rest));
        Assert.Equal(2, used.Count);
    }
}
