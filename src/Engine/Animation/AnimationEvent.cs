namespace Avtopark.Engine;

/// <summary>
/// A call at a time in a clip: the method <see cref="functionName"/> of the behaviours on the animated
/// object, sent as a message (with the parameter when one is set).
/// </summary>
public sealed class AnimationEvent
{
    public float time;
    public string functionName = "";

    /// <summary>Passed to the method when it takes one argument; null calls the method without arguments.</summary>
    public object? parameter;

    public AnimationEvent() { }

    public AnimationEvent(float time, string functionName, object? parameter = null)
    {
        this.time = time;
        this.functionName = functionName;
        this.parameter = parameter;
    }
}
