namespace Fryday.Desktop;

/// <summary>One <c>--capture T:FILE</c>: a PNG of the first presented frame at or after game time T.</summary>
internal readonly record struct CaptureRequest(double Time, string File);
