/*
 * Checks the clips that SoundRecipes synthesises, by measuring their samples. Create returns the
 * clip shared for a path, or null for an unknown one, while Render computes the samples anew. Most
 * checks run over the recipe list itself, covering level, offset, treble and how the ends meet;
 * others compare it with the game's own list of names, bound some lengths, and confirm that
 * renders repeat exactly and that separate apps share one clip.
 */
using Fryday.Engine;
using Fryday.Engine.Audio;
using Fryday.Engine.Audio.Synth;
using Fryday.Game.Sounds;

namespace Fryday.Game.Tests;

public class SoundRecipeTests
{
    /// <summary>
    /// One theory case per listed path, so a newly listed recipe is tested without a change here.
    /// </summary>
    public static TheoryData<string> AllPaths => new(SoundRecipes.Paths);

    /// <summary>
    /// A missing recipe stops the test with its path in the message, instead of a null reference
    /// further on.
    /// </summary>
    static AudioClip Make(string path) => SoundRecipes.Create(path) ?? throw new InvalidOperationException(path);

    /// <summary>
    /// The jump from sample i to the next, wrapping at the end: with 5 samples, i = 4 compares the
    /// last with the first.
    /// </summary>
    static float Step(float[] x, int i) => Math.Abs(x[(i + 1) % x.Length] - x[i]);

    [Fact]
    public void Every_sound_the_game_asks_for_has_a_recipe_listed_once()
    {
        // Written out by hand, so a recipe dropped from Paths is noticed. Except looks one way
        // only: Paths may hold more than this list, but not less.
        string[] wanted =
        [
            "Sounds/click", "Sounds/bounce", "Sounds/blink", "Sounds/pick", "Sounds/drop", "Sounds/whoosh",
            "Sounds/place", "Sounds/applause", "Sounds/chime", "Sounds/camera", "Sounds/toggle",
            "Sounds/dialog_open", "Sounds/undo", "Sounds/splash", "Sounds/salt_shake", "Sounds/flour",
            "Sounds/pour", "Sounds/egg_crack", "Sounds/stir_loop", "Sounds/peel_loop", "Sounds/knife_cut",
            "Sounds/switch", "Sounds/stove_hum_loop", "Sounds/sizzle_loop", "Sounds/tongs", "Sounds/oil_glug",
            "Sounds/garlic_plop", "Sounds/squelch", "Sounds/bottle_open", "Sounds/bubble", "Music/theme",
        ];
        Assert.Empty(wanted.Except(SoundRecipes.Paths));
        Assert.Equal(SoundRecipes.Paths.Count, SoundRecipes.Paths.Distinct().Count());
    }

    [Theory]
    [InlineData("")]
    [InlineData("Sounds/nothing")]
    [InlineData("sounds/click")]        // paths are exact, as resource paths are
    [InlineData("Sounds/click.wav")]
    [InlineData("Music/theme2")]
    public void An_unknown_path_gives_no_clip(string path) => Assert.Null(SoundRecipes.Create(path));

    [Theory]
    [MemberData(nameof(AllPaths))]
    public void Every_clip_is_clean_soft_and_ready_to_play(string path)
    {
        var clip = Make(path);
        var x = clip.Samples.ToArray();
        Assert.Equal(path, clip.Name);
        Assert.Equal(44100, clip.SampleRate);
        Assert.NotEmpty(x);
        Assert.True(x.All(float.IsFinite), "no NaN or infinity");
        Assert.True(Mix.Peak(x) <= Dsp.MaxPeak, $"peak {Mix.Peak(x)} above -3 dBFS");
        Assert.True(Mix.Peak(x) > 0.1f, "audible");
        Assert.True(Math.Abs(x.Average(v => (double)v)) < 0.005, "no DC offset");

        // Little above 6 kHz: a steep high-pass keeps less than a tenth of the level (-20 dB).
        var high = (float[])x.Clone();
        // Two filters in series cut twice as steeply as one. Both work in place on the copy,
        // leaving x whole for the comparison.
        var hp1 = Biquad.HighPass(6000);
        var hp2 = Biquad.HighPass(6000);
        hp1.Process(high);
        hp2.Process(high);
        // The audible check above has already ruled out silence, so the divisor is not zero.
        double share = Mix.Rms(high) / Mix.Rms(x);
        Assert.True(share < 0.1, $"{20 * Math.Log10(share):0.0} dB above 6 kHz");

        if (SoundRecipes.IsLoop(path))
        {
            // The step from the last sample back to the first is no bigger than the steps just before
            // it. (Not after: the music starts on a downbeat, whose attack would hide a cut tail.)
            int n = x.Length;
            float before = 0;
            // Starts at 2 because n - 1 is the wrap itself. For n = 44100 it covers the steps from
            // 44098 back to 43076, 1023 in all, and needs a loop of at least 1024 samples.
            for (int i = 2; i <= 1024; i++) before = Math.Max(before, Step(x, n - i));
            Assert.True(Step(x, n - 1) <= before, $"wrap step {Step(x, n - 1)} against {before} before it");
            // Nor is the seam faded to silence, as a one-shot's ends are.
            Assert.False(Math.Abs(x[0]) < 1e-6 && Math.Abs(x[^1]) < 1e-6, "the seam is faded out");
        }
        else
        {
            // A one-shot that began or ended away from zero would jump there and be heard as a
            // click.
            Assert.True(Math.Abs(x[0]) < 0.01 && Math.Abs(x[^1]) < 0.01, "starts and ends in silence");
        }
    }

    /// <summary>
    /// Lengths are in seconds, and both bounds are allowed values.
    /// </summary>
    [Theory]
    [InlineData("Sounds/click", 0.02, 0.08)]
    [InlineData("Sounds/toggle", 0.02, 0.08)]
    [InlineData("Sounds/bounce", 0.25, 0.5)]
    [InlineData("Sounds/blink", 0.1, 0.3)]
    [InlineData("Sounds/applause", 1.2, 1.8)]
    [InlineData("Sounds/stir_loop", 1.5, 2.5)]
    [InlineData("Sounds/peel_loop", 1.2, 1.8)]
    [InlineData("Sounds/sizzle_loop", 2.5, 3.5)]
    [InlineData("Music/theme", 30, 60)]
    public void Clips_last_as_long_as_the_game_expects(string path, double min, double max) =>
        Assert.InRange(Make(path).Length, min, max);

    [Theory]
    [MemberData(nameof(AllPaths))]
    public void Rendering_twice_gives_the_same_samples_as_the_shared_clip(string path)
    {
        var first = SoundRecipes.Render(path)!;
        // Equal sample for sample, so any noise in a recipe has to come out the same on each
        // render.
        Assert.Equal(first, SoundRecipes.Render(path));
        Assert.Equal(first, Make(path).Samples.ToArray());
    }

    [Fact]
    public void Two_games_in_one_process_play_the_one_clip_rendered_for_it()
    {
        var dir = Directory.CreateTempSubdirectory("fryday-clips-").FullName;
        try
        {
            // ToArray matters: without it each later loop would run the query again and build new
            // apps. Each app gets its own data folder, "0" or "1".
            var apps = Enumerable.Range(0, 2).Select(i => new App(new AppOptions { DataDir = Path.Combine(dir, $"{i}"), Headless = true })).ToArray();
            foreach (var app in apps) GameSetup.Configure(app);
            apps[1].Resources.PreloadClip("Sounds/chime"); // on a worker, as the game preloads
            Assert.Same(apps[0].Resources.LoadClip("Sounds/chime"), apps[1].Resources.LoadClip("Sounds/chime"));
            // The same object also comes from SoundRecipes directly, so the sharing lies there and
            // not in one app's resources.
            Assert.Same(Make("Sounds/chime"), apps[0].Resources.LoadClip("Sounds/chime"));
            // Done before the finally block deletes the folder holding the apps' data.
            foreach (var app in apps) app.Events.Dispose();
        }
        finally { Directory.Delete(dir, true); }
    }
}
