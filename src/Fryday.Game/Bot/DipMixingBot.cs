using System.Numerics;
using Fryday.Engine;
using Fryday.Game.Bowl;

namespace Fryday.Game.Bot;

/// <summary>
/// The dip's stirring: takes the spatula, carries it into the bowl and sweeps it back and forth the way the hand
/// does, lifting between sweeps, until the dip is smooth; then next.
/// </summary>
internal sealed class DipMixingBot : SceneBot
{
    const int Sweeps = 8;
    const float SweepSeconds = 4f;

    DipMixingScene? station;
    readonly Vector2[] path = new Vector2[Sweeps + 2];

    public DipMixingBot() : base("DipMixingScene") { }

    protected internal override void Begin(App app) => station = Controller<DipMixingScene>(app);

    protected internal override void Think(App app, GesturePlayer hand)
    {
        var s = station;
        if (s == null || TapNextButton(app, s.settingsButton, hand)) return;
        var spatula = s.spatulla;
        var space = s.help?.Node.Parent;
        if (s.Done || spatula == null || space == null || !spatula.ActiveInHierarchy || !BotSight.IsHittable(app, spatula)) return;
        var a = Screen(app, space, DipMixingScene.SweepFrom);
        var b = Screen(app, space, DipMixingScene.SweepTo);
        path[0] = app.Camera.ScreenCentreOf(spatula);
        for (int i = 1; i < path.Length; i++) path[i] = i % 2 == 1 ? a : b;
        hand.Trace(path, SweepSeconds, over: s.bowl);
    }

    static Vector2 Screen(App app, Node space, Vector3 local)
    {
        var p = app.Camera.WorldToScreenPoint(space.LocalToWorld(local));
        return new Vector2(p.X, p.Y);
    }
}
