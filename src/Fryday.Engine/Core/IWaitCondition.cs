namespace Fryday.Engine;

/// <summary>Anything a routine can wait on until it is done (a web request, for example).</summary>
public interface IWaitCondition
{
    bool IsDone { get; }
}
