using Fryday.Engine.Audio;

namespace Fryday.Engine.Tests.Core;

public class ResourceTests
{
    [Fact]
    public void A_preloaded_clip_is_made_once_and_served_like_any_other()
    {
        using var g = new TestGame();
        int made = 0;
        g.App.Resources.AddClipSource(p =>
        {
            if (p != "Music/x") return null;
            Interlocked.Increment(ref made);
            return new AudioClip(p, new float[441]);
        });

        g.App.Resources.PreloadClip("Music/x");
        g.App.Resources.PreloadClip("Music/x"); // asked twice, made once
        var first = g.App.Resources.LoadClip("Music/x");
        var again = g.App.Resources.LoadClip("Music/x");

        Assert.Same(first, again);
        Assert.Equal(1, made);
        Assert.Equal(441, first.Samples.Length);
    }

    [Fact]
    public void A_preload_that_no_source_can_make_still_ends_in_a_clear_missing_clip_error()
    {
        using var g = new TestGame();
        g.App.Resources.PreloadClip("Sounds/none");
        var ex = Assert.Throws<AssetException>(() => g.App.Resources.LoadClip("Sounds/none"));
        Assert.Contains("Sounds/none", ex.Message);
    }
}
