using System.Collections;

namespace Avtopark.Engine;

/// <summary>
/// The frame times of the most recent frames, oldest first, in a ring of fixed size: a game that runs for
/// hours keeps the same few kilobytes. <see cref="Count"/> is the number held (at most the capacity);
/// <see cref="Total"/> and <see cref="Max"/> cover every frame ever added.
/// </summary>
public sealed class FrameTimeWindow : IReadOnlyList<float>
{
    private readonly float[] ring;
    private int next;

    public FrameTimeWindow(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        ring = new float[capacity];
    }

    public int Capacity => ring.Length;

    public int Count { get; private set; }

    /// <summary>Frames added since the start, including those that have left the window.</summary>
    public long Total { get; private set; }

    /// <summary>The slowest frame since the start (or the last <see cref="Clear"/>).</summary>
    public float Max { get; private set; }

    public float this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            int start = Count < ring.Length ? 0 : next;
            return ring[(start + index) % ring.Length];
        }
    }

    public void Add(float ms)
    {
        ring[next] = ms;
        next = (next + 1) % ring.Length;
        if (Count < ring.Length) Count++;
        Total++;
        if (ms > Max) Max = ms;
    }

    public void Clear()
    {
        next = 0;
        Count = 0;
        Total = 0;
        Max = 0f;
    }

    public IEnumerator<float> GetEnumerator()
    {
        for (int i = 0; i < Count; i++) yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
