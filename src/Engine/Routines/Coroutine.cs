using System.Collections;

namespace Avtopark.Engine;

/// <summary>A running routine; yield it from another routine to wait until it ends.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Stack<IEnumerator> stack = new();
    internal readonly Behaviour? owner;
    internal readonly IEnumerator root;
    internal object? wait;
    internal float waitUntil;
    internal int waitFrame;
    internal string? invokeName;

    internal Coroutine(Behaviour? owner, IEnumerator root)
    {
        this.owner = owner;
        this.root = root;
        stack.Push(root);
    }

    /// <summary>True once the routine has run to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }
}
