namespace Avtopark.Net.Tests.Support;

/// <summary>A clock the test moves by hand, so time-to-live checks need no waiting and no timing luck.</summary>
public sealed class ManualClock
{
    private long _now = 1_000_000;

    public long Now() => Interlocked.Read(ref _now);

    public void Advance(int milliseconds) => Interlocked.Add(ref _now, milliseconds);
}
