/*
 * Tests the HUD run by SettingsButton: its menu, next and back buttons, opening cover and backing,
 * and how it hides for a photo and returns. Fixture clones the HUD and photo view prefabs into a
 * second canvas, CodeHud builds a HUD with a chosen number of menu buttons, and the tests of
 * layout and presses open a whole station scene. Some tests tap through the input, others call the
 * click methods directly. The HUD ignores clicks that follow too soon on an accepted one, so waits
 * between clicks matter, and the fixture tests that tap first let the cover fade.
 */
using System.Numerics;
using Fryday.Engine;
using Fryday.Engine.Particles;
using Fryday.Game.Bot;
using Fryday.Game.Device;
using Fryday.Game.Kit;
using Fryday.Game.Shell;

namespace Fryday.Game.Tests.Kit;

public class HudTests
{
    // The HUD and the photo view cloned into a canvas of their own, over the hub's scene, and started.
    sealed class Fixture : IDisposable
    {
        /// <summary>
        /// The wait for the cover is skipped, so that a test can watch the cover from its first
        /// moments.
        /// </summary>
        public readonly StationHarness St = new("SelectionScene", waitForCover: false);
        public readonly Node Canvas;
        public readonly SettingsButton Hud;
        public readonly ScreenShotScript View;

        public GameHarness G => St.G;

        public Fixture()
        {
            Canvas = G.App.CreateNode("Canvas2", null, ui: true);
            Canvas.Rect!.Size = new(640, 960);
            Canvas.LocalScale = new(1 / 96f, 1 / 96f, 1);
            Hud = G.App.Instantiate("Prefabs/Hud", Canvas).GetComponent<SettingsButton>()!;
            View = G.App.Instantiate("Prefabs/PhotoView", Canvas).GetComponent<ScreenShotScript>()!;
            Hud.screenShot = View; // the hub has a photo view of its own
            // One frame lets the clones start; only then are the next and back buttons hidden and
            // the next button mirrored.
            G.Step();
        }

        public Node Child(string name) => Hud.Node.FindChild(name)!;

        public void Tap(Node n) => St.Tap(n);

        /// <summary>
        /// Counts from the start of the game and matches the whole clip path, so a test with a new
        /// fixture can compare it with a plain total.
        /// </summary>
        public int Sounds(string clip) => G.Sounds().Count(s => s.Clip == clip);

        public void Dispose() => St.Dispose();
    }

    // A HUD built in code: n menu buttons, then the next button, the back button and the cover.
    static SettingsButton CodeHud(GameHarness g, int menuButtons)
    {
        var canvas = g.App.CreateNode("Canvas2", null, ui: true);
        canvas.Rect!.Size = new(640, 960);
        canvas.LocalScale = new(1 / 96f, 1 / 96f, 1);
        var root = g.App.CreateNode("Gear", canvas, ui: true);
        // The menu buttons are created first, so children 0 to n - 1 of the root are the menu,
        // which is how the tests find them again.
        for (int i = 0; i < menuButtons; i++)
        {
            var b = g.App.CreateNode("Menu" + i, root, ui: true);
            // Each button starts at a different place, so a menu that moved buttons to fixed
            // positions, instead of by an offset, would fail.
            b.LocalPosition = new Vector3(10 * i, 5 * i, 0);
            b.SetActive(false);
        }
        var next = g.App.CreateNode("Next", root, ui: true);
        var back = g.App.CreateNode("Back", root, ui: true);
        back.LocalPosition = new Vector3(0, -120, 0);
        var cover = g.App.CreateNode("Cover", root, ui: true);
        cover.AddComponent<Image>();
        // The parts are set before the component is added, because the HUD checks for them as it
        // wakes.
        var hud = new SettingsButton { nextButton = next, backButton = back, blackBg = cover };
        root.AddComponent(hud);
        g.Step();
        return hud;
    }

    [Fact]
    public void A_scene_opens_with_next_and_back_hidden_the_cover_fading_and_next_mirrored()
    {
        using var f = new Fixture();
        var cover = f.Child("Overlay").FindChild("BlackBg")!;
        Assert.False(f.Child("NextButton").ActiveSelf);
        Assert.False(f.Child("BackButton").ActiveSelf);
        Assert.True(cover.ActiveSelf);
        var hudAt = f.Hud.Node.Position;
        var nextAt = f.Child("NextButton").Position;
        // Mirrored about the vertical line through the world's origin, where the canvas stands: X
        // changes sign and Y stays.
        Assert.Equal(-hudAt.X, nextAt.X, 4);
        Assert.Equal(hudAt.Y, nextAt.Y, 4);

        f.G.Run(0.25f);
        Assert.InRange(cover.GetComponent<Image>()!.Alpha, 0.4f, 0.6f); // an even pace
        f.G.Run(0.3f);
        Assert.False(cover.ActiveSelf);
        Assert.Equal(Color.White, cover.GetComponent<Image>()!.Color); // shown again, it covers at once
        Assert.DoesNotContain(f.G.Events("log"), e => e.GetProperty("text").GetString()!.StartsWith("error:"));
    }

    [Fact]
    public void Settings_clicks_within_0_4_s_are_ignored_and_a_click_at_0_5_s_closes_the_menu()
    {
        using var f = new Fixture();
        f.G.Run(0.6f); // the cover is gone
        var image = f.Hud.Node.GetComponent<Image>()!;
        var resting = image.Sprite!.Path;
        var music = f.Child("Music");

        f.Tap(f.Hud.Node);
        Assert.True(f.Hud.IsMenuOpen);
        Assert.Equal("GameImages/Hud/settings_pressed", image.Sprite!.Path);
        // A tap clicks as it lifts: these clicks come 0.3 s, then 0.5 s, after the first.
        f.G.Run(0.3f - GesturePlayer.TapHoldSeconds);
        f.Tap(f.Hud.Node);
        Assert.True(f.Hud.IsMenuOpen);
        // An ignored click makes no sound either; the one counted here opened the menu.
        Assert.Equal(1, f.Sounds("Sounds/click"));

        f.G.Run(0.2f - GesturePlayer.TapHoldSeconds);
        f.Tap(f.Hud.Node);
        Assert.False(f.Hud.IsMenuOpen);
        Assert.Equal(resting, image.Sprite!.Path); // closed, the gear looks as usable as before
        Assert.Equal(2, f.Sounds("Sounds/click"));
        Assert.True(music.ActiveSelf);
        f.G.Run(0.3f);
        Assert.False(music.ActiveSelf); // hidden at the end of its closing slide
    }

    // World rectangle of a UI node as (min, max).
    static (Vector2 Min, Vector2 Max) Box(Node n)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        n.Rect!.GetWorldCorners(c);
        // Corners 0 and 2 are taken as opposite ones, and min and max put them in order even on a
        // flipped node. The node must lie square to the axes. The factor 96 turns world units back
        // into canvas units.
        var min = new Vector2(MathF.Min(c[0].X, c[2].X), MathF.Min(c[0].Y, c[2].Y)) * 96f;
        var max = new Vector2(MathF.Max(c[0].X, c[2].X), MathF.Max(c[0].Y, c[2].Y)) * 96f;
        return (min, max);
    }

    [Fact]
    public void The_open_menu_rests_on_its_tray_with_24_units_between_buttons_and_clear_of_the_tray_edge()
    {
        using var st = new StationHarness("FriesCuttingScene");
        var hud = st.At("Hud").GetComponent<SettingsButton>()!;
        var panel = st.At("HudBacking/Tray/Panel");
        st.Tap(hud.Node);
        st.Run(0.5f);
        var tray = Box(panel);
        // The gear goes into the list too, so the menu buttons must keep their distance from it as
        // well as from one another.
        var boxes = new List<(string Name, Vector2 Min, Vector2 Max)> { ("gear", Box(hud.Node).Min, Box(hud.Node).Max) };
        for (int i = 0; i < hud.MenuButtonCount; i++)
        {
            var b = Box(hud.Node.GetChild(i));
            boxes.Add((hud.Node.GetChild(i).Name, b.Min, b.Max));
        }
        foreach (var b in boxes)
        {
            // 5-unit outline on the tray's edge, and its 8-unit rim along the bottom.
            Assert.True(b.Min.X >= tray.Min.X + 8 && b.Max.X <= tray.Max.X - 8 && b.Max.Y <= tray.Max.Y - 8 && b.Min.Y >= tray.Min.Y + 16,
                $"{b.Name} ({b.Min}..{b.Max}) is not inside the tray ({tray.Min}..{tray.Max})");
            foreach (var o in boxes)
            {
                if (o.Name == b.Name) continue;
                // On each axis the larger difference is the free space, and it is negative where
                // the boxes overlap. The better axis decides: boxes at X 0..50 and 74..124 in the
                // same row give 24 on X and -50 on Y, so the gap is 24. Diagonal neighbours
                // therefore need 24 on one axis only.
                float gap = MathF.Max(MathF.Max(o.Min.X - b.Max.X, b.Min.X - o.Max.X), MathF.Max(o.Min.Y - b.Max.Y, b.Min.Y - o.Max.Y));
                Assert.True(gap >= 24f - 0.01f, $"{b.Name} and {o.Name} are {gap} apart");
            }
        }
    }

    [Fact]
    public void A_shown_back_button_stays_on_screen_and_clear_of_the_whole_open_menu_and_comes_home_on_closing()
    {
        using var st = new StationHarness("FriesCuttingScene");
        var hud = st.At("Hud").GetComponent<SettingsButton>()!;
        var back = st.At("Hud/BackButton");
        hud.ShowBackButton("MainMenuScene");
        // Taken once the button is shown but before the menu opens, as the place it must come back
        // to.
        var rest = back.LocalPosition;
        st.Tap(hud.Node);
        st.Run(0.5f);

        var b = Box(back);
        // The screen's centre is the origin, so 640 x 960 runs from -320 to 320 and from -480 to
        // 480. Only the bottom edge asks for 24 units of margin, as the menu pushes the button
        // downwards; 0.01 allows for rounding.
        Assert.True(b.Min.X >= -320 && b.Max.X <= 320 && b.Min.Y >= -480 + 24 - 0.01f && b.Max.Y <= 480,
            $"the back button ({b.Min}..{b.Max}) leaves the screen");
        for (int i = 0; i < hud.MenuButtonCount; i++)
        {
            var o = Box(hud.Node.GetChild(i));
            float gap = MathF.Max(MathF.Max(o.Min.X - b.Max.X, b.Min.X - o.Max.X), MathF.Max(o.Min.Y - b.Max.Y, b.Min.Y - o.Max.Y));
            Assert.True(gap >= 24f - 0.01f, $"the back button and {hud.Node.GetChild(i).Name} are {gap} apart");
        }

        st.Tap(hud.Node);
        st.Run(0.5f);
        Assert.Equal(rest.Y, back.LocalPosition.Y, 3);
    }

    [Fact]
    public void The_open_menu_dims_the_scene_and_a_press_beside_its_tray_only_closes_it_while_closed_it_covers_nothing()
    {
        using var st = new StationHarness("FriesCuttingScene");
        var hud = st.At("Hud").GetComponent<SettingsButton>()!;
        var backing = st.At("HudBacking");
        var knife = st.At("Knife");
        var home = knife.Position;
        Assert.False(backing.ActiveInHierarchy);

        // Closed: the hidden menu and its backing take nothing from the knife.
        st.DragFrom(knife, st.ScreenCentre(knife) + new Vector2(60, 60), lift: false);
        Assert.True(Vector3.Distance(home, knife.Position) > 0.3f, "the knife did not follow the finger");
        st.Lift();
        // The knife must be home again before the next part, which compares it with the same
        // position to show that it was not touched.
        st.WaitUntil(() => Vector3.Distance(home, knife.Position) < 1e-3f, 2f, "the knife back home");

        st.Tap(hud.Node);
        st.Run(0.5f);
        Assert.True(backing.ActiveInHierarchy);
        // On the tray between two buttons: nothing happens.
        var between = st.Screen((hud.Node.GetChild(2).Position + hud.Node.GetChild(3).Position) / 2);
        // Midway between the third and fourth menu buttons, so the press lands on neither of them.
        st.Press(between);
        st.Lift();
        Assert.True(hud.IsMenuOpen);

        // Beside the tray, on the knife's blade: the menu closes, the knife stays where it is.
        int clicks = st.Count("Sounds/click");
        st.DragFrom(knife, st.ScreenCentre(knife) + new Vector2(60, 60), lift: false);
        // The finger is still down, so it is the press that closes the menu and not the lift.
        Assert.False(hud.IsMenuOpen);
        Assert.False(backing.ActiveInHierarchy);
        Assert.Equal(clicks + 1, st.Count("Sounds/click"));
        Assert.True(Vector3.Distance(home, knife.Position) < 1e-3f, "the press reached the knife under the dim");
        st.Lift();
        st.Run(0.5f);
        // The buttons are hidden only after their closing slide, hence the half second before this
        // check.
        Assert.False(hud.Node.GetChild(0).ActiveSelf);
    }

    [Fact]
    public void The_backing_goes_with_the_hud_for_a_photo_and_comes_back_with_the_menu_still_open()
    {
        using var st = new StationHarness("FriesCuttingScene");
        var hud = st.At("Hud").GetComponent<SettingsButton>()!;
        // The backing is a node beside the HUD and not a child of it, so it does not vanish just
        // because the HUD node is switched off.
        var backing = st.At("HudBacking");
        st.Tap(hud.Node);
        st.Run(0.5f);
        st.Tap(hud.Node.FindChild("Camera")!);
        Assert.False(backing.ActiveInHierarchy); // out of the picture with the HUD
        st.Run(0.2f);
        st.Tap(st.At("PhotoView/Stuff/Frame/Cross"));
        Assert.True(hud.IsMenuOpen);
        Assert.True(backing.ActiveInHierarchy);
    }

    /// <summary>
    /// The first two buttons go 100 and 200 units sideways and later ones 100 and 200 down. The
    /// back button drops 6 units when nothing goes down, and 206 when the lowest menu button goes
    /// down by 200.
    /// </summary>
    [Theory]
    [InlineData(4, new[] { 100f, 200f }, new[] { -100f, -200f }, -206f)]
    [InlineData(2, new[] { 100f, 200f }, new float[0], -6f)]
    [InlineData(1, new[] { 100f }, new float[0], -6f)]
    public void The_menu_fans_out_sideways_then_down_and_the_back_button_clears_it(
        int n, float[] sideways, float[] down, float backDrop)
    {
        using var g = new GameHarness("SelectionScene");
        var hud = CodeHud(g, n);
        var root = hud.Node;
        var back = root.FindChild("Back")!;
        hud.ShowBackButton("MainMenuScene");
        // Start places are kept so that moves can be compared as offsets and the closed menu with
        // its exact beginning.
        var start = Enumerable.Range(0, n).Select(i => root.GetChild(i).LocalPosition).ToArray();
        var backStart = back.LocalPosition;

        hud.SettingsClicked();
        g.Run(0.3f);
        for (int i = 0; i < n; i++)
        {
            var moved = root.GetChild(i).LocalPosition - start[i];
            // With four buttons, the one at index 3 is past the two sideways entries and takes
            // down[3 - 2], which is -200.
            var expected = i < sideways.Length ? new Vector2(sideways[i], 0) : new Vector2(0, down[i - sideways.Length]);
            Assert.Equal(expected.X, moved.X, 3);
            Assert.Equal(expected.Y, moved.Y, 3);
            Assert.True(root.GetChild(i).ActiveSelf);
        }
        Assert.Equal(backDrop, back.LocalPosition.Y - backStart.Y, 3);

        // Together with the 0.3 s above this makes 0.5 s since the first click, past the 0.4 s in
        // which a second click would be ignored.
        g.Run(0.2f);
        hud.SettingsClicked();
        g.Run(0.3f);
        for (int i = 0; i < n; i++)
        {
            Assert.Equal(start[i].X, root.GetChild(i).LocalPosition.X, 3);
            Assert.Equal(start[i].Y, root.GetChild(i).LocalPosition.Y, 3);
            Assert.False(root.GetChild(i).ActiveSelf);
        }
        Assert.Equal(backStart.Y, back.LocalPosition.Y, 3);
        Assert.True(back.ActiveSelf); // the menu moves it but never hides it
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Next_pops_in_with_confetti_and_applause_only_when_animated_and_applause_obeys_the_sound_setting(
        bool animate, bool soundOff)
    {
        using var f = new Fixture();
        // A value of 1 under this key turns the sound off. It is set before the button is shown,
        // because the applause comes with the button.
        if (soundOff) f.G.App.Settings.SetInt(Sfx.SettingKey, 1);
        var next = f.Child("NextButton");
        var confetti = f.Child("Overlay").FindChild("Confetti")!.GetComponent<ParticleSystem>()!;

        f.Hud.ShowNextButton("MainMenuScene", animate);
        Assert.True(next.ActiveSelf);
        // Read straight after the call: an animated button starts from nothing and grows, a plain
        // one has its full size at once.
        Assert.Equal(animate ? 0f : 1f, next.LocalScale.X, 3);
        Assert.Equal(animate, confetti.IsPlaying);
        f.G.Run(0.45f);
        Assert.Equal(1f, next.LocalScale.X, 3);
        // Switching the sound off silences the applause alone; the confetti checked above plays in
        // either case.
        Assert.Equal(animate && !soundOff ? 1 : 0, f.Sounds("Sounds/applause"));
    }

    [Fact]
    public void Next_with_the_menu_open_calls_its_listeners_first_then_passes_the_loading_screen()
    {
        using var f = new Fixture();
        f.G.Run(0.6f);
        f.Tap(f.Hud.Node);
        Assert.True(f.Hud.IsMenuOpen);
        Constants.Of(f.G.App).showAdOnLoad = true; // as a station that wants an interstitial leaves it
        f.Hud.ShowNextButton(MainMenuScene.SceneName, true);
        f.G.Run(0.5f);
        var cover = f.Child("Overlay").FindChild("BlackBg")!;
        var confetti = f.Child("Overlay").FindChild("Confetti")!;
        var heard = new List<string>();
        // The state is written down inside the listener, because by the time the tap returns the
        // loading scene has already replaced this one.
        f.Hud.additionalEventOnNextClick.Add(() => heard.Add(
            $"first: cover {cover.ActiveSelf}, confetti {confetti.ActiveSelf}, " +
            $"load asked {f.G.App.Scenes.LoadPending}, target set {Constants.Of(f.G.App).sceneToLoad == MainMenuScene.SceneName}"));
        f.Hud.additionalEventOnNextClick.Add(() => heard.Add("second"));

        f.Tap(f.Child("NextButton"));
        // The listeners run after the cover is up and the confetti is gone, but before the target
        // is stored and the load is asked for. A listener can thus still act on the running scene.
        Assert.Equal(new[] { "first: cover True, confetti False, load asked False, target set False", "second" }, heard);
        Assert.Equal(LoadingScene.SceneName, f.G.Scene);
        Assert.Equal(MainMenuScene.SceneName, Constants.Of(f.G.App).sceneToLoad);
        Assert.True(Constants.Of(f.G.App).showAdOnLoad);

        // Long enough for the loading screen to finish and go on to the scene named in
        // sceneToLoad.
        f.G.Run(4.2f);
        Assert.Equal(MainMenuScene.SceneName, f.G.Scene);
    }

    [Fact]
    public void Back_is_shown_only_when_asked_and_loads_its_scene_directly_after_its_listeners()
    {
        using var f = new Fixture();
        var back = f.Child("BackButton");
        f.G.Run(0.6f);
        f.Tap(f.Hud.Node);
        // Longer than the 0.4 s click lock, so the next tap really closes the menu. A full round
        // of opening and closing must not bring up the back button.
        f.G.Run(0.5f);
        f.Tap(f.Hud.Node);
        f.G.Run(0.5f);
        Assert.False(back.ActiveSelf);

        int heard = 0;
        f.Hud.additionalEventOnBackClick.Add(() => heard++);
        f.Hud.ShowBackButton(MainMenuScene.SceneName);
        f.Tap(back);
        Assert.Equal(1, heard);
        Assert.Equal(MainMenuScene.SceneName, f.G.Scene);
    }

    [Fact]
    public void Each_camera_click_subscribes_once_more_and_closing_the_view_shows_the_hud_with_its_menu_as_it_was()
    {
        using var f = new Fixture();
        f.G.Run(0.6f);
        f.Tap(f.Hud.Node);
        f.G.Step(); // within the click lock: the routine that lifts it stops with the hidden HUD

        // Subscriptions are not removed when the view closes, so on the second photo one cross
        // click calls two handlers. Showing the HUD twice must give the same result as showing it
        // once.
        for (int photo = 1; photo <= 2; photo++)
        {
            f.Hud.CamerClicked();
            Assert.False(f.Hud.Node.ActiveSelf);
            Assert.Equal(photo, f.View.OnCrossClicked.Count);
            // The picture is taken at the end of the frame, so there is none to check before this
            // step.
            f.G.Step();
            Assert.NotNull(f.View.Picture);
            f.View.CrossClicked();
            Assert.True(f.Hud.Node.ActiveSelf);
            Assert.True(f.Hud.IsMenuOpen);
        }

        // This click works only if the lock left by the first tap is gone, although the routine
        // that should lift it was stopped when the HUD was hidden.
        f.Hud.SettingsClicked();
        Assert.False(f.Hud.IsMenuOpen);
    }

    /// <summary>
    /// Records in order when its node is switched on and off, which a look at the final state could
    /// not tell.
    /// </summary>
    sealed class ActivityProbe : Behaviour
    {
        public readonly List<string> Calls = new();
        protected internal override void OnEnable() => Calls.Add("shown");
        protected internal override void OnDisable() => Calls.Add("hidden");
    }

    [Fact]
    public void The_final_menu_keeps_its_row_out_of_the_picture_until_it_is_closed_and_reuses_the_hud()
    {
        using var f = new Fixture();
        var row = f.G.App.CreateNode("Row", f.Canvas, ui: true);
        var probe = row.AddComponent<ActivityProbe>();
        var menu = f.G.App.CreateNode("FinalMenu", f.Canvas).AddComponent(new FinalMenu { menu = row, settingsButton = f.Hud });
        // Drops whatever was recorded while the row was being set up, so the list holds only what
        // the camera click causes.
        probe.Calls.Clear();

        ((FinalMenu)menu).CameraClicked();
        f.G.Step(); // the picture is taken at the end of this frame
        // A single entry shows that the row was hidden once and not brought back within the frame
        // of the picture.
        Assert.Equal(new[] { "hidden" }, probe.Calls);
        Assert.False(f.Hud.Node.ActiveSelf);
        Assert.Equal(2, f.View.OnCrossClicked.Count); // the HUD's and the menu's
        f.View.CrossClicked();
        Assert.Equal(new[] { "hidden", "shown" }, probe.Calls);
        Assert.True(f.Hud.Node.ActiveSelf); // shown before the picture here, so shown after it

        ((FinalMenu)menu).FBLikeClicked();
        f.G.Step();
        // The link lies behind the grown-up check, so the check is passed before the url events
        // are searched.
        GrownUpCheckTests.PassCheck(f.G);
        // The expected address comes from the app's own config, so a change there needs none here.
        Assert.Contains(f.G.Events("url"), e => e.GetProperty("url").GetString() == f.G.App.Config.Get("likeUrl", "?"));
        ((FinalMenu)menu).HomeClicked();
        // Home answers with a dialog, which must be up as soon as the call returns.
        Assert.True(f.G.Node("Dialogs").GetComponent<DialogsScript>()!.VisibleDialog!.ActiveSelf);
    }

    [Fact]
    public void A_hud_missing_its_parts_says_so_when_it_wakes_and_its_buttons_still_do_no_harm()
    {
        using var g = new GameHarness("SelectionScene");
        var root = g.App.CreateNode("Gear", null, ui: true);
        g.App.CreateNode("Only", root, ui: true);
        var hud = new SettingsButton();
        root.AddComponent(hud);
        // Collected before the first step, so these errors come from waking alone. The prefix
        // holds the node's path and keeps out errors from the rest of the scene.
        var errors = g.Events("log").Select(e => e.GetProperty("text").GetString()!).Where(t => t.StartsWith("error: HUD /Gear")).ToList();
        Assert.Equal(3, errors.Count);
        Assert.Contains(errors, e => e.Contains("menu buttons"));
        Assert.Contains(errors, e => e.Contains("blackBg"));
        Assert.Contains(errors, e => e.Contains("nextButton"));

        g.Step();
        hud.SettingsClicked();
        // The scene name is handed over here even though there is no button to show, and
        // NextClicked relies on it.
        hud.ShowNextButton(MainMenuScene.SceneName, true);
        hud.NextClicked();
        // The load is carried out in the step after the click, so the scene is read only then.
        g.Step();
        Assert.Equal(LoadingScene.SceneName, g.Scene);
    }
}
