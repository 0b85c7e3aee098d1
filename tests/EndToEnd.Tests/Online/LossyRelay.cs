using System.Net;
using System.Net.Sockets;

namespace EndToEnd.Tests.Online;

/// <summary>
/// A thin lossy layer under the transport, for tests: a UDP relay on 127.0.0.1 between one guest and a host that
/// drops a share of the datagrams each way and holds the rest back for a delay. LiteNetLib's own loss and latency
/// simulation works only in its debug builds, which the package does not ship (the probe test shows it). An outage
/// (<see cref="CutFor"/>) drops every datagram both ways for a while, as a short drop of the link would.
/// </summary>
public sealed class LossyRelay : IDisposable
{
    private readonly UdpClient front;
    private readonly UdpClient back;
    private readonly IPEndPoint host;
    private readonly double loss;
    private readonly TimeSpan delay;
    private readonly Random random;
    private readonly PriorityQueue<(UdpClient Socket, byte[] Data, IPEndPoint To), DateTime> due = new();
    private readonly Lock gate = new();
    private readonly CancellationTokenSource stop = new();
    private readonly Thread[] threads;
    private IPEndPoint? guest;
    private DateTime cutUntil = DateTime.MinValue;
    private bool cutOnlyFromGuest;

    public LossyRelay(int hostPort, double loss, TimeSpan delay, int seed)
    {
        host = new IPEndPoint(IPAddress.Loopback, hostPort);
        this.loss = loss;
        this.delay = delay;
        random = new Random(seed);
        front = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        back = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        threads = [new Thread(() => Pump(front, fromGuest: true)), new Thread(() => Pump(back, fromGuest: false)), new Thread(Deliver)];
        foreach (var t in threads)
        {
            t.IsBackground = true;
            t.Start();
        }
    }

    /// <summary>The port a guest joins instead of the host's.</summary>
    public int Port => ((IPEndPoint)front.Client.LocalEndPoint!).Port;

    public long Dropped { get; private set; }

    public long Passed { get; private set; }

    /// <summary>Datagrams dropped by outages, both ways.</summary>
    public long DroppedInOutage { get; private set; }

    /// <summary>
    /// Drops everything from now for <paramref name="length"/>, then relays as before: both ways, or only what the
    /// guest sends (its acknowledgements and intents) when <paramref name="guestToHostOnly"/>.
    /// </summary>
    public void CutFor(TimeSpan length, bool guestToHostOnly = false)
    {
        lock (gate)
        {
            cutUntil = DateTime.UtcNow + length;
            cutOnlyFromGuest = guestToHostOnly;
        }
    }

    /// <summary>An outage is under way.</summary>
    public bool IsCut
    {
        get
        {
            lock (gate)
                return DateTime.UtcNow < cutUntil;
        }
    }

    private void Pump(UdpClient socket, bool fromGuest)
    {
        var any = new IPEndPoint(IPAddress.Any, 0);
        while (!stop.IsCancellationRequested)
        {
            byte[] data;
            try
            {
                data = socket.Receive(ref any);
            }
            catch (SocketException)
            {
                if (stop.IsCancellationRequested)
                    return;
                continue;
            }
            catch (ObjectDisposedException)
            {
                return;
            }
            lock (gate)
            {
                if (fromGuest)
                    guest = any;
                if (DateTime.UtcNow < cutUntil && (fromGuest || !cutOnlyFromGuest))
                {
                    DroppedInOutage++;
                    continue;
                }
                if (random.NextDouble() < loss)
                {
                    Dropped++;
                    continue;
                }
                Passed++;
                if (fromGuest)
                    due.Enqueue((back, data, host), DateTime.UtcNow + delay);
                else if (guest is not null)
                    due.Enqueue((front, data, guest), DateTime.UtcNow + delay);
            }
        }
    }

    private void Deliver()
    {
        while (!stop.IsCancellationRequested)
        {
            (UdpClient Socket, byte[] Data, IPEndPoint To)? next = null;
            lock (gate)
            {
                if (due.TryPeek(out var item, out var when) && when <= DateTime.UtcNow)
                {
                    next = due.Dequeue();
                    if (DateTime.UtcNow < cutUntil && (next.Value.Socket == back || !cutOnlyFromGuest))
                    {
                        DroppedInOutage++;
                        next = null;
                        continue;
                    }
                }
            }
            if (next is not { } send)
            {
                Thread.Sleep(1);
                continue;
            }
            try
            {
                send.Socket.Send(send.Data, send.Data.Length, send.To);
            }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
            {
            }
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        front.Dispose();
        back.Dispose();
        foreach (var t in threads)
            t.Join(TimeSpan.FromSeconds(2));
    }
}
