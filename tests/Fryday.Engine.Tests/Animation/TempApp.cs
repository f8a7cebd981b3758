using Fryday.Engine;

namespace Fryday.Engine.Tests.Animation;

/// <summary>A real app with its own data folder, removed afterwards; hook exceptions fail the test.</summary>
sealed class TempApp : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "fryday-anim-" + Guid.NewGuid().ToString("N"));

    public TempApp(int? seed = null)
    {
        App = new App(new AppOptions { DataDir = dir, Seed = seed });
        App.Events.KeepInMemory = true;
        App.HookFailed += (ex, where) => throw new Xunit.Sdk.XunitException($"{where}: {ex}");
    }

    public App App { get; }

    /// <summary>Steps whole frames of <paramref name="dt"/> seconds.</summary>
    public void Run(int frames, float dt)
    {
        for (int i = 0; i < frames; i++) App.Step(dt);
    }

    public void Dispose()
    {
        App.Events.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
