/*
 * Checks the final view that the hub shows once four dishes are filed: taking pictures by hand,
 * the bot taking one by itself, and the balloons and bunting. Every test passes File to its
 * harness to put the finished dishes in place, so that the scene opens on the final view and not
 * on the dish buttons.
 */
using System.Numerics;
using Fryday.Engine;
using Fryday.Engine.Platform;
using Fryday.Game.Bowl;
using Fryday.Game.Device;
using Fryday.Game.Shell;

namespace Fryday.Game.Tests;

public class FinalViewTests
{
    static readonly string[] Dishes = { "Final Fish", "Final Fries", "Final Dip", "Final Drink" };

    /// <summary>
    /// Reuses the node of finished dishes if there is one and makes it persistent, so that it
    /// outlives scene loads. The dishes share one picture, so their names alone tell them apart.
    /// </summary>
    static void File(App app)
    {
        var done = app.Scenes.Find(SelectionScene.DoneItemsName) ?? app.CreateNode(SelectionScene.DoneItemsName);
        app.Scenes.MakePersistent(done);
        foreach (var name in Dishes)
        {
            var dish = app.CreateNode(name, done, ui: true);
            dish.Rect!.Size = new Vector2(120, 120);
            dish.AddComponent<Image>().Sprite = app.Resources.LoadSprite("GameImages/Dishes/final_fries");
        }
    }

    [Fact]
    public void Pictures_of_the_meal_leave_out_the_menu_row_and_each_close_brings_back_the_final_view_as_it_was()
    {
        using var st = new StationHarness(SelectionScene.SceneName, File);
        var menu = st.At("FinalMenu/Menu");
        var hud = st.At("Hud");
        var view = st.At("PhotoView").GetComponent<ScreenShotScript>()!;
        var menuAtCapture = new List<bool>();
        // Stands in for the screen grab and notes, at the very moment of capture, whether the menu
        // row or the hud was showing. The picture it returns is 8 by 12 with three bytes a pixel,
        // 288 bytes in all.
        st.App.Platform.FrameGrabber = () =>
        {
            menuAtCapture.Add(menu.ActiveInHierarchy || hud.ActiveInHierarchy);
            return new ScreenImage(8, 12, new byte[8 * 12 * 3]);
        };

        var files = new List<string>();
        // Goes round three times because a close that restored the view wrongly might show only at
        // the next picture.
        for (int i = 0; i < 3; i++)
        {
            st.Tap(st.At("FinalMenu/Menu/Camera"));
            st.Run(0.2f);
            Assert.NotNull(view.LastSavedFile);
            files.Add(view.LastSavedFile!);
            st.Run(1f); // paused behind the picture now
            st.Tap(st.At("PhotoView/Stuff/Frame/Cross"));
            st.Step();
            Assert.True(menu.ActiveInHierarchy);
            Assert.False(hud.ActiveSelf);
            Assert.True(st.At("FinalMenu").ActiveSelf);
        }
        Assert.Equal(new[] { false, false, false }, menuAtCapture);
        // Three different names mean that a later picture does not overwrite an earlier one.
        Assert.Equal(3, files.Distinct().Count());
        Assert.All(files, f => Assert.True(System.IO.File.Exists(f)));
    }

    [Fact]
    public void With_the_whole_meal_on_the_table_the_bot_takes_one_picture_of_it_closes_it_and_is_done()
    {
        using var g = new GameHarness(SelectionScene.SceneName, File);
        var bot = Fryday.Game.Bot.AutoPlayer.Attach(g.App);
        g.RunUntil(() => bot.IsDone, 10, "the bot to photograph the meal");

        var folder = Path.Combine(g.App.Paths.PicturesRoot, ScreenShotScript.FolderName);
        // Single fails on no picture and on a second one, so the bot must have stopped after the
        // first.
        var picture = Assert.Single(Directory.GetFiles(folder));
        // A PNG file starts with these four bytes, so this tells a real picture from an empty or
        // unfinished file.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, System.IO.File.ReadAllBytes(picture)[..4]);
        var canvas = g.App.Scenes.Roots.First(r => r.Name == "Canvas");
        Assert.True(canvas.FindPath("FinalMenu/Menu")!.ActiveInHierarchy);
        Assert.False(canvas.FindChild("Hud")!.ActiveSelf);
        // The game is paused behind an open picture, so a time scale of 1 shows that the bot's
        // close set it running again.
        Assert.Equal(1f, g.App.Clock.TimeScale);
    }

    [Fact]
    public void The_final_view_sends_balloons_up_along_their_paths_and_hangs_bunting()
    {
        using var st = new StationHarness(SelectionScene.SceneName, File);
        Assert.True(st.At("Glitter/Bunting").ActiveInHierarchy);
        var balloon = st.At("Glitter/Red Balloon");
        var mover = balloon.GetComponent<SplineMoveScript>()!;
        Assert.NotNull(mover.Path);
        double y0 = balloon.Position.Y;
        // The path is over when no tween runs on the balloon any more, and only then is its height
        // compared with the start.
        st.WaitUntil(() => !st.App.Tweens.IsTweening(balloon), 10, "the balloon to float away");
        Assert.True(balloon.Position.Y > y0 + 8, "up and out of view");
    }
}
