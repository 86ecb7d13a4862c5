namespace Avtopark.Engine;

/// <summary>Resumes at the end of the current frame.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
}
