/*
 * Refills from the time elapsed at each TryTake, with no timer; a copy of this mutable struct
 * keeps its own count.
 */
namespace Avtopark.Net.Server;

/// <summary>Allows bursts up to a capacity and a steady rate after that.</summary>
internal struct TokenBucket
{
    private readonly double _ratePerMs;
    private readonly double _capacity;
    private double _tokens;
    private long _lastMs;

    public TokenBucket(double ratePerSecond, double capacity, long nowMs)
    {
        _ratePerMs = ratePerSecond / 1000.0;
        _capacity = capacity;
        _tokens = capacity;
        _lastMs = nowMs;
    }

    public bool TryTake(double amount, long nowMs)
    {
        if (nowMs > _lastMs)
        {
            // At 100 per second, 50 ms add 5 tokens, up to the capacity.
            _tokens = Math.Min(_capacity, _tokens + (nowMs - _lastMs) * _ratePerMs);
            _lastMs = nowMs;
        }
        // A refusal takes nothing but keeps the refill.
        if (_tokens < amount)
            return false;
        _tokens -= amount;
        return true;
    }
}
