namespace Fryday.Engine.Platform;

/// <summary>
/// A step posted to run on the main thread from the frame after <see cref="Frame"/>. A class: a queue of a
/// struct of ours would be compiled at start-up, and steps are posted rarely.
/// </summary>
internal sealed record PostedStep(Action Step, long Frame);
