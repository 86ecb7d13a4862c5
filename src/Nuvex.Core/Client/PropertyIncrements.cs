namespace Avtopark.Net.Client;

/// <summary>
/// Counters this client adds to (a player's kills). Each counter has at most one conditional write in
/// flight, on the value this client sees; increments made meanwhile wait and go with the next one. A write
/// that another write beat is sent again on the newer value, which has already arrived by then (the server
/// answers in its order), so no increment is lost and none counts twice.
/// </summary>
internal sealed class PropertyIncrements
{
    private readonly NuvexClient _client;
    private readonly Dictionary<(int Actor, string Key), Counter> _counters = [];

    public PropertyIncrements(NuvexClient client) => _client = client;

    public bool Add(Player target, string key, int delta)
    {
        if (!_client.InRoom)
            return false;
        var id = (target.ActorNumber, key);
        if (!_counters.TryGetValue(id, out var counter))
            _counters[id] = counter = new Counter();
        counter.Queued += delta;
        return counter.InFlight || SendNext(target, key, counter);
    }

    public void OnApplied(Player target, IReadOnlyDictionary<string, object?> changes)
    {
        foreach (var counter in Answered(target, changes))
        {
            if (counter.Value.Queued != 0)
                SendNext(target, counter.Key, counter.Value);
        }
    }

    public void OnNotSet(Player target, IReadOnlyDictionary<string, object?> changes)
    {
        foreach (var counter in Answered(target, changes))
        {
            counter.Value.Queued += counter.Value.InFlightDelta;
            SendNext(target, counter.Key, counter.Value);
        }
    }

    /// <summary>Counters of another room mean nothing in this one.</summary>
    public void Clear() => _counters.Clear();

    private List<KeyValuePair<string, Counter>> Answered(Player target, IReadOnlyDictionary<string, object?> changes)
    {
        var answered = new List<KeyValuePair<string, Counter>>();
        foreach (var (key, value) in changes)
        {
            if (_counters.TryGetValue((target.ActorNumber, key), out var counter) && counter.InFlight && value is int sent && sent == counter.InFlightValue)
            {
                counter.InFlight = false;
                answered.Add(new(key, counter));
            }
        }
        return answered;
    }

    private bool SendNext(Player target, string key, Counter counter)
    {
        target.CustomProperties.TryGetValue(key, out object? current);
        int value = (current is int number ? number : 0) + counter.Queued;
        counter.InFlightDelta = counter.Queued;
        counter.InFlightValue = value;
        counter.Queued = 0;
        counter.InFlight = _client.SetPlayerProperties(target, new Dictionary<string, object?> { [key] = value },
            new Dictionary<string, object?> { [key] = current });
        if (!counter.InFlight)
            counter.Queued += counter.InFlightDelta;
        return counter.InFlight;
    }

    private sealed class Counter
    {
        public bool InFlight;
        public int InFlightDelta;
        public int InFlightValue;
        public int Queued;
    }
}
