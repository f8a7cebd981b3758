using Fryday.Engine;

namespace Fryday.Desktop;

/// <summary>
/// A developer's way to see the crash path work: FRYDAY_CRASH_TEST=main makes the next scene load throw on the
/// main thread, =task makes a background task throw. Not a flag, and not in --help: no player meets it.
/// </summary>
internal static class CrashTest
{
    const string Variable = "FRYDAY_CRASH_TEST";

    public static void Arm(App app)
    {
        switch (Environment.GetEnvironmentVariable(Variable))
        {
            case "main":
                app.Scenes.Source = new Throwing(app.Scenes.Source!);
                break;
            case "task":
                app.RunInBackground("crash test", () => throw new InvalidOperationException($"{Variable}=task: a background task fails"));
                break;
        }
    }

    sealed class Throwing : ISceneSource
    {
        readonly ISceneSource inner;
        public Throwing(ISceneSource inner) => this.inner = inner;
        public IReadOnlyList<string> BuildList => inner.BuildList;
        public void Build(App app, string sceneName, List<Node> roots) =>
            throw new InvalidOperationException($"{Variable}=main: loading {sceneName} fails on the main thread");
    }
}
