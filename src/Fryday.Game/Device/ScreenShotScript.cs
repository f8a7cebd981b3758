using System.Collections;
using System.Globalization;
using Fryday.Engine;
using Fryday.Engine.Audio;
using Fryday.Engine.Imaging;
using Fryday.Engine.Platform;
using Fryday.Engine.Tweens;
using Fryday.Game.Kit;

namespace Fryday.Game.Device;

/// <summary>
/// The photo view. A camera click captures the screen at the end of the frame (with the view's content and
/// whatever the caller hid out of the picture), shows the picture in a frame, saves it as a PNG file in the
/// pictures folder, says so in a toast and pauses the game a second later; the cross closes the view,
/// resumes the game and tells the subscribers.
/// </summary>
public sealed class ScreenShotScript : Behaviour
{
    public const string FolderName = "Kettlebay";
    public const string SavedToast = "Snapshot saved to gallery!";
    /// <summary>Said when the picture could not be kept (a full disk, a folder that cannot be written).</summary>
    public const string NotSavedToast = "The picture could not be saved";
    public const float PauseDelay = 1f;

    public Image? snapShot;
    public Node? stuff;
    public AudioClip? cameraSound;
    /// <summary>Called, in the order of subscription, when the cross is pressed. Subscribers are never removed.</summary>
    public readonly ListenerList OnCrossClicked = new();

    ScreenImage? _screenShot;
    Sfx? sfx;
    TweenHandle pendingPause;

    /// <summary>The picture shown now; null while the view is closed.</summary>
    internal ScreenImage? Picture => _screenShot;

    /// <summary>True from a camera click until its picture (and any taken after it) is on the disk or has failed to be.</summary>
    internal bool Saving => saving > 0;
    int saving;

    /// <summary>The file the last save wrote; null if it failed or nothing was saved yet.</summary>
    internal string? LastSavedFile { get; private set; }

    protected override void OnEnable() => sfx = Sfx.Find(App);

    /// <summary>Takes, shows and saves a picture of the screen as it is at the end of this frame.</summary>
    public void ScreenshotButtonClicked()
    {
        sfx?.PlaySoundEffect(cameraSound);
        Node.SetActive(true);
        int width = Math.Max(1, (int)MathF.Round(App.Camera.PixelWidth));
        int height = Math.Max(1, (int)MathF.Round(App.Camera.PixelHeight));
        StartCoroutine(TakeScreenshot(width, height, ""));
        saving++;
        StartCoroutine(SaveToGallery(width, height));
        // Bound to the view, so a scene change takes it along; a close within the second cancels it.
        pendingPause.Cancel();
        pendingPause = App.Tweens.DelayedCall(Node, PauseDelay, PauseGame);
    }

    void PauseGame() => App.Pause.FreezeTime(PauseReason.Photo);

    /// <summary>Bound to the view's cross: resumes the game, hides the picture and calls the subscribers.</summary>
    public void CrossClicked()
    {
        pendingPause.Cancel();
        App.Pause.Release(PauseReason.Photo);
        sfx?.PlayButtonSound();
        stuff?.SetActive(false);
        _screenShot = null;
        if (snapShot != null) snapShot.Sprite = null;
        OnCrossClicked.Invoke();
    }

    /// <summary>The capture routine; <paramref name="name"/> is not used.</summary>
    public IEnumerator TakeScreenshot(int width, int height, string name)
    {
        stuff?.SetActive(false);
        yield return WaitForEndOfFrame.Instance;
        var frame = App.Platform.CaptureScreen();
        _screenShot = Crop(frame, width, height);
        stuff?.SetActive(true);
        if (snapShot == null) yield break;
        var size = snapShot.Node.Rect?.Size ?? default;
        var shown = size.X > 0 && size.Y > 0 ? CropToShape(_screenShot, size.X / size.Y) : _screenShot;
        snapShot.Sprite = Sprite.FromPixels("Snapshot", shown.Width, shown.Height, shown.Rgb);
    }

    // The frame's window seldom has the screen's shape: it shows the middle of the picture cut to its own
    // shape, so that it is filled without bars and without stretching. The saved file keeps the whole screen.
    internal static ScreenImage CropToShape(ScreenImage picture, float aspect)
    {
        int w = picture.Width, h = picture.Height;
        int fitW = Math.Max(1, (int)MathF.Round(h * aspect));
        if (fitW < w) w = fitW;
        else h = Math.Max(1, Math.Min(h, (int)MathF.Round(w / aspect)));
        if (w == picture.Width && h == picture.Height) return picture;
        int x0 = (picture.Width - w) / 2, y0 = (picture.Height - h) / 2;
        var rgb = new byte[w * h * 3];
        for (int y = 0; y < h; y++)
            Buffer.BlockCopy(picture.Rgb, ((y0 + y) * picture.Width + x0) * 3, rgb, y * w * 3, w * 3);
        return new ScreenImage(w, h, rgb);
    }

    // The rectangle (0, 0, width, height) of the frame; what the frame lacks of it stays black.
    static ScreenImage Crop(ScreenImage frame, int width, int height)
    {
        if (frame.Width == width && frame.Height == height) return frame;
        var rgb = new byte[width * height * 3];
        int rows = Math.Min(height, frame.Height), rowBytes = Math.Min(width, frame.Width) * 3;
        for (int y = 0; y < rows; y++)
            Buffer.BlockCopy(frame.Rgb, y * frame.Width * 3, rgb, y * width * 3, rowBytes);
        return new ScreenImage(width, height, rgb);
    }

    /// <summary>
    /// The save routine: runs at the end of the frame, after the capture. Its arguments are not used. The
    /// encoding and the disk work off the game's thread where the host allows it, so the frame does not
    /// stall on them. A folder or file that cannot be written ends it with one log line and a toast: no file opened.
    /// </summary>
    public IEnumerator SaveToGallery(int width, int height)
    {
        try
        {
            yield return WaitForEndOfFrame.Instance;
            LastSavedFile = null;
            var picture = _screenShot;
            if (picture == null) yield break;

            var folder = Path.Combine(App.Paths.PicturesRoot, FolderName);
            var stamp = DateTime.Now.ToString("MMddyyyyHHmmss", CultureInfo.InvariantCulture);
            var writing = App.Platform.RunOffThread(() => Save(folder, FolderName + stamp, picture));
            while (!writing.IsCompleted) yield return null;
            if (writing.Exception?.InnerException is { } ex)
            {
                if (ex is not (IOException or UnauthorizedAccessException or NotSupportedException))
                    System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(ex);
                // The picture stays in the view; the child is told it is not kept, and a grown-up finds why in the log.
                App.Log.Fault($"photo not saved in {folder}: {ex.Message}");
                FirstActiveToast()?.showToastOnUiThread(NotSavedToast);
                yield break;
            }
            var saved = writing.Result;
            LastSavedFile = saved.Path;
            App.Platform.RegisterWrittenFile(saved.Path, saved.Length);
            App.Platform.OpenUrl(new Uri(saved.Path).AbsoluteUri);
            FirstActiveToast()?.showToastOnUiThread(SavedToast);
        }
        finally { saving--; }
    }

    sealed record SavedPicture(string Path, int Length);

    SavedPicture Save(string folder, string stem, ScreenImage picture)
    {
        Directory.CreateDirectory(folder);
        var bytes = PngWriter.Encode(picture.Width, picture.Height, picture.Rgb);
        return new SavedPicture(WriteNew(folder, stem, bytes), bytes.Length);
    }

    /// <summary>Opens a new file for the picture's bytes; tests put a full disk here.</summary>
    internal Func<string, Stream> OpenNewFile = path => new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);

    // The bytes go to a hidden temporary file first and take the picture's name only once they are all on the
    // disk, so a full disk or a power cut never leaves half a picture. A picture is never replaced: a second
    // one in the same second is "...-2.png", then "-3", and so on; a rename that does not overwrite takes a
    // name in one step, so two copies of the game cannot both take it.
    string WriteNew(string folder, string stem, byte[] bytes)
    {
        var tmp = Path.Combine(folder, $".{stem}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var file = OpenNewFile(tmp))
            {
                file.Write(bytes);
                if (file is FileStream fs) fs.Flush(flushToDisk: true);
                else file.Flush();
            }
            for (int i = 1; ; i++)
            {
                var path = Path.Combine(folder, (i == 1 ? stem : $"{stem}-{i}") + ".png");
                if (File.Exists(path) || Directory.Exists(path)) continue;
                try { File.Move(tmp, path, overwrite: false); }
                catch (IOException) when (File.Exists(path)) { continue; } // taken meanwhile
                return path;
            }
        }
        finally
        {
            try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    ShowToast? FirstActiveToast()
    {
        var all = App.Scenes.FindAll<ShowToast>();
        for (int i = 0; i < all.Count; i++)
            if (all[i].IsActiveAndEnabled) return all[i];
        return null;
    }
}
