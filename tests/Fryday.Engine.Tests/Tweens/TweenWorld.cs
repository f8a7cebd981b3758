using Fryday.Engine.Tweens;

namespace Fryday.Engine.Tests.Tweens;

/// <summary>A real app stepped at a fixed frame time. A tween callback that throws fails the test unless allowed.</summary>
sealed class TweenWorld : IDisposable
{
    // A power of two, so frame times add up exactly and chosen instants fall on frame edges.
    public const float Frame = 1 / 64f;

    readonly string dir = Path.Combine(Path.GetTempPath(), "fryday-tweens-" + Guid.NewGuid().ToString("N"));

    public TweenWorld()
    {
        Directory.CreateDirectory(dir);
        App = new App(new AppOptions { DataDir = dir, AssetsDir = dir });
        App.HookFailed += (ex, where) =>
        {
            Failures.Add(ex);
            if (!AllowFailures) throw new Xunit.Sdk.XunitException($"{where}: {ex}");
        };
    }

    public App App { get; }
    public TweenManager Tweens => App.Tweens;
    public bool AllowFailures { get; set; }
    public List<Exception> Failures { get; } = new();

    /// <summary>Scaled game time, as callbacks see it.</summary>
    public double Time => App.Clock.Time;

    public Node Node(string name = "n", Node? parent = null) => App.CreateNode(name, parent, ui: true);

    /// <summary>Steps until <paramref name="seconds"/> more frame time has passed.</summary>
    public void Run(double seconds, float frame = Frame)
    {
        int frames = (int)Math.Round(seconds / frame);
        for (int i = 0; i < frames; i++) App.Step(frame);
    }

    /// <summary>Steps until the unscaled clock reads <paramref name="time"/>.</summary>
    public void RunTo(double time, float frame = Frame) => Run(time - App.Clock.UnscaledTime, frame);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
