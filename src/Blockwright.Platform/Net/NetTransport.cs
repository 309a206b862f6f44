using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Blockwright.Platform.Net;

/// <summary>How a message travels: in order and never lost, or at once and perhaps not at all.</summary>
public enum NetDelivery
{
    ReliableOrdered,
    Unreliable,
}

public enum NetEventKind
{
    /// <summary>Someone asks to connect; <see cref="NetEvent.Data"/> is what they sent with it. Answer with Accept or Refuse.</summary>
    Request,
    Connected,
    /// <summary>The peer is gone; <see cref="NetEvent.Data"/> holds the reason the other side gave, if any.</summary>
    Disconnected,
    Data,
}

/// <summary>Why a connection ended, as far as this side can tell.</summary>
public enum NetLoss
{
    None,
    /// <summary>The other side closed it (or refused it, with its reason in the data).</summary>
    Closed,
    /// <summary>Nothing came from the other side for the time-out: it is lost.</summary>
    TimedOut,
    /// <summary>No connection could be made (nobody answering at the address, a bad address).</summary>
    Unreachable,
    /// <summary>This side ended it.</summary>
    Local,
}

/// <summary>One thing that happened on the wire, handed out by <see cref="NetTransport.Poll"/>.</summary>
public readonly record struct NetEvent(NetEventKind Kind, int Peer, byte[] Data, NetLoss Loss = NetLoss.None);

/// <summary>
/// The game's one door to the network: UDP through LiteNetLib, which keeps the reliable-ordered and
/// the unreliable channels, the resends, the fragmenting of big messages and the time-outs. Nothing
/// of LiteNetLib shows outside this file, so the game speaks only of peers (small integers), bytes
/// and <see cref="NetEvent"/>s. Everything happens on the caller's thread: LiteNetLib's own thread
/// only queues, and <see cref="Poll"/> hands the queue out. A peer's message larger than
/// <see cref="MaxMessageBytes"/> drops that peer before anyone reads it.
/// </summary>
public sealed class NetTransport : IDisposable
{
    private readonly EventBasedNetListener listener = new();
    private readonly NetManager manager;
    private readonly Dictionary<int, NetPeer> peers = new();
    private readonly Dictionary<int, ConnectionRequest> requests = new();
    private readonly List<NetEvent> queue = new();
    private int nextRequest = 1;

    /// <summary>The most one message may hold; a bigger one drops its sender.</summary>
    public int MaxMessageBytes { get; set; } = 4 << 20;

    public NetTransport(int timeoutMs = 4000)
    {
        manager = new NetManager(listener)
        {
            AutoRecycle = true,
            DisconnectTimeout = timeoutMs,
            UpdateTime = 5,
            IPv6Enabled = true,
            UnconnectedMessagesEnabled = false,
            // Asks again every quarter second for three seconds before a join counts as unanswered.
            ReconnectDelay = 250,
            MaxConnectAttempts = 12,
        };
        listener.ConnectionRequestEvent += r =>
        {
            int id = nextRequest++;
            requests[id] = r;
            queue.Add(new NetEvent(NetEventKind.Request, id, r.Data.GetRemainingBytes()));
        };
        listener.PeerConnectedEvent += p =>
        {
            peers[p.Id] = p;
            queue.Add(new NetEvent(NetEventKind.Connected, p.Id, Array.Empty<byte>()));
        };
        listener.PeerDisconnectedEvent += (p, info) =>
        {
            peers.Remove(p.Id);
            byte[] data = info.AdditionalData is { AvailableBytes: > 0 } d ? d.GetRemainingBytes() : Array.Empty<byte>();
            queue.Add(new NetEvent(NetEventKind.Disconnected, p.Id, data, LossOf(info.Reason)));
        };
        listener.NetworkReceiveEvent += (p, reader, channel, method) =>
        {
            if (reader.AvailableBytes > MaxMessageBytes)
            {
                manager.DisconnectPeer(p);
                return;
            }
            queue.Add(new NetEvent(NetEventKind.Data, p.Id, reader.GetRemainingBytes()));
        };
    }

    private static NetLoss LossOf(DisconnectReason r) => r switch
    {
        DisconnectReason.Timeout => NetLoss.TimedOut,
        DisconnectReason.RemoteConnectionClose or DisconnectReason.ConnectionRejected => NetLoss.Closed,
        DisconnectReason.DisconnectPeerCalled => NetLoss.Local,
        _ => NetLoss.Unreachable,
    };

    public bool IsRunning => manager.IsRunning;

    /// <summary>The port this side listens on (the one asked for, or the one the system gave for 0).</summary>
    public int LocalPort => manager.LocalPort;

    public int PeerCount => peers.Count;

    /// <summary>Listens for peers on the port of every local address (0: any free port). False when the port cannot be had.</summary>
    public bool Listen(int port) => manager.Start(port);

    /// <summary>
    /// Connects to the address (a name or a number) and port, handing over the greeting the other
    /// side reads with the request. False when the address does not resolve or the side cannot start.
    /// </summary>
    public bool Connect(string address, int port, ReadOnlySpan<byte> greeting)
    {
        if (!manager.IsRunning && !manager.Start()) return false;
        IPEndPoint? end;
        try { end = NetUtils.MakeEndPoint(address, port); }
        catch (Exception e) when (e is SocketException or ArgumentException or FormatException) { return false; }
        if (end == null) return false;
        return manager.Connect(end, greeting) != null;
    }

    /// <summary>Everything that happened since the last poll, in order, appended to events.</summary>
    public void Poll(List<NetEvent> events)
    {
        if (manager.IsRunning) manager.PollEvents();
        events.AddRange(queue);
        queue.Clear();
    }

    /// <summary>Lets in the peer of a <see cref="NetEventKind.Request"/>; its Connected event follows. -1 when the request is gone.</summary>
    public int Accept(int request)
    {
        if (!requests.Remove(request, out var r)) return -1;
        var p = r.Accept();
        if (p == null) return -1;
        peers[p.Id] = p;
        return p.Id;
    }

    /// <summary>Turns a request away, with a reason the other side reads in its Disconnected event.</summary>
    public void Refuse(int request, ReadOnlySpan<byte> reason)
    {
        if (requests.Remove(request, out var r)) r.Reject(reason.ToArray());
    }

    public void Send(int peer, ReadOnlySpan<byte> data, NetDelivery delivery)
    {
        if (peers.TryGetValue(peer, out var p)) p.Send(data, Method(delivery));
    }

    public void SendToAll(ReadOnlySpan<byte> data, NetDelivery delivery)
    {
        if (manager.IsRunning) manager.SendToAll(data, Method(delivery));
    }

    /// <summary>Sends what is queued now rather than at LiteNetLib's next tick, so a message made this frame leaves this frame.</summary>
    public void Flush()
    {
        if (manager.IsRunning) manager.TriggerUpdate();
    }

    /// <summary>Ends the connection to a peer, telling it the reason.</summary>
    public void Drop(int peer, ReadOnlySpan<byte> reason)
    {
        if (peers.Remove(peer, out var p)) manager.DisconnectPeer(p, reason.ToArray());
    }

    /// <summary>Bytes still waiting to go out to the peer on the reliable channel (a join holds back while this is high).</summary>
    public int Backlog(int peer) => peers.TryGetValue(peer, out var p) ? p.GetPacketsCountInReliableQueue(0, true) : 0;

    /// <summary>Closes every connection (telling the peers) and the socket.</summary>
    public void Stop()
    {
        if (!manager.IsRunning) return;
        manager.DisconnectAll();
        manager.Stop();
        peers.Clear();
        requests.Clear();
        queue.Clear();
    }

    /// <summary>Stops without a word to anyone, as a crash or a pulled cable would: the peers find out by time-out.</summary>
    public void Vanish()
    {
        if (!manager.IsRunning) return;
        manager.Stop(false);
        peers.Clear();
        requests.Clear();
        queue.Clear();
    }

    private static DeliveryMethod Method(NetDelivery d) => d == NetDelivery.Unreliable ? DeliveryMethod.Unreliable : DeliveryMethod.ReliableOrdered;

    public void Dispose() => Stop();
}
