using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace EmptyWindow;

/// <summary>A 640x960 window that clears to one colour, presents a single frame and exits.</summary>
public sealed class EmptyGame : Game
{
    readonly GraphicsDeviceManager graphics;
    bool presented;

    public EmptyGame()
    {
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 640,
            PreferredBackBufferHeight = 960,
        };
        Window.Title = "EmptyWindow";
    }

    /// <summary>Runs once per frame before the buffers swap.</summary>
    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(new Color(250, 214, 120));
        base.Draw(gameTime);
    }

    /// <summary>Runs after <see cref="Draw"/>; the base call swaps the buffers, so the frame is on screen after it.</summary>
    protected override void EndDraw()
    {
        base.EndDraw();
        if (presented) return;
        presented = true;
        Exit();
    }
}
