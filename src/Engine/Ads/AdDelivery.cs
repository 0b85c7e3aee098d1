namespace Engine.Ads;

/// <summary>
/// Raises the network's events and callbacks on thread-pool threads, the way a mobile SDK does, and counts the
/// ones still on their way so that tests and shutdown can wait for them.
/// </summary>
internal sealed class AdDelivery
{
    private readonly object gate = new();
    private readonly DevLog log;
    private int inFlight;

    public AdDelivery(DevLog log)
    {
        this.log = log;
    }

    public void Post(string what, Action raise)
    {
        lock (gate)
            inFlight++;
        ThreadPool.UnsafeQueueUserWorkItem(
            _ =>
            {
                try
                {
                    raise();
                }
                catch (Exception ex)
                {
                    // An exception on a pool thread would end the process; the app's handler failing is its own fault.
                    log.Error($"Ad network: a handler of {what} failed: {ex.GetType().Name}: {ex.Message}");
                }
                finally
                {
                    lock (gate)
                    {
                        if (--inFlight == 0)
                            Monitor.PulseAll(gate);
                    }
                }
            },
            null);
    }

    public bool WaitIdle(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (gate)
        {
            while (inFlight > 0)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero)
                    return false;
                Monitor.Wait(gate, left);
            }
            return true;
        }
    }
}
