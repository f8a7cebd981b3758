using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace EmptyWindow;

/// <summary>
/// A window that clears to one colour and presents: one frame and exit by default, or frames for a given
/// number of seconds (the baseline for the window's CPU per frame). The bench opens it at the game's size.
/// </summary>
public sealed class EmptyGame : Game
{
    readonly GraphicsDeviceManager graphics;
    readonly double seconds;
    readonly Stopwatch clock = new();
    bool presented;

    public int Frames { get; private set; }

    public EmptyGame(int width, int height, double seconds)
    {
        this.seconds = seconds;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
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
        Frames++;
        if (!presented)
        {
            presented = true;
            clock.Start();
        }
        if (clock.Elapsed.TotalSeconds >= seconds) Exit();
    }
}
