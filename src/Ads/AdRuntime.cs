namespace Avtopark.Ads;

/// <summary>
/// Runs the ad providers inside the frame loop: advances their loads and delivers every provider
/// callback from there, so listeners are only ever called on the main thread between frames' work.
/// </summary>
internal sealed class AdRuntime : EngineSubsystem
{
    private readonly List<AdSimulator> simulators = new();
    private readonly Queue<Action> posted = new();

    // The simulators as they stand when a frame's ticks begin (a tick may register another), kept from frame to frame.
    private readonly List<AdSimulator> ticking = new();

    public static AdRuntime Current => EngineContext.Current.GetOrAddSubsystem<AdRuntime>();

    // After the UI's pointer handling, so a close pressed this frame is reported this frame.
    public override int Order => 100;

    public void Register(AdSimulator simulator) => simulators.Add(simulator);

    /// <summary>Queues a callback for the next point of the frame loop where provider callbacks run.</summary>
    public void Post(Action callback) => posted.Enqueue(callback);

    public override void BeforeFrame()
    {
        float now = Time.unscaledTime;
        ticking.AddRange(simulators);
        try
        {
            foreach (var s in ticking) s.Tick(now);
        }
        finally
        {
            ticking.Clear();
        }
        Drain();
    }

    public override void AfterUpdate() => Drain();

    private void Drain()
    {
        // Callbacks posted while draining wait for the next drain, so a listener that asks again cannot spin here.
        for (int n = posted.Count; n > 0 && posted.Count > 0; n--)
        {
            var callback = posted.Dequeue();
            try
            {
                callback();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }
}
