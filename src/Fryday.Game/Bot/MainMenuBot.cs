using Fryday.Engine;
using Fryday.Game.Shell;

namespace Fryday.Game.Bot;

/// <summary>The main menu: press play (the dialogs over it are answered first).</summary>
internal sealed class MainMenuBot : SceneBot
{
    Node? play;

    public MainMenuBot() : base(MainMenuScene.SceneName) { }

    protected internal override void Begin(App app) => play = app.Scenes.Find("Play");

    protected internal override void Think(App app, GesturePlayer hand)
    {
        if (BotSight.IsSettled(app, play)) hand.Tap(play!);
    }
}
