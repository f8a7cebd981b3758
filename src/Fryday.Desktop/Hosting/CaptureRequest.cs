namespace Fryday.Desktop;

/// <summary>
/// One <c>--capture T:FILE</c>: a PNG of the first presented frame at or after game time T, or, with
/// <c>done</c> for T (no <see cref="Time"/>), of the frame on which the bot of --autoplay said it was done.
/// A class: a list of a struct of ours is code compiled at start-up.
/// </summary>
internal sealed record CaptureRequest(double? Time, string File);
