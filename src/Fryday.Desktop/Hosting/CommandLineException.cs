namespace Fryday.Desktop;

/// <summary>A flag or value the command line does not accept; the process exits with status 2.</summary>
internal sealed class CommandLineException(string message) : Exception(message);
