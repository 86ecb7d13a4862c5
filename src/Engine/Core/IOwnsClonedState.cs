namespace Avtopark.Engine;

/// <summary>
/// A component with collections or other mutable state of its own: after a copy field by field, it
/// replaces the shared references with copies, so the original and its clone never play, mix or count
/// through one object.
/// </summary>
internal interface IOwnsClonedState
{
    void AfterClone();
}
