/*
 * Plays faults of the machine against the game, from a broken scene file to a missing sound
 * device, and gathers what the player, the log and the disk show for it. Check looks a row up by
 * name, runs it and compares the resulting Seen with the row's Told and LogSays columns, while the
 * row's own method asserts what has to be kept. Many rows drive an App inside this process through
 * the nested Run class; the crash, sound and display rows start the executable with Desktop.Run
 * and read its files and standard error. The damage is done inside the TempDir handed to the row,
 * and before the game meets it.
 */
using System.Numerics;
using System.Text.Json;
using Fryday.Desktop.Audio;
using Fryday.Desktop.Rendering;
using Fryday.Engine;
using Fryday.Engine.Physics;
using Fryday.Engine.Platform;
using Fryday.Engine.Tests.Core;
using Fryday.Game.Device;
using Fryday.Game.Shell;

namespace Fryday.Desktop.Tests;

/// <summary>
/// The faults of the machine the game meets, one row each: what is set up, what the player is told (a toast,
/// or standard error where there is no window), what the log says, and what is kept. A row's run sets the
/// fault up, plays, checks what must be kept and returns what was seen; the test checks the told and log columns.
/// </summary>
public static class FaultTable
{
    /// <param name="Told">Text the player is shown (a toast, else standard error); null when the row tells nothing.</param>
    /// <param name="LogSays">Text the log must hold.</param>
    /// <param name="InWindow">Run by the window tests: a window (or the lack of one) is the point.</param>
    public sealed record Fault(string Name, string SetUp, string PlayerSees, string? Told, string LogSays, string Kept, bool InWindow, Func<TempDir, string?, Seen> Run);

    /// <summary>
    /// Adapts a run that has no use for a display to the delegate type of Fault.Run. The display
    /// string is dropped, so a row wrapped in H cannot see the one given to Check; NoDisplay passes
    /// null to the process itself.
    /// </summary>
    static Func<TempDir, string?, Seen> H(Func<TempDir, Seen> run) => (tmp, _) => run(tmp);

    /// <summary>What a run left: the toasts shown, the log (file and events), standard error and the exit status of a process.</summary>
    public sealed record Seen(IReadOnlyList<string> Toasts, string Log, string Stderr = "", int? Exit = null);

    /// <summary>
    /// A row's Name is its key: the tests pass it around as a string and the window tests compare
    /// it with "no display", so a renamed row needs that literal changed too. InWindow decides
    /// which of the two test classes plays the row.
    /// </summary>
    public static readonly Fault[] Rows =
    {
        new("malformed scene file on the way", "PotatoPeelingScene.yaml broken at line 3; the child picks the fries in the hub",
            "a toast, then the hub again", SceneManager.LoadFailedToast, "PotatoPeelingScene.yaml:3", "the game, on the hub", false, H(BrokenSceneOnTheWay)),
        new("missing first scene", "SplashScene.yaml deleted", "a toast over the hub", SceneManager.LoadFailedToast,
            "SplashScene.yaml: file not found", "the game, started on the hub", false, H(MissingFirstScene)),
        new("malformed build list", "build.yaml broken at line 2", "the reason on standard error, exit 1",
            "build.yaml:2", "the game cannot start", "nothing to keep: it never started", false, H(BrokenBuildList)),
        new("missing sprite", "the main menu's play button SVG deleted", "a blank tile where the button was",
            null, "MainMenuScene.yaml:32", "the button, its size and its tap", false, H(MissingSprite)),
        new("malformed sprite", "the play button SVG is not SVG", "a blank tile where the button was",
            null, "malformed SVG", "the button, its size and its tap", false, H(MalformedSprite)),
        new("read-only pictures folder", "the pictures folder cannot be written", "the picture in its frame, a toast",
            ScreenShotScript.NotSavedToast, "photo not saved", "no file, the game paused behind the picture", false, H(ReadOnlyPictures)),
        new("full pictures disk", "a 64 KiB disk under the pictures folder", "the picture in its frame, a toast",
            ScreenShotScript.NotSavedToast, "No space left on device", "no half-written picture, no temporary file", false, H(FullPicturesDisk)),
        new("read-only data folder", "settings.json on a read-only folder", "a toast; the game plays on",
            Settings.UnsavedToast, "this run keeps them in memory", "every setting for the run, the file as it was", false, H(ReadOnlyDataFolder)),
        new("missing data folder", "the data folder cannot be made (a file is in its way)", "a toast; the game plays on",
            Settings.UnsavedToast, "this run keeps them in memory", "every setting for the run", false, H(MissingDataFolder)),
        new("damaged raster cache", "a byte of a cached image flipped, another entry cut short", "nothing: the art is drawn again",
            null, "damaged entry of the drawn-art cache", "the image, drawn again and cached anew", false, H(DamagedRasterCache)),
        new("settings of a newer version", "settings.json holds keys this version does not know", "nothing",
            null, "", "the unknown keys, written back on the next save", false, H(NewerSettings)),
        new("one bad setting", "\"Mfx\" is \"loud\" beside the consent and the sound choice", "a toast",
            Settings.UnreadToast, "the value of 'Mfx' is not a whole number", "every good key, the file as found set aside", false, H(OneBadSetting)),
        new("clock jump", "a frame of one hour", "the game one short frame on", null, "",
            "tweens, bodies and repeating calls move by a quarter second at most", false, H(ClockJump)),
        new("crash on the main thread", "FRYDAY_CRASH_TEST=main", "the crash file's name on standard error, exit 1",
            "what happened is written in", "the last run crashed", "the exception, the scene, the seed and the last events", false, H(r => Crash(r, "main"))),
        new("crash in a background task", "FRYDAY_CRASH_TEST=task", "the crash file's name on standard error, exit 1",
            "what happened is written in", "the last run crashed", "the exception, the scene, the seed and the last events", false, H(r => Crash(r, "task"))),
        new("no sound device", "ALSOFT_DRIVERS names no driver", "a toast; the game plays silently", AudioOutput.NoSoundToast,
            "the game plays silently", "the game, running to its end", true, NoSoundDevice),
        new("no display", "no DISPLAY nor WAYLAND_DISPLAY", "the reason and --headless on standard error, exit 1",
            "--headless", "no display to open the game's window on", "nothing to keep: no window opened", true, H(NoDisplay)),
    };

    /// <summary>
    /// Hands the theories names instead of rows, one single-element array per case, and Check turns
    /// the name back into its row.
    /// </summary>
    public static IEnumerable<object[]> Names(bool inWindow) => Rows.Where(r => r.InWindow == inWindow).Select(r => new object[] { r.Name });

    /// <summary>
    /// Single throws both for an unknown name and for two rows sharing one, so names have to stay
    /// unique.
    /// </summary>
    public static Fault Row(string name) => Rows.Single(r => r.Name == name);

    /// <summary>Runs a row and checks its told and log columns.</summary>
    public static void Check(string name, TempDir tmp, string? display = null)
    {
        var row = Row(name);
        var seen = row.Run(tmp, display);
        // A toast has to equal Told in full, while standard error only has to contain it, so a
        // fragment such as "build.yaml:2" works for rows told on standard error but would not
        // match a longer toast.
        if (row.Told != null)
            Assert.True(seen.Toasts.Contains(row.Told) || seen.Stderr.Contains(row.Told),
                $"the player was not told \"{row.Told}\": toasts [{string.Join(", ", seen.Toasts)}], standard error:\n{seen.Stderr}");
        // An empty LogSays is found in any text, so the rows for newer settings and the clock jump
        // demand nothing of the log here.
        Assert.Contains(row.LogSays, seen.Log);
    }

    // ---- the game, headless, in this process ----

    sealed class Run : IDisposable
    {
        public readonly App App;
        readonly string data;

        /// <summary>
        /// Builds the app, loads the first scene and steps one frame, so a row can look up nodes as
        /// soon as the constructor returns. A null start leaves the choice of scene to
        /// LoadFirstScene; null assets leave the folder to CreateApp.
        /// </summary>
        public Run(string dataDir, string? start = null, string? assets = null)
        {
            data = dataDir;
            var o = new LaunchOptions { DataDir = dataDir, Seed = 7, Headless = true, StartScene = start };
            App = GameStart.CreateApp(o, headless: true, assetsDir: assets);
            // Has to be set before the first scene loads: Seen reads toasts and log texts from
            // Events.Lines, and a missing first scene or sprite is reported during loading.
            App.Events.KeepInMemory = true;
            // Throws with the place of the failure in the message and the hook's own exception as
            // the inner one, so a failed test names both.
            App.HookFailed += (ex, where) => throw new InvalidOperationException($"hook failed in {where}", ex);
            GameStart.LoadFirstScene(App, o);
            // A frame of zero length: the scene gets its first step without any game time passing.
            App.Step(0f);
        }

        /// <summary>
        /// Plays whole frames of a sixtieth of a second: 1 gives 60 frames, 0.1 gives 6. Rounding
        /// keeps the single frame Tap asks for even if the float product lands just under 1; a time
        /// shorter than half a frame plays nothing.
        /// </summary>
        public void Play(float seconds)
        {
            for (int i = 0, n = (int)MathF.Round(seconds * 60); i < n; i++) App.Step(1f / 60f);
        }

        /// <summary>
        /// Presses and releases at one point, worked out before the press, so a node that moves in
        /// between does not shift the release. The frame after each half lets the game see the
        /// press and the release in separate steps. A node that is not in the scene fails the test
        /// by name.
        /// </summary>
        public void Tap(string node)
        {
            var p = App.Camera.ScreenCentreOf(App.Scenes.Find(node) ?? throw new Xunit.Sdk.XunitException($"no node {node}"));
            App.Input.PointerDown(p);
            Play(1 / 60f);
            App.Input.PointerUp(p);
            Play(1 / 60f);
        }

        /// <summary>
        /// Parses the whole kept history anew on each enumeration, so it also sees events added
        /// since the last call. Every line must be a JSON object with a "type", or GetProperty
        /// throws.
        /// </summary>
        IEnumerable<JsonElement> Of(string type) =>
            App.Events.Lines.Select(l => JsonDocument.Parse(l).RootElement).Where(e => e.GetProperty("type").GetString() == type);

        /// <summary>
        /// Puts the texts of the log events first and the log file after them. A message can stand
        /// in both halves, so a row that counts lines in Log has to tell them apart.
        /// </summary>
        public Seen Seen()
        {
            var log = string.Join("\n", Of("log").Select(e => e.GetProperty("text").GetString()));
            var file = Path.Combine(data, "logs", "fryday.log");
            // The file may be absent, as when the data folder cannot be made. Where it exists the
            // app is still alive at this point, so the stream is opened to share with a writer
            // that has it open.
            if (File.Exists(file))
                using (var s = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
                    log += "\n" + new StreamReader(s).ReadToEnd();
            return new Seen(Of("toast").Select(e => e.GetProperty("text").GetString()!).ToList(), log);
        }

        public void Dispose() => App.Events.Dispose();
    }

    /// <summary>A returning player's data folder: the privacy policy accepted, so no dialog stands in the way.</summary>
    static string Consented(string dataDir, string settings = "{\"PP Accepted\": 1}")
    {
        // Does nothing when the folder exists, which the picture rows rely on: they call Consented
        // before mounting the small disk and again through PhotoOverTheHub, the second time
        // writing the same settings.
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "settings.json"), settings);
        return dataDir;
    }

    /// <summary>A copy of the game's assets to damage.</summary>
    static string Assets(TempDir tmp)
    {
        var from = AppOptions.DefaultAssetsDir();
        var to = tmp["assets"];
        // Folders are made first because File.Copy does not create the folder it copies into.
        // Relative paths keep the layout, so the copy can be passed as the assets folder.
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        return to;
    }

    /// <summary>
    /// The line counts from 1, as in the log texts the rows expect: 3 changes index 2 and is
    /// reported as "PotatoPeelingScene.yaml:3". The text is appended to the line, so no later line
    /// changes its number. A file shorter than that throws.
    /// </summary>
    static void BreakLine(string file, int line)
    {
        var lines = File.ReadAllLines(file);
        lines[line - 1] += " : stray : colons";
        File.WriteAllLines(file, lines);
    }

    static Seen BrokenSceneOnTheWay(TempDir tmp)
    {
        var assets = Assets(tmp);
        BreakLine(Path.Combine(assets, "Scenes", "PotatoPeelingScene.yaml"), 3);
        using var run = new Run(Consented(tmp["data"]), "SelectionScene", assets);
        run.Play(1f);
        run.Tap("Fries");
        run.Play(8f);
        // The hub would also be active had the tap on Fries missed; the toast in the row's Told
        // column is what shows that the load was tried and failed.
        Assert.Equal("SelectionScene", run.App.Scenes.ActiveSceneName);
        // The hub answers: the child can pick another dish.
        run.Tap("Fish");
        run.Play(6f);
        Assert.Equal("FishSelectionScene", run.App.Scenes.ActiveSceneName);
        return run.Seen();
    }

    static Seen MissingFirstScene(TempDir tmp)
    {
        var assets = Assets(tmp);
        File.Delete(Path.Combine(assets, "Scenes", "SplashScene.yaml"));
        // No start scene is named, so the game goes for its usual first one, the deleted splash,
        // and has to end up on the hub by itself.
        using var run = new Run(Consented(tmp["data"]), assets: assets);
        run.Play(1f);
        Assert.Equal("SelectionScene", run.App.Scenes.ActiveSceneName);
        return run.Seen();
    }

    /// <summary>
    /// Takes the start-up steps one by one, since Run's constructor would throw before anything
    /// could be looked at. CreateApp has to succeed with the broken list; the exception comes from
    /// LoadFirstScene and is handed to Fatal, which gives the exit status.
    /// </summary>
    static Seen BrokenBuildList(TempDir tmp)
    {
        var assets = Assets(tmp);
        BreakLine(Path.Combine(assets, "Scenes", "build.yaml"), 2);
        var o = new LaunchOptions { DataDir = tmp["data"], Headless = true };
        var app = GameStart.CreateApp(o, headless: true, assetsDir: assets);
        var ex = Assert.ThrowsAny<Exception>(() => GameStart.LoadFirstScene(app, o));
        var stderr = new StringWriter();
        int exit;
        var before = Console.Error;
        // Standard error belongs to the whole process, so it is put back in the finally even if
        // Fatal throws; otherwise later tests would write into this StringWriter.
        Console.SetError(stderr);
        try { exit = GameStart.Fatal(app, ex); }
        finally { Console.SetError(before); }
        Assert.Equal(1, exit);
        // A build list that cannot be read is an explained end and must leave no crash file. The
        // folder is checked first because GetFiles throws when it does not exist.
        Assert.False(Directory.Exists(Path.Combine(tmp["data"], "logs")) && Directory.GetFiles(Path.Combine(tmp["data"], "logs"), "crash-*").Length > 0);
        return new Seen(Array.Empty<string>(), File.ReadAllText(Path.Combine(tmp["data"], "logs", "fryday.log")), stderr.ToString(), exit);
    }

    /// <summary>
    /// Without an extension, so that it serves both to find the file in the assets copy and to find
    /// the sprite's name in the log.
    /// </summary>
    const string PlaySprite = "GameImages/MainMenu/play";

    /// <summary>
    /// Shared by the missing and the malformed sprite; damage gets the full path of the SVG in the
    /// copied assets and runs before the app is made, so the sprite is never loaded whole.
    /// </summary>
    static Seen BrokenSprite(TempDir tmp, Action<string> damage)
    {
        var assets = Assets(tmp);
        damage(Path.Combine(assets, "Resources", PlaySprite + ".svg"));
        using var run = new Run(Consented(tmp["data"]), "MainMenuScene", assets);
        var play = run.App.Scenes.Find("Play")!;
        var image = play.GetComponent<Image>()!;
        // The sprite takes the blank tile's size while the node's rect, checked next, keeps an
        // area of its own. The tap further down shows that the button still leads to the hub.
        Assert.Equal((Resources.BlankTileSize, Resources.BlankTileSize), (image.Sprite!.Width, image.Sprite.Height));
        Assert.True(play.Rect!.Size.X > 0 && play.Rect.Size.Y > 0);
        run.Play(1f);
        run.Tap("Play");
        run.Play(6f);
        Assert.Equal("SelectionScene", run.App.Scenes.ActiveSceneName);
        var seen = run.Seen();
        // Exactly one warning line may name the sprite, although the scene has been drawn for
        // seconds and the log holds both events and file; a warning repeated for each frame would
        // fail here.
        Assert.Single(seen.Log.Split('\n'), l => l.Contains(PlaySprite) && l.StartsWith("warning:"));
        return seen;
    }

    static Seen MissingSprite(TempDir tmp) => BrokenSprite(tmp, File.Delete);

    /// <summary>
    /// The file is there and readable, so the load gets past the lookup and fails on the content,
    /// which is the difference from the deleted sprite.
    /// </summary>
    static Seen MalformedSprite(TempDir tmp) => BrokenSprite(tmp, f => File.WriteAllText(f, "PK\u0003\u0004 this was never an SVG"));

    /// <summary>The photo view over the hub, on a view of 200 x 300 pixels of noise (so a picture is large).</summary>
    static (Run Run, ScreenShotScript View) PhotoOverTheHub(string dataDir)
    {
        // The caller owns the returned Run and has to dispose it.
        var run = new Run(Consented(dataDir), "SelectionScene");
        run.App.Camera.PixelWidth = 200;
        run.App.Camera.PixelHeight = 300;
        // Three bytes a pixel make 180,000 bytes, about 176 KiB. Noise hardly compresses, so the
        // encoded picture cannot fit the 64 KiB disk; a plain picture might, and the full-disk row
        // would then meet no fault. The fixed seed gives the same picture each run.
        var noise = new byte[200 * 300 * 3];
        new Random(3).NextBytes(noise);
        // Each grab gets its own copy, so changes made to one picture's bytes cannot show up in
        // the next.
        run.App.Platform.FrameGrabber = () => new ScreenImage(200, 300, (byte[])noise.Clone());
        var canvas = run.App.CreateNode("Canvas2", null, ui: true);
        canvas.Rect!.Size = new Vector2(640, 960);
        canvas.LocalScale = new Vector3(1 / 96f, 1 / 96f, 1);
        var view = run.App.Instantiate("Prefabs/PhotoView", canvas).GetComponent<ScreenShotScript>()!;
        // Six frames let the new view start up before a row clicks its button.
        run.Play(0.1f);
        return (run, view);
    }

    /// <summary>
    /// Mounts a small disk over the pictures folder alone, so settings and log beside it stay
    /// writable, then applies the fault and only after that starts the game. The run is disposed at
    /// the end of its block, before the mount is released.
    /// </summary>
    static Seen PictureThatCannotBeKept(TempDir tmp, Action<Mount> fault)
    {
        var data = Consented(tmp["data"]);
        var pictures = Path.Combine(data, "Pictures");
        using var mount = Mount.Tmpfs(pictures, 64);
        // Mount.Tmpfs gives null where it cannot mount; the row is then skipped, not failed.
        Skip.If(mount == null, "a small disk of its own needs root");
        fault(mount!);
        var (run, view) = PhotoOverTheHub(data);
        using (run)
        {
            view.ScreenshotButtonClicked();
            run.Play(1.5f);
            Assert.NotNull(view.snapShot!.Sprite);
            // A time scale of zero is the pause behind the picture: failing to save must not cut
            // the viewing short.
            Assert.Equal(0f, run.App.Clock.TimeScale);
            // Searches subfolders too, so a half-written picture or a leftover temporary file is
            // caught wherever it lies on the disk.
            Assert.Empty(Directory.GetFiles(pictures, "*", SearchOption.AllDirectories));
            return run.Seen();
        }
    }

    static Seen ReadOnlyPictures(TempDir tmp) => PictureThatCannotBeKept(tmp, m =>
    {
        // The album folder is made while the disk can still be written, so the failure comes from
        // writing the picture and not from creating its folder.
        Directory.CreateDirectory(Path.Combine(m.Dir, ScreenShotScript.FolderName));
        m.MakeReadOnly();
    });

    /// <summary>
    /// Adds no fault of its own: the 64 KiB limit of the mount is the fault, and it strikes while
    /// the picture is being written.
    /// </summary>
    static Seen FullPicturesDisk(TempDir tmp) => PictureThatCannotBeKept(tmp, _ => { });

    static Seen ReadOnlyDataFolder(TempDir tmp)
    {
        var data = tmp["data"];
        using var mount = Mount.Tmpfs(data, 256);
        Skip.If(mount == null, "a folder that root cannot write needs a mount");
        const string stored = "{\"PP Accepted\": 1, \"Mfx\": 1}";
        // Written between mounting and sealing: earlier the mount would hide the file, later the
        // write would fail.
        File.WriteAllText(Path.Combine(data, "settings.json"), stored);
        mount!.MakeReadOnly();
        using var run = new Run(data, "MainMenuScene");
        run.Play(1f);
        run.Tap("Sound");
        run.Play(0.5f);
        // Sfx is not in the stored text, so its 1 can only come from the tap on Sound; the other
        // two show that the stored values were read. The next check shows that the tap did not
        // reach the file.
        Assert.Equal((1, 1, 1), (run.App.Settings.GetInt("PP Accepted"), run.App.Settings.GetInt("Mfx"), run.App.Settings.GetInt("Sfx")));
        Assert.Equal(stored, File.ReadAllText(Path.Combine(data, "settings.json")));
        return run.Seen();
    }

    static Seen MissingDataFolder(TempDir tmp)
    {
        // An ordinary file stands where a parent folder is needed, so the data folder cannot be
        // made even by root, and this row needs no mount.
        File.WriteAllText(tmp["blocker"], "");
        using var run = new Run(Path.Combine(tmp["blocker"], "data"), "MainMenuScene");
        run.Play(1f);
        // Consent cannot be stored in this row, so the setting is changed directly instead of by a
        // tap that the privacy dialog could block.
        run.App.Settings.SetInt("Sfx", 1);
        Assert.Equal(1, run.App.Settings.GetInt("Sfx"));
        return run.Seen();
    }

    /// <summary>
    /// Works on the cache alone, with no app: the text from TakeProblem stands in for the log in
    /// the returned Seen.
    /// </summary>
    static Seen DamagedRasterCache(TempDir tmp)
    {
        var cache = new RasterCache(tmp["raster"]);
        var px = new byte[32 * 32 * 4];
        new Random(5).NextBytes(px);
        cache.Write("flipped", "", new RasterShape(32, 32), px);
        cache.Write("cut", "", new RasterShape(32, 32), px);
        var flipped = File.ReadAllBytes(cache.FileFor("flipped"));
        // Flips one bit in the fifth byte from the end. The length stays right, so only a check of
        // the content can notice it, whereas the entry cut to half its length below is too short.
        flipped[^5] ^= 0x10;
        File.WriteAllBytes(cache.FileFor("flipped"), flipped);
        var cut = File.ReadAllBytes(cache.FileFor("cut"));
        File.WriteAllBytes(cache.FileFor("cut"), cut[..(cut.Length / 2)]);

        Assert.Null(cache.TryRead("flipped", "", out _));
        Assert.Null(cache.TryRead("cut", "", out _));
        // Two entries were damaged, yet one call takes the whole report and the next gets null, so
        // the player's log is not filled with one line for each entry.
        var said = cache.TakeProblem() ?? "";
        Assert.Null(cache.TakeProblem()); // once
        cache.Write("flipped", "", new RasterShape(32, 32), px);
        var again = cache.TryRead("flipped", "", out var shape)!;
        // The buffer comes from a pool and can be longer than the image, so only the first
        // shape.Bytes are compared. That has to happen before Return, after which another user may
        // overwrite it.
        Assert.Equal(px, again.AsSpan(0, shape.Bytes).ToArray());
        PixelBuffers.Pool.Return(again);
        return new Seen(Array.Empty<string>(), said);
    }

    static Seen NewerSettings(TempDir tmp)
    {
        var data = tmp["data"];
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"PP Accepted\": 1, \"Bedtime\": 2, \"Stickers\": {\"fish\": [1, 2]}}");
        using var run = new Run(data, "MainMenuScene");
        run.Play(1f);
        // The tap changes a setting and so causes a save. The check that Sfx is 1 in the file
        // proves the save took place; without it the unknown keys would be there simply because
        // nobody had touched the file.
        run.Tap("Sound");
        run.Play(0.5f);
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "settings.json")));
        var root = doc.RootElement;
        Assert.Equal(2, root.GetProperty("Bedtime").GetInt32());
        // Serializing the element drops the spaces of the stored text, so the comparison is of
        // content and order, not of layout.
        Assert.Equal("{\"fish\":[1,2]}", JsonSerializer.Serialize(root.GetProperty("Stickers")));
        Assert.Equal(1, root.GetProperty("Sfx").GetInt32());
        return run.Seen();
    }

    static Seen OneBadSetting(TempDir tmp)
    {
        var data = tmp["data"];
        Directory.CreateDirectory(data);
        const string stored = "{\"PP Accepted\": 1, \"Mfx\": \"loud\", \"Sfx\": 1}";
        File.WriteAllText(Path.Combine(data, "settings.json"), stored);
        using var run = new Run(data, "MainMenuScene");
        run.Play(1f);
        Assert.Equal((1, 1), (run.App.Settings.GetInt("PP Accepted"), run.App.Settings.GetInt("Sfx")));
        Assert.Null(run.App.Scenes.Find("PrivacyDialog")); // the consent was kept: no dialog asks again
        // Exactly one copy may be set aside, and it must equal the file as it was found, bad value
        // included, so nothing the player had is lost.
        Assert.Equal(stored, File.ReadAllText(Assert.Single(Directory.GetFiles(data, "settings.json.bad-*"))));
        return run.Seen();
    }

    /// <summary>
    /// Gives the clock row something countable: InvokeRepeating is told the method's name, and
    /// Calls shows how often it ran.
    /// </summary>
    public sealed class Counter : Behaviour
    {
        public int Calls;
        public void Count() => Calls++;
    }

    static Seen ClockJump(TempDir tmp)
    {
        // An empty assets folder and no scene: only the three nodes made below take part, so
        // nothing else can disturb the numbers.
        var app = new App(new AppOptions { DataDir = tmp["data"], Headless = true, AssetsDir = Directory.CreateDirectory(tmp["none"]).FullName });
        app.Events.KeepInMemory = true;
        var moved = app.CreateNode("moved");
        // 100 units in 100 seconds is 1 unit a second, the same speed as the body below, whose
        // gravity is switched off. Distance moved therefore equals game time passed, and one range
        // fits both.
        app.Tweens.Move(moved, new Vector3(100, 0, 0), 100f);
        var falling = app.CreateNode("falling");
        falling.AddComponent<Rigidbody2D>().GravityScale = 0;
        falling.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(1, 0);
        var counter = app.CreateNode("counter").AddComponent<Counter>();
        counter.InvokeRepeating(nameof(Counter.Count), 0.01f, 0.01f);
        // An ordinary frame first, so tween, body and repeating call are under way and the
        // hour-long frame is measured from a running state.
        app.Step(1f / 60f);
        var before = (moved.Position.X, falling.Position.X, counter.Calls);

        app.Step(3600f);

        // With the quarter second the row promises, the upper bounds come to 0.251 units and 26
        // calls (25 plus one already due). The lower bounds make sure the long frame was shortened
        // and not thrown away.
        float cap = app.Clock.MaxFrameTime;
        Assert.InRange(app.Clock.DeltaTime, 0, cap);
        Assert.InRange(moved.Position.X - before.Item1, 0.1f, cap + 1e-3f);     // 1 unit a second
        Assert.InRange(falling.Position.X - before.Item2, 0.1f, cap + 1e-3f);
        Assert.InRange(counter.Calls - before.Item3, 1, (int)(cap / 0.01f) + 1);
        app.Events.Dispose();
        var log = string.Join("\n", app.Events.Lines);
        return new Seen(Array.Empty<string>(), log);
    }

    // ---- the executable ----

    static Seen Crash(TempDir tmp, string where)
    {
        var events = tmp["e.jsonl"];
        // The ten seconds are only a limit that ends the process should the crash not come; that
        // run would not exit with 1 and the row would fail.
        var r = Desktop.Run(new[] { "--headless", "--seed", "7", "--quit-after", "10", "--data-dir", tmp.Path, "--events", events }, display: null,
            new Dictionary<string, string> { ["FRYDAY_CRASH_TEST"] = where });
        Assert.Equal(1, r.ExitCode);
        var logs = Path.Combine(tmp.Path, "logs");
        var file = Assert.Single(Directory.GetFiles(logs, "crash-*.txt"));
        Assert.Contains(file, r.Stderr);
        var report = File.ReadAllText(file);
        Assert.Contains($"FRYDAY_CRASH_TEST={where}", report);
        Assert.Contains("scene: SplashScene", report);
        Assert.Contains("seed: 7", report);
        Assert.Contains(where == "task" ? "where: the background task 'crash test'" : "where: the main thread", report);
        // The events up to the crash, the latest of them, as the events file has them.
        var written = File.ReadAllLines(events);
        // Events from the fatal line on are left out, as the report holds only those before it:
        // with the fatal line at index 120, the comparison ends at index 119 and reaches back at
        // most RecentCount lines.
        int fatal = Array.FindIndex(written, l => l.Contains("fatal:"));
        // The marker " events:\n" is 9 characters long, so adding 9 lands on the first event. The
        // slice runs to the end of the report, so the events have to remain its last section.
        var reported = report[(report.IndexOf(" events:\n", StringComparison.Ordinal) + 9)..].Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(written.Take(fatal).TakeLast(EventLog.RecentCount), reported);

        // The next start says so, naming the file, and only once.
        var next = Desktop.Run(new[] { "--headless", "--quit-after", "0.1", "--data-dir", tmp.Path }, display: null);
        Assert.Equal(0, next.ExitCode);
        var log = File.ReadAllText(Path.Combine(logs, "fryday.log"));
        Assert.Contains(Path.GetFileName(file), log);
        // The note is what tells the next start about the crash; once that start has logged it the
        // note must be gone, or every later start would repeat the message.
        Assert.False(File.Exists(Path.Combine(logs, CrashReport.NoteName)));
        // Joins two runs: the log was read after the second start, which reports the crash, while
        // standard error and exit status are those of the run that crashed.
        return new Seen(Array.Empty<string>(), log, r.Stderr, r.ExitCode);
    }

    static Seen NoSoundDevice(TempDir tmp, string? display)
    {
        var events = tmp["e.jsonl"];
        var r = Desktop.Run(new[] { "--data-dir", tmp.Path, "--events", events, "--quit-after", "3" }, display,
            new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "no-such-driver" });
        Assert.True(r.ExitCode == 0, r.Stderr);
        var all = Desktop.Events(events);
        // Ending on a quit event shows the game played its three seconds out without sound instead
        // of stopping early.
        Assert.Equal("quit", all[^1].Str("type"));
        Assert.Single(all.OfType("log"), e => e.Str("text").Contains("plays silently"));
        return new Seen(all.OfType("toast").Select(e => e.Str("text")).ToList(),
            File.ReadAllText(Path.Combine(tmp.Path, "logs", "fryday.log")), r.Stderr, r.ExitCode);
    }

    static Seen NoDisplay(TempDir tmp)
    {
        // Leaves out --headless on purpose, since that flag would make the missing display
        // harmless. Even this early failure has to reach the log file, which is read next.
        var r = Desktop.Run(new[] { "--data-dir", tmp.Path, "--quit-after", "1" }, display: null);
        Assert.Equal(1, r.ExitCode);
        return new Seen(Array.Empty<string>(), File.ReadAllText(Path.Combine(tmp.Path, "logs", "fryday.log")), r.Stderr, r.ExitCode);
    }
}
