/*
 * Checks how `Resources` hands out audio clips and how it reads the size of an SVG picture. The
 * clip tests register a source function on a `TestGame`, load clips through it, and count how
 * often the source or its render delegate ran. The SVG tests write a temp file, pass its path to
 * the static `ReadSvgSize`, and delete the file in a `finally`, so a failed assertion leaves
 * nothing behind.
 */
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
            // Counted atomically, so the total stays right even if the source is called from more
            // than one thread.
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
    public void Clips_held_back_at_start_up_load_unrendered_and_render_once_when_taken_or_first_needed()
    {
        using var g = new TestGame();
        var renders = new System.Collections.Concurrent.ConcurrentDictionary<string, int>();
        // The clip gets a delegate instead of samples, so loading and rendering are separate steps
        // and `Rendered` can be false in between.
        g.App.Resources.AddClipSource(p => new AudioClip(p, () =>
        {
            renders.AddOrUpdate(p, 1, (_, n) => n + 1);
            // The pause keeps a render open long enough for the parallel calls below to overlap; a
            // second render of one clip would then show as a count of 2.
            Thread.Sleep(5);
            return new float[441];
        }));
        var res = g.App.Resources;

        Assert.True(res.LoadClip("Sounds/scene").Rendered); // a scene's sounds cost its load, not their first play
        // From here `LoadClip` returns clips unrendered and remembers them in load order, until
        // `TakeHeldBackClips` hands them over.
        res.HoldBackClipRendering();
        var played = res.LoadClip("Sounds/played");
        var waiting = res.LoadClip("Sounds/waiting");
        Assert.False(played.Rendered);
        Assert.False(waiting.Rendered);

        g.App.CreateNode("Speaker").AddComponent<AudioSource>().PlayOneShot(played);
        g.App.Step(0.005f);
        Assert.Single(g.App.Audio.Voices); // 10 ms long: still playing
        var taken = res.TakeHeldBackClips();
        Assert.Equal(new[] { played, waiting }, taken);
        // Even values of `i` hit `played` and odd ones `waiting`, so each clip gets four competing
        // calls, and `played` has already been needed by the speaker.
        Parallel.For(0, 8, i => taken[i % 2].Render());
        Assert.Equal(0.01f, waiting.Length);
        // Taking the clips also ends the holding back: a clip loaded now is rendered by the load
        // itself.
        Assert.True(res.LoadClip("Sounds/later").Rendered);

        Assert.All(renders.Values, n => Assert.Equal(1, n));
        // The four are scene, played, waiting and later.
        Assert.Equal(4, renders.Count);
        Assert.Empty(res.TakeHeldBackClips());
    }

    [Fact]
    public void A_preload_that_no_source_can_make_still_ends_in_a_clear_missing_clip_error()
    {
        using var g = new TestGame();
        // The preload itself must not throw; the failure surfaces at the load that needs the clip.
        g.App.Resources.PreloadClip("Sounds/none");
        var ex = Assert.Throws<AssetException>(() => g.App.Resources.LoadClip("Sounds/none"));
        Assert.Contains("Sounds/none", ex.Message);
    }

    /// <summary>
    /// In the second case the size is the third and fourth viewBox numbers, found past a byte order
    /// mark, a declaration, a comment and a doctype. In the third, width and height win over the
    /// viewBox, and the child's width of 99 is ignored.
    /// </summary>
    [Theory]
    [InlineData("<svg xmlns='http://www.w3.org/2000/svg' width='40' height=\"30\"/>", 40f, 30f)]
    [InlineData("\uFEFF<?xml version=\"1.0\"?>\n<!-- art -->\n<!DOCTYPE svg [ <!ENTITY a \"b\"> ]>\n<svg\n  viewBox=\"0, 0 12.5 7\">", 12.5f, 7f)]
    [InlineData("<svg:svg width = \"9px\" height='8' viewBox='0 0 1 1'><rect width='99'/></svg:svg>", 9f, 8f)]
    public void An_svg_size_comes_from_the_root_start_tag(string svg, float w, float h)
    {
        var file = Path.Combine(Path.GetTempPath(), $"fryday-size-{Guid.NewGuid():N}.svg");
        File.WriteAllText(file, svg);
        try { Assert.Equal((w, h), Resources.ReadSvgSize(file)); }
        finally { File.Delete(file); }
    }

    [Theory]
    [InlineData("<html width='1' height='1'/>", "not <svg>", 1)]
    [InlineData("<!-- a -->\n\n<svg id='x'>", "neither width/height nor a viewBox", 3)]
    [InlineData("<svg width='1\n' height='x'/>", "malformed SVG", 2)]
    [InlineData("<svg width='1", "not closed", 1)]
    [InlineData("<!-- never closed", "missing", 1)]
    [InlineData("", "no <svg> element", 1)]
    public void A_malformed_svg_is_an_asset_error_naming_the_file_and_line(string svg, string says, int line)
    {
        var file = Path.Combine(Path.GetTempPath(), $"fryday-size-{Guid.NewGuid():N}.svg");
        File.WriteAllText(file, svg);
        try
        {
            var ex = Assert.Throws<AssetException>(() => Resources.ReadSvgSize(file));
            Assert.Contains(says, ex.Message);
            Assert.Contains(Path.GetFileName(file), ex.Message);
            Assert.Equal(line, ex.Line);
        }
        finally { File.Delete(file); }
    }
}
