namespace Engine.Ads;

/// <summary>
/// Raises the network's events and callbacks on thread-pool threads, the way a mobile SDK does, and counts the
/// ones still on their way so that tests and shutdown can wait for them. The events of one ad arrive in the order
/// they were raised (its earned reward before its close), one at a time; those of different ads may overlap.
/// </summary>
internal sealed class AdDelivery
{
    private readonly object gate = new();
    private readonly DevLog log;
    // Per source, the events not yet raised; a source is listed while a pool thread is raising its events.
    private readonly Dictionary<object, Queue<(string What, Action Raise)>> queues = new(ReferenceEqualityComparer.Instance);
    private int inFlight;

    public AdDelivery(DevLog log)
    {
        this.log = log;
    }

    /// <summary>Raises <paramref name="raise"/> on a pool thread after every event posted before it for <paramref name="source"/>.</summary>
    public void Post(object source, string what, Action raise)
    {
        lock (gate)
        {
            inFlight++;
            if (queues.TryGetValue(source, out var waiting))
            {
                waiting.Enqueue((what, raise));
                return;
            }
            var queue = new Queue<(string, Action)>();
            queue.Enqueue((what, raise));
            queues.Add(source, queue);
        }
        ThreadPool.UnsafeQueueUserWorkItem(_ => Drain(source), null);
    }

    private void Drain(object source)
    {
        while (true)
        {
            (string What, Action Raise) next;
            lock (gate)
            {
                var queue = queues[source];
                if (queue.Count == 0)
                {
                    queues.Remove(source);
                    return;
                }
                next = queue.Dequeue();
            }
            try
            {
                next.Raise();
            }
            catch (Exception ex)
            {
                // An exception on a pool thread would end the process; the app's handler failing is its own fault.
                log.Error($"Ad network: a handler of {next.What} failed: {ex.GetType().Name}: {ex.Message}");
            }
            finally
            {
                lock (gate)
                {
                    if (--inFlight == 0)
                        Monitor.PulseAll(gate);
                }
            }
        }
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
