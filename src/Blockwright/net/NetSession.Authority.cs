using System.Security.Cryptography;
using System.Text;
using Blockwright.Editing;
using Blockwright.Platform;
using Blockwright.Platform.Net;

namespace Blockwright.Net;

/// <summary>
/// The authority's side: letting players in (version, password, room, name), sending a joining
/// player the world, checking and ordering everyone's edits, passing chat on, and dropping a player
/// whose messages are malformed, oversized, out of order or too many, with one log line each.
/// </summary>
public sealed partial class NetSession
{
    /// <summary>Messages a second any player may send, and how many may come at once, before it counts as a flood.</summary>
    public const int MessagesPerSecond = 200;
    public const int MessageBurst = 400;
    /// <summary>Chat lines a second a player may say, and how many at once; more are passed over, not sent on.</summary>
    public const int ChatPerSecond = 2;
    public const int ChatBurst = 5;
    // A joining player's reliable queue is kept to about this many packets, so a big world goes out
    // at the pace the link takes it and never sits whole in memory twice.
    private const int JoinBacklogPackets = 768;

    private sealed class Remote
    {
        public int peer;
        public NetPlayer player;
        public readonly EditAllowance allowance = new();
        public double messages = MessageBurst;
        public double chat = ChatBurst;
        public double lastTime = double.NaN;
        // While joining: the log as it stood when the player came in, the next record to send, and
        // everything meant for the player meanwhile, sent in order once the log is through.
        public Change[]? joinLog;
        public int joinNext;
        public List<(byte[] data, NetDelivery delivery)>? deferred;
    }

    [NotCloned] private readonly Dictionary<int, Remote> remotes = new();
    [NotCloned] private readonly EditMsg editIn = new();
    [NotCloned] private readonly List<NetCell> hostEdits = new();
    [NotCloned] private readonly List<(NetCell, bool)> refusedCells = new();
    [NotCloned] private byte[]? passwordHash;
    [NotCloned] private string? hostName;
    [NotCloned] private int maxPlayers;
    [NotCloned] private int nextPlayerId;
    [NotCloned] private uint hostSeq;

    /// <summary>
    /// Opens the running world to the network on a port (0: any free one, read back from
    /// <see cref="Port"/>). The password may be empty for none; the player name is the host's own
    /// player (null or empty for a dedicated server, which takes no room). False, with a log line,
    /// when no world runs, the name will not do, or the port cannot be had.
    /// </summary>
    public bool Host(int port, string? password, string? playerName, int maxPlayers = NetProtocol.DefaultMaxPlayers)
    {
        if (role != Role.None) return false;
        var w = WorldOrGame();
        if (w == null || !w.IsRunning)
        {
            Log.Write("network: no world to open");
            return false;
        }
        string? name = string.IsNullOrWhiteSpace(playerName) ? null : NetProtocol.CleanName(playerName);
        if (!string.IsNullOrWhiteSpace(playerName) && name == null)
        {
            Log.Write("network: that player name will not do");
            return false;
        }
        var t = NewTransport();
        if (port < 0 || port > 65535 || !t.Listen(port))
        {
            t.Dispose();
            Log.Write("network: port " + port + " cannot be opened");
            return false;
        }
        transport = t;
        role = Role.Authority;
        passwordHash = string.IsNullOrEmpty(password) ? null : Hash(password);
        this.maxPlayers = Math.Clamp(maxPlayers, 1, NetProtocol.MaxPlayersListed);
        hostName = name;
        nextPlayerId = 1;
        if (name != null)
        {
            LocalPlayerId = nextPlayerId++;
            AddPlayer(new NetPlayer(LocalPlayerId, name));
        }
        else nextPlayerId = 2;
        w.Listen(OnHostEdit);
        Log.Write("network: world open on port " + t.LocalPort);
        return true;
    }

    private static byte[] Hash(string s) => SHA256.HashData(Encoding.UTF8.GetBytes(s));

    private void ResetAuthority()
    {
        remotes.Clear();
        hostEdits.Clear();
        passwordHash = null;
        hostName = null;
        hostSeq = 0;
    }

    private void OnAuthorityEvent(in NetEvent e)
    {
        switch (e.Kind)
        {
            case NetEventKind.Request:
                OnRequest(e.Peer, e.Data);
                break;
            case NetEventKind.Disconnected:
                if (remotes.Remove(e.Peer, out var gone))
                {
                    Log.Write($"network: {gone.player.Name} {(e.Loss == NetLoss.TimedOut ? "was lost" : "left")}");
                    Gone(gone.player);
                }
                break;
            case NetEventKind.Data:
                if (remotes.TryGetValue(e.Peer, out var r)) OnPlayerMessage(r, e.Data);
                break;
        }
    }

    private void OnRequest(int request, byte[] data)
    {
        string? why = Admit(data, out var greeting);
        if (why != null)
        {
            writer.Clear();
            writer.Text(why, NetProtocol.MaxReasonBytes);
            transport!.Refuse(request, writer.Written);
            Log.Write("network: turned a player away: " + why);
            return;
        }
        int peer = transport!.Accept(request);
        if (peer < 0) return;
        var w = world!;
        var p = new NetPlayer(nextPlayerId++, NetProtocol.CleanName(greeting.Name)!);
        if (nextPlayerId > ushort.MaxValue) nextPlayerId = 2;
        var r = new Remote { peer = peer, player = p, joinLog = w.Log.ToArray(), deferred = new() };
        remotes[peer] = r;
        AddPlayer(p);

        var welcome = new Welcome { you = p.Id, header = w.Header, records = r.joinLog.Length, edgeX = w.Shape.EdgeX, edgeZ = w.Shape.EdgeZ };
        welcome.players.AddRange(players);
        NetMessages.WriteWelcome(writer, welcome);
        transport.Send(peer, writer.Written, NetDelivery.ReliableOrdered);
        NetMessages.WritePlayer(writer, MsgKind.PlayerJoined, p);
        foreach (var other in remotes.Values)
            if (other != r) SendTo(other, writer.Written, NetDelivery.ReliableOrdered);
        Log.Write($"network: {p.Name} joins ({r.joinLog.Length} records to send)");
        PlayerJoined.Raise(p);
    }

    /// <summary>Why a greeting is turned away, or null to let the player in.</summary>
    private string? Admit(byte[] data, out Greeting g)
    {
        if (!NetMessages.TryReadGreeting(data, out g, out ushort version))
            return version != 0 && version != NetProtocol.Version
                ? $"different game version: this world runs version {NetProtocol.Version}, yours is {version}"
                : "not a greeting this game understands";
        // Both sides hashed first, so the comparison takes as long whatever was typed.
        if (passwordHash != null && !CryptographicOperations.FixedTimeEquals(passwordHash, Hash(g.Password))) return "wrong password";
        if (players.Count >= maxPlayers) return $"the server is full ({maxPlayers} players)";
        string? name = NetProtocol.CleanName(g.Name);
        if (name == null) return "that name will not do: letters, digits and blanks, at most 24";
        foreach (var p in players)
            if (string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase)) return $"the name {name} is taken";
        return null;
    }

    private void OnPlayerMessage(Remote r, byte[] data)
    {
        try { Handle(r, data); }
        catch (Exception ex)
        {
            // Whatever goes wrong with one player's message is that player's end, never the authority's.
            DropPeer(r.peer, "error " + ex.GetType().Name);
        }
    }

    private void Handle(Remote r, byte[] data)
    {
        if (!Allowance(r))
        {
            DropPeer(r.peer, "flood");
            return;
        }
        if (data.Length == 0)
        {
            DropPeer(r.peer, "malformed message");
            return;
        }
        byte kind = data[0];
        if (kind >= NetProtocol.FirstCustomKind)
        {
            if (!kinds.TryGetValue(kind, out var k)) DropPeer(r.peer, "unknown message");
            else if (data.Length > k.limit) DropPeer(r.peer, "oversized message");
            else if (r.joinLog != null) DropPeer(r.peer, "out of order");
            else k.handler(r.player.Id, data.AsSpan(1));
            return;
        }
        var m = (MsgKind)kind;
        if (!NetProtocol.PlayerMaySend(m))
        {
            DropPeer(r.peer, "unknown message");
            return;
        }
        if (data.Length > NetProtocol.Limit(m))
        {
            DropPeer(r.peer, "oversized message");
            return;
        }
        // Nothing a player says counts before it has the world.
        if (r.joinLog != null)
        {
            DropPeer(r.peer, "out of order");
            return;
        }
        if (m == MsgKind.Edit) OnEdit(r, data);
        else if (m == MsgKind.ChatSay)
        {
            if (!NetMessages.TryReadChatSay(data, out var text)) DropPeer(r.peer, "malformed message");
            else if (r.chat >= 1)
            {
                r.chat -= 1;
                Relay(r.player, text);
            }
        }
    }

    private bool Allowance(Remote r)
    {
        double now = Time.unscaledTime;
        if (double.IsNaN(r.lastTime)) r.lastTime = now;
        r.messages = Math.Min(MessageBurst, r.messages + (now - r.lastTime) * MessagesPerSecond);
        r.chat = Math.Min(ChatBurst, r.chat + (now - r.lastTime) * ChatPerSecond);
        r.lastTime = now;
        r.messages -= 1;
        return r.messages >= 0;
    }

    private void OnEdit(Remote r, byte[] data)
    {
        var m = editIn;
        if (!NetMessages.TryReadEdit(data, m))
        {
            DropPeer(r.peer, "malformed message");
            return;
        }
        var w = world!;
        string? why = EditRules.Check(m, w.Shape, r.allowance, Time.unscaledTime);
        if (why == "out of order")
        {
            DropPeer(r.peer, why);
            return;
        }
        if (why != null)
        {
            EditRules.Refuse(m, r.allowance);
            refusedCells.Clear();
            foreach (var c in m.cells) refusedCells.Add(WorldHash.StateOf(w.Log, c));
            NetMessages.WriteRefused(writer, m.seq, why, refusedCells);
            SendTo(r, writer.Written, NetDelivery.ReliableOrdered);
            return;
        }
        EditRules.Take(m, r.allowance);
        // The host's own edits so far were recorded before this one: they go out first, so every
        // side records in the authority's order.
        FlushHostEdits();
        w.Apply(m.cells);
        NetMessages.WriteApplied(writer, r.player.Id, m.seq, m.cells, 0, m.cells.Count);
        SendToAll(writer.Written, NetDelivery.ReliableOrdered);
    }

    private void OnHostEdit(Change c)
    {
        if (NetCell.TryFrom(c, out var cell)) hostEdits.Add(cell);
        if (hostEdits.Count >= NetProtocol.MaxEditCells) FlushHostEdits();
    }

    private void FlushHostEdits()
    {
        if (hostEdits.Count == 0 || transport == null) return;
        for (int from = 0; from < hostEdits.Count; from += NetProtocol.MaxEditCells)
        {
            int n = Math.Min(NetProtocol.MaxEditCells, hostEdits.Count - from);
            NetMessages.WriteApplied(writer, LocalPlayerId, ++hostSeq, hostEdits, from, n);
            SendToAll(writer.Written, NetDelivery.ReliableOrdered);
        }
        hostEdits.Clear();
    }

    private void Relay(NetPlayer from, string text)
    {
        NetMessages.WriteChat(writer, from, text);
        SendToAll(writer.Written, NetDelivery.ReliableOrdered);
        ChatReceived.Raise(new ChatLine(from, text));
    }

    /// <summary>Sends the next parts of the world to joining players, as fast as their links take them.</summary>
    private void SendJoinParts()
    {
        if (transport == null) return;
        foreach (var r in remotes.Values)
        {
            var log = r.joinLog;
            if (log == null) continue;
            while (r.joinNext < log.Length && transport.Backlog(r.peer) < JoinBacklogPackets)
            {
                int n = Math.Min(NetProtocol.LogPartRecords, log.Length - r.joinNext);
                NetMessages.WriteLogPart(writer, log, r.joinNext, n);
                transport.Send(r.peer, writer.Written, NetDelivery.ReliableOrdered);
                r.joinNext += n;
            }
            if (r.joinNext < log.Length) continue;
            NetMessages.WriteKindOnly(writer, MsgKind.LogEnd);
            transport.Send(r.peer, writer.Written, NetDelivery.ReliableOrdered);
            r.joinLog = null;
            foreach (var (data, delivery) in r.deferred!) transport.Send(r.peer, data, delivery);
            r.deferred = null;
        }
    }

    private void SendTo(Remote r, ReadOnlySpan<byte> data, NetDelivery delivery)
    {
        if (r.deferred != null)
        {
            // Only what must arrive waits for the world; a position of a moment ago is worth nothing later.
            if (delivery == NetDelivery.ReliableOrdered) r.deferred.Add((data.ToArray(), delivery));
            return;
        }
        transport?.Send(r.peer, data, delivery);
    }

    private void SendToAll(ReadOnlySpan<byte> data, NetDelivery delivery)
    {
        foreach (var r in remotes.Values) SendTo(r, data, delivery);
    }

    private Remote? PeerOf(int playerId)
    {
        foreach (var r in remotes.Values)
            if (r.player.Id == playerId) return r;
        return null;
    }

    /// <summary>Drops a player, telling it why, with one log line.</summary>
    private void DropPeer(int peer, string why)
    {
        if (!remotes.Remove(peer, out var r)) return;
        writer.Clear();
        writer.Text(why, NetProtocol.MaxReasonBytes);
        transport?.Drop(peer, writer.Written);
        Log.Write($"network: dropped {r.player.Name}: {why}");
        Gone(r.player);
    }

    private void Gone(NetPlayer p)
    {
        players.RemoveAll(x => x.Id == p.Id);
        NetMessages.WritePlayer(writer, MsgKind.PlayerLeft, p);
        SendToAll(writer.Written, NetDelivery.ReliableOrdered);
        PlayerLeft.Raise(p);
    }

    /// <summary>Where a player was last seen, for the reach of its edits (the presence code tells it as positions come in).</summary>
    public void NotePosition(int playerId, System.Numerics.Vector3 position)
    {
        if (PeerOf(playerId) is { } r && Core.WorldBounds.IsFinite(position)) r.allowance.position = position;
    }

    // Players without a connection (fed through Receive) get peer numbers below any real one.
    [NotCloned] private int nextUnwiredPeer = -1;

    /// <summary>
    /// Lets in a player that has no connection, already holding the world: its messages come only
    /// through <see cref="Receive"/>. For putting the authority's checks under a fuzz without a
    /// socket. Returns its player id; 0 when this side is not the authority.
    /// </summary>
    public int AdmitUnwired(string name)
    {
        if (role != Role.Authority || NetProtocol.CleanName(name) is not { } clean) return 0;
        var p = new NetPlayer(nextPlayerId++, clean);
        remotes[nextUnwiredPeer--] = new Remote { peer = nextUnwiredPeer + 1, player = p };
        AddPlayer(p);
        return p.Id;
    }

    /// <summary>Handles bytes as if the player had sent them (see <see cref="AdmitUnwired"/>). False when the player is gone after them (dropped) or was not there.</summary>
    public bool Receive(int playerId, byte[] data)
    {
        if (role != Role.Authority || PeerOf(playerId) is not { } r) return false;
        OnPlayerMessage(r, data);
        return remotes.ContainsKey(r.peer);
    }
}
