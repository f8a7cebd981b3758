namespace Fryday.Bench;

/// <summary>One measured process: wall time from launch to exit, and its peak resident memory.</summary>
internal readonly record struct ProcessSample(double WallMs, long PeakKiB, int ExitCode, string OutputTail);
