namespace Fryday.Engine.Tweens;

// Placeholder until the tween engine lands.
public sealed class TweenManager
{
    readonly App app;
    internal TweenManager(App app) => this.app = app;
    internal void Tick(float dt, float unscaledDt) { }
    public void CancelNode(Node node, bool includeChildren) { }
}
