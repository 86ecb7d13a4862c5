namespace Avtopark.Engine;

/// <summary>A wait that decides itself, polled once per frame.</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool keepWaiting { get; }
}
