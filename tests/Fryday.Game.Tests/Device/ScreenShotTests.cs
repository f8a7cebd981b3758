/*
 * Checks the photo view from button press to finished picture: what is captured and cropped, what
 * is written, which toast appears and when the game pauses. Fixture puts the view over the hub and
 * replaces the platform's frame grabber with a known image, so the sprite and the decoded file can
 * be compared byte for byte. Most tests call TakePhoto and then step the clock to reach the
 * delayed pause. Faults and slow disks are simulated by replacing the view's OpenNewFile, which
 * supplies the stream that the picture is written to.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Fryday.Engine;
using Fryday.Engine.Imaging;
using Fryday.Engine.Platform;
using Fryday.Game.Device;
using Fryday.Game.Kit;

namespace Fryday.Game.Tests.Device;

public class ScreenShotTests
{
    const int W = 64, H = 96;

    // The photo view over the hub, on a small screen whose every frame is a known pattern.
    sealed class Fixture : IDisposable
    {
        public readonly GameHarness G = new("SelectionScene");
        public readonly ScreenShotScript View;
        public readonly Node Stuff;
        /// <summary>
        /// Three bytes per pixel, in rows, the layout that PngReader gives back, so the two can be
        /// compared directly.
        /// </summary>
        public readonly byte[] Frame = new byte[W * H * 3];
        public readonly List<bool> StuffShownAtCapture = new();

        public Fixture()
        {
            // The cast keeps the low eight bits, and the second term keeps the pattern from simply
            // repeating every 256 bytes: byte 0 is 0 and byte 256 is 1792 + 1, which gives 1. A
            // shifted or swapped row would therefore show up.
            for (int i = 0; i < Frame.Length; i++) Frame[i] = (byte)(i * 7 + i / 191);
            // The camera must have the same pixel size as the grabbed image.
            G.App.Camera.PixelWidth = W;
            G.App.Camera.PixelHeight = H;
            var canvas = G.App.CreateNode("Canvas2", null, ui: true);
            canvas.Rect!.Size = new(640, 960);
            canvas.LocalScale = new(1 / 96f, 1 / 96f, 1);
            View = G.App.Instantiate("Prefabs/PhotoView", canvas).GetComponent<ScreenShotScript>()!;
            Stuff = View.stuff!;
            // Notes at the moment of capture whether the view's contents were visible, which
            // cannot be seen afterwards because they are shown again. The clone keeps Frame
            // untouched for the later comparison, whatever is done with the returned image.
            G.App.Platform.FrameGrabber = () =>
            {
                StuffShownAtCapture.Add(Stuff.ActiveInHierarchy);
                return new ScreenImage(W, H, (byte[])Frame.Clone());
            };
            G.Step();
        }

        public string Folder => Path.Combine(G.App.Paths.PicturesRoot, ScreenShotScript.FolderName);

        /// <summary>
        /// The folder does not exist until the first photo is saved, so a missing one counts as no
        /// pictures instead of throwing.
        /// </summary>
        public string[] Pictures() => Directory.Exists(Folder) ? Directory.GetFiles(Folder).OrderBy(f => f).ToArray() : Array.Empty<string>();

        /// <summary>A photo, and the frames that follow it until its toast has had its chance.</summary>
        public void TakePhoto()
        {
            View.ScreenshotButtonClicked();
            G.Step(3);
        }

        public List<string> Warnings() => G.Events("log").Select(e => e.GetProperty("text").GetString()!).Where(t => t.StartsWith("warning:")).ToList();

        public void Dispose() => G.Dispose();
    }

    /// <summary>
    /// Proves the crop with a frame whose pixels carry their own coordinates. No side is longer
    /// than 150, so each column and row number fits in one byte and the corner pixels of the sprite
    /// tell exactly which part was cut out.
    /// </summary>
    [Theory]
    [InlineData(64, 96)]   // the game's own 2:3 view, taller than the window: rows go at the top and bottom
    [InlineData(150, 100)] // a wide view: columns go at the sides
    [InlineData(50, 66)]   // the window's own shape: all of it
    public void The_picture_fills_its_frame_with_the_middle_of_the_screen_cut_to_the_window_and_the_file_keeps_it_all(int w, int h)
    {
        using var f = new Fixture();
        f.G.App.Camera.PixelWidth = w;
        f.G.App.Camera.PixelHeight = h;
        // Each pixel tells where it was: red its column, green its row.
        var frame = new byte[w * h * 3];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) { frame[(y * w + x) * 3] = (byte)x; frame[(y * w + x) * 3 + 1] = (byte)y; }
        f.G.App.Platform.FrameGrabber = () => new ScreenImage(w, h, (byte[])frame.Clone());

        f.TakePhoto();
        var sprite = f.View.snapShot!.Sprite!;
        var window = f.View.snapShot.Node.Rect!.Size;
        int sw = (int)sprite.Width, sh = (int)sprite.Height;
        Assert.True(Math.Abs(sw - sh * window.X / window.Y) <= 1f, $"a {sw} x {sh} picture in a {window.X} x {window.Y} window");
        Assert.True(sw == w || sh == h, "cut on one side only");
        // Integer division rounds down, so with 5 spare columns the picture would start at column
        // 2 and leave 3 on the right. The corner pixels below are compared with these offsets.
        int x0 = (w - sw) / 2, y0 = (h - sh) / 2;
        Assert.InRange(x0 * 2, w - sw - 1, w - sw); // the middle
        Assert.InRange(y0 * 2, h - sh - 1, h - sh);
        // One screen pixel per picture pixel, from corner to corner: nothing stretched.
        Assert.Equal(new[] { (byte)x0, (byte)y0 }, sprite.Pixels![..2]);
        // Offset of the last pixel's red byte. For an uncut 50 x 66 picture it is 3299 * 3 = 9897,
        // and the two bytes from there are its column and row.
        int last = (sw * sh - 1) * 3;
        Assert.Equal(new[] { (byte)(x0 + sw - 1), (byte)(y0 + sh - 1) }, sprite.Pixels[last..(last + 2)]);

        var (fw, fh, rgb) = PngReader.Decode(File.ReadAllBytes(Assert.Single(f.Pictures())));
        Assert.Equal((w, h), (fw, fh));
        // Only the shown sprite is cropped; the file must decode to the full frame.
        Assert.Equal(frame, rgb);
    }

    /// <summary>
    /// Follows one photo through capture, file, toast, pause and closing, once with sound and once
    /// without, since the setting may silence the clicks but must change nothing else.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_photo_is_a_real_png_shown_in_the_view_opened_and_toasted_then_the_game_pauses(bool soundOff)
    {
        using var f = new Fixture();
        if (soundOff) f.G.App.Settings.SetInt(Sfx.SettingKey, 1);
        Assert.False(Directory.Exists(f.Folder));

        f.TakePhoto();
        var file = Assert.Single(f.Pictures());
        Assert.Matches(new Regex(@"^Kettlebay\d{14}\.png$"), Path.GetFileName(file));
        // The name has a nine-letter prefix, so characters 9 to 22 are the fourteen digits of the
        // stamp.
        var stamp = DateTime.ParseExact(Path.GetFileName(file)[9..23], "MMddyyyyHHmmss", CultureInfo.InvariantCulture);
        // The stamp has no fractions of a second, so it normally lies a little in the past; a
        // minute is allowed for a slow machine.
        Assert.InRange((DateTime.Now - stamp).TotalSeconds, -1, 60);
        var (w, h, rgb) = PngReader.Decode(File.ReadAllBytes(file));
        Assert.Equal((W, H), (w, h));
        Assert.Equal(f.Frame, rgb);

        Assert.Equal(new[] { false }, f.StuffShownAtCapture); // the view is not in its own picture
        Assert.True(f.Stuff.ActiveSelf);
        Assert.NotNull(f.View.snapShot!.Sprite);
        Assert.Contains(f.G.Events("url"), e => e.GetProperty("url").GetString() == new Uri(file).AbsoluteUri);
        Assert.Equal(new[] { ScreenShotScript.SavedToast }, f.G.Toasts());
        Assert.Equal(soundOff ? 0 : 1, f.G.Sounds().Count(s => s.Clip == "Sounds/camera"));

        f.G.Run(0.85f);
        // The pause comes about one second after the photo. At 0.85 s plus the three frames of
        // TakePhoto the clock still runs, and 0.15 s later it must stand still.
        Assert.Equal(1f, f.G.App.Clock.TimeScale);
        f.G.Run(0.15f);
        Assert.Equal(0f, f.G.App.Clock.TimeScale);

        f.View.CrossClicked();
        Assert.Equal(1f, f.G.App.Clock.TimeScale);
        Assert.False(f.Stuff.ActiveSelf);
        // Closing hides only the contents. The view's own node stays active and ready for the next
        // photo, while its picture is let go.
        Assert.True(f.View.Node.ActiveSelf);
        Assert.Null(f.View.Picture);
        Assert.Equal(soundOff ? 0 : 1, f.G.Sounds().Count(s => s.Clip == "Sounds/click"));
    }

    [Fact]
    public void A_picture_never_replaces_another_even_two_in_the_same_second()
    {
        using var f = new Fixture();
        Directory.CreateDirectory(f.Folder);
        // Whatever second the photos land in, its plain name is taken already (a minute of them: a loaded
        // machine may take seconds to get there).
        var taken = new List<string>();
        for (int s = 0; s < 60; s++)
        {
            var name = Path.Combine(f.Folder, $"Kettlebay{DateTime.Now.AddSeconds(s):MMddyyyyHHmmss}.png");
            File.WriteAllText(name, "an older picture");
            taken.Add(name);
        }

        f.TakePhoto();
        f.View.CrossClicked();
        f.TakePhoto();

        var made = f.Pictures().Except(taken).ToList();
        Assert.Equal(2, made.Count);
        // The first photo finds its plain name taken and gets -2. The second gets -3 if it falls
        // in the same second and -2 if the clock has moved on, so both endings are accepted.
        Assert.All(made, p => Assert.Matches(new Regex(@"^Kettlebay\d{14}-[23]\.png$"), Path.GetFileName(p)));
        Assert.All(made, p => Assert.Equal(f.Frame, PngReader.Decode(File.ReadAllBytes(p)).Rgb));
        Assert.All(taken, p => Assert.Equal("an older picture", File.ReadAllText(p)));
        Assert.Equal(2, f.G.Toasts().Count());
    }

    /// <summary>
    /// The pause is due about a second after the photo. Closing at half a second must cancel it,
    /// and the further second runs past the moment when it would have struck.
    /// </summary>
    [Fact]
    public void Closing_the_view_within_the_second_leaves_the_game_running()
    {
        using var f = new Fixture();
        f.TakePhoto();
        f.G.Run(0.5f);
        f.View.CrossClicked();
        f.G.Run(1f);
        Assert.Equal(1f, f.G.App.Clock.TimeScale);
    }

    // A disk that fills up after a few bytes of the picture.
    sealed class FullDisk : MemoryStream
    {
        /// <summary>
        /// Accepts up to 100 bytes in all: with 90 held, 10 more fit and 11 throw before anything
        /// is stored. The span overload has the same check, so the limit holds whichever of the two
        /// a writer calls.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count)
        {
            if (Length + count > 100) throw new IOException("No space left on device");
            base.Write(buffer, offset, count);
        }

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (Length + buffer.Length > 100) throw new IOException("No space left on device");
            base.Write(buffer);
        }
    }

    [Fact]
    public void With_workers_the_frames_go_on_while_the_picture_is_written_and_the_toast_comes_once_it_is_on_the_disk()
    {
        using var f = new Fixture();
        f.G.App.Platform.WorkOffThread = true;
        using var disk = new ManualResetEventSlim(false);
        // The writer's id starts out equal to the game's, so the final inequality can pass only if
        // the file was opened on another thread.
        int gameThread = Environment.CurrentManagedThreadId, writerThread = gameThread;
        f.View.OpenNewFile = path =>
        {
            writerThread = Environment.CurrentManagedThreadId;
            // The limit keeps the worker from hanging for ever if the test fails before it sets
            // the event.
            disk.Wait(TimeSpan.FromSeconds(10)); // a slow disk
            return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        };

        f.TakePhoto();
        f.G.Step(10);
        // While the writer is held, the picture is already on show, but neither the toast nor the
        // saved path may appear yet.
        Assert.NotNull(f.View.snapShot!.Sprite);
        Assert.Empty(f.G.Toasts());
        Assert.Null(f.View.LastSavedFile);

        disk.Set();
        // The worker runs in real time, which game steps alone do not let pass. Each round
        // therefore sleeps a millisecond and then steps, so the game thread can pick up the
        // result, and the loop gives up after 1000 rounds.
        for (int i = 0; i < 1000 && f.View.LastSavedFile == null; i++)
        {
            Thread.Sleep(1);
            f.G.Step();
        }
        f.G.Step(3);
        Assert.NotEqual(gameThread, writerThread);
        Assert.Equal(f.View.LastSavedFile, Assert.Single(f.Pictures()));
        Assert.Equal(new[] { ScreenShotScript.SavedToast }, f.G.Toasts());
    }

    /// <summary>
    /// Both faults must end alike: picture shown, game paused, one failure toast, one warning that
    /// names the folder, and no opened link or recorded file. The first fault blocks the folder
    /// from being created, and the second breaks off in the middle of writing.
    /// </summary>
    [Theory]
    [InlineData("a file where the folder should be")]
    [InlineData("a disk that fills up")]
    public void A_picture_that_cannot_be_kept_is_still_shown_and_the_child_is_told_with_no_half_file_left(string fault)
    {
        using var f = new Fixture();
        Directory.CreateDirectory(f.G.App.Paths.PicturesRoot);
        var opened = new List<string>();
        if (fault == "a disk that fills up")
        {
            Directory.CreateDirectory(f.Folder);
            f.View.OpenNewFile = path =>
            {
                opened.Add(path);
                // Puts a real partial file on the disk, because FullDisk itself lives in memory;
                // without it there would be nothing for the clean-up to remove.
                File.WriteAllBytes(path, new byte[100]); // the bytes that did reach the disk
                return new FullDisk();
            };
        }
        else File.WriteAllText(f.Folder, fault);
        int warningsBefore = f.Warnings().Count;

        f.TakePhoto();
        f.G.Run(1f);

        Assert.True(f.Stuff.ActiveSelf);
        Assert.NotNull(f.View.snapShot!.Sprite);
        Assert.Equal(0f, f.G.App.Clock.TimeScale);
        Assert.Equal(new[] { ScreenShotScript.NotSavedToast }, f.G.Toasts());
        Assert.Empty(f.G.Events("url"));
        Assert.Empty(f.G.Events("file"));
        var warning = Assert.Single(f.Warnings().Skip(warningsBefore));
        Assert.Contains(f.Folder, warning);
        Assert.Null(f.View.LastSavedFile);
        if (fault == "a disk that fills up")
        {
            // The file is opened once, so a failed write is not tried again under another name.
            Assert.Single(opened);
            Assert.Empty(Directory.GetFiles(f.Folder, "*", SearchOption.AllDirectories)); // not even the temporary file
        }
    }
}
