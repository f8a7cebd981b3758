/*
 * Rubbing events are fed one at a time to a RubbedMixture, and its frame number, sprite, progress
 * fill and marker are checked against the seconds rubbed. Fixture builds the image and the two
 * rects in an empty harness, and their start offsets of -395 and -188 are the base of the expected
 * positions. The remaining test goes in through a scene file instead and expects a frame count
 * below two to be refused.
 */
using System.Numerics;
using Fryday.Engine;
using Fryday.Game.Bowl;

namespace Fryday.Game.Tests.Bowl;

public class RubbedMixtureTests
{
    const string Frames = "GameImages/FishScenes/BatterScene/Batter Animation/";

    // Quarter-second rubbing events: exact in binary, so each frame's threshold falls on a known event.
    [Theory]
    [InlineData(4, 1, false)]   // 1.0 s held: the threshold is tested before the time is added
    [InlineData(5, 2, false)]   // the next event takes the step
    [InlineData(9, 3, false)]
    [InlineData(17, 5, false)]
    [InlineData(21, 6, true)]   // the last frame, on the event that shows it
    [InlineData(30, 6, false)]  // rubbing on changes nothing
    public void Frames_step_on_the_event_after_each_second_held_and_the_bar_keeps_pace(int events, int frame, bool finishedOnLast)
    {
        using var st = StationHarness.Empty();
        var (image, fill, marker) = Fixture(st.App);
        // Six frames have five steps between them, so at one second each the full travel takes
        // five seconds: 395 / 5 = 79 and 347 / 5 = 69.4 units per second.
        var mix = new RubbedMixture(st.App, image, Frames, 6, 1f, fill.Rect, 395f, marker.Rect, 347f);
        bool last = false;
        // Only the return value of the final event is kept, so 21 events must give true and 30
        // must give false again.
        for (int i = 0; i < events; i++) last = mix.Rub(0.25f);
        Assert.Equal(frame, mix.FrameNum);
        Assert.Equal(finishedOnLast, last);
        // Frame 1 is expected to be null because the fixture's image starts without a sprite and
        // nothing is loaded until the first step.
        Assert.Same(frame == 1 ? null : st.App.Resources.LoadSprite(Frames + frame), image.Sprite);
        // 79 and 69.4 units per second of rubbing, the event that ends it included, none after.
        float rubbed = MathF.Min(events, 21) * 0.25f;
        // The finishing event is the 21st, so 5.25 s count and the fill ends at -395 + 79 * 5.25 =
        // 19.75, a little past zero.
        Assert.Equal(-395f + 79f * rubbed, fill.Rect!.AnchoredPosition.X, 2);
        Assert.Equal(-188f + 69.4f * rubbed, marker.Rect!.AnchoredPosition.X, 2);
    }

    [Fact]
    public void Two_frames_make_the_shortest_mixture_and_a_missing_frame_leaves_no_sprite_but_counts_on()
    {
        using var st = StationHarness.Empty();
        var (image, fill, marker) = Fixture(st.App);
        var mix = new RubbedMixture(st.App, image, "GameImages/Nowhere/", 2, 1.5f, fill.Rect, 395f, null, 0f);
        // The sixth event brings the time to exactly 1.5 s but still returns false; the seventh
        // finds the threshold met and finishes.
        for (int i = 0; i < 6; i++) Assert.False(mix.Rub(0.25f)); // 1.5 s held
        Assert.True(mix.Rub(0.25f));
        Assert.Null(image.Sprite);
        Assert.Equal(-395f + 395f / 1.5f * 1.75f, fill.Rect!.AnchoredPosition.X, 2);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_frame_count_below_two_is_a_scene_error_naming_the_file_and_line(int frames)
    {
        using var st = StationHarness.Empty();
        var file = Path.Combine(Path.GetTempPath(), $"fryday-mixture-{Guid.NewGuid():N}.yaml");
        File.WriteAllText(file, $"node:\n  name: SceneManager\n  behaviours:\n    - BatterScene:\n        mixtureFrames: {frames}\n");
        try
        {
            var template = SceneFile.LoadTemplate("Test/Mixture", file);
            var ex = Assert.Throws<AssetException>(() => st.App.Instantiate(template));
            // The mixtureFrames entry is the fifth line of the YAML written above, so adding a
            // line before it changes this number.
            Assert.Contains(file + ":5:", ex.Message);
            Assert.Contains("mixtureFrames", ex.Message);
            Assert.Contains("at least 2", ex.Message);
        }
        finally { File.Delete(file); }
    }

    static (Image Image, Node Fill, Node Marker) Fixture(App app)
    {
        var canvas = app.CreateNode("Canvas");
        canvas.AddComponent<UiRect>();
        var mixture = Child(app, canvas, "Mixture", Vector2.Zero);
        var image = mixture.AddComponent<Image>();
        var fill = Child(app, canvas, "Fill", new Vector2(-395, 0));
        var marker = Child(app, canvas, "Marker", new Vector2(-188, 0));
        return (image, fill, marker);
    }

    static Node Child(App app, Node parent, string name, Vector2 at)
    {
        var n = app.CreateNode(name);
        n.SetParent(parent, false);
        n.AddComponent<UiRect>().AnchoredPosition = at;
        return n;
    }
}
