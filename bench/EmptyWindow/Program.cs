/*
 * Reads an optional size and duration, runs the window until it exits, and prints the frame count
 * when the duration is positive.
 */
using System.Globalization;

// EmptyWindow [--size WxH] [--seconds S]: 640x960 and one frame unless told otherwise.
int width = 640, height = 960;
double seconds = 0;
// Options are taken in pairs, so a last argument without a partner is ignored.
for (int i = 0; i + 1 < args.Length; i += 2)
{
    if (args[i] == "--size" && args[i + 1].Split('x') is [var w, var h])
    {
        width = int.Parse(w, CultureInfo.InvariantCulture);
        height = int.Parse(h, CultureInfo.InvariantCulture);
    }
    else if (args[i] == "--seconds") seconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
}
using var game = new EmptyWindow.EmptyGame(width, height, seconds);
game.Run();
if (seconds > 0) Console.WriteLine($"frames {game.Frames}");
