using Fryday.Engine.Audio;

namespace Fryday.Engine.Tests.Scenes;

/// <summary>
/// A small assets folder in a temp dir: a 40 x 30 sprite "Images/dot", a clip "Sounds/beep", scene
/// files written by the test (every scene written is put in the build list, in order), and apps that load them.
/// </summary>
sealed class SceneFixture : IDisposable
{
    public const float Frame = 1f / 60f;
    readonly List<string> scenes = new();
    readonly List<App> apps = new();
    readonly string dataDir;

    public SceneFixture()
    {
        SceneLibrary.RegisterAssembly(typeof(SceneFixture).Assembly);
        Assets = Directory.CreateTempSubdirectory("fryday-scenes-").FullName;
        dataDir = Path.Combine(Assets, "data");
        Directory.CreateDirectory(Path.Combine(Assets, "Scenes"));
        Write("Resources/Images/dot.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"40\" height=\"30\"><rect width=\"40\" height=\"30\"/></svg>");
        Directory.CreateDirectory(Path.Combine(Assets, "Resources/Sounds"));
        WavFile.Write(Path.Combine(Assets, "Resources/Sounds/beep.wav"), new AudioClip("beep", new float[441]));
        WriteBuildList();
    }

    public string Assets { get; }
    public string ScenesDir => Path.Combine(Assets, "Scenes");

    public string Write(string relative, string text)
    {
        var file = Path.Combine(Assets, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        return file;
    }

    /// <summary>Writes Scenes/&lt;name&gt;.yaml with the body under a matching "scene:" line (unless the body has its own).</summary>
    public string Scene(string name, string body)
    {
        if (!scenes.Contains(name))
        {
            scenes.Add(name);
            WriteBuildList();
        }
        return Write($"Scenes/{name}.yaml", body.TrimStart().StartsWith("scene:") ? body : $"scene: {name}\n{body}");
    }

    void WriteBuildList() => Write("Scenes/build.yaml", "scenes: [" + string.Join(", ", scenes) + "]\n");

    public App NewApp()
    {
        var app = new App(new AppOptions { DataDir = dataDir, AssetsDir = Assets, Headless = true });
        app.HookFailed += (ex, where) => throw new InvalidOperationException($"hook failed in {where}", ex);
        app.Scenes.Source = new SceneLibrary(app, ScenesDir);
        apps.Add(app);
        return app;
    }

    /// <summary>A fresh app with the scene loaded and one frame run.</summary>
    public App Load(string name)
    {
        var app = NewApp();
        app.Scenes.LoadNow(name);
        app.Step(Frame);
        return app;
    }

    public static Node At(App app, string path)
    {
        var parts = path.Trim('/').Split('/');
        foreach (var r in app.Scenes.Roots)
            if (r.Name == parts[0])
                return parts.Length == 1 ? r : r.FindPath(string.Join('/', parts[1..])) ?? throw new Xunit.Sdk.XunitException($"no node {path}");
        throw new Xunit.Sdk.XunitException($"no root for {path}");
    }

    public void Dispose()
    {
        foreach (var a in apps) a.Events.Dispose();
        try { Directory.Delete(Assets, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
