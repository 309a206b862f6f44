using Blockwright.Editing;
using Blockwright.Platform;
using Blockwright.Platform.Net;

namespace Blockwright.Net;

/// <summary>
/// A joining player's side: the greeting, the world coming in (seed, flat centre, the whole edit
/// log in parts), then every edit as the authority ordered it; the player's own edits go out once
/// a frame, shown at once and put back if the authority refuses them. Anything malformed from the
/// authority ends the session as a lost connection.
/// </summary>
public sealed partial class NetSession
{
    [NotCloned] private int serverPeer = -1;
    [NotCloned] private bool joined;
    [NotCloned] private bool welcomed;
    [NotCloned] private bool beginning;
    [NotCloned] private int expected;
    [NotCloned] private WorldHeader joinHeader;
    [NotCloned] private ChangeLog joinLog = new();
    [NotCloned] private readonly Welcome welcomeIn = new();
    [NotCloned] private readonly List<Change> partIn = new();
    [NotCloned] private readonly List<NetCell> cellsIn = new();
    [NotCloned] private readonly List<(NetCell cell, bool present)> statesIn = new();
    [NotCloned] private readonly EditMsg editOut = new();
    [NotCloned] private uint ownSeq;
    // Own edits sent and not yet confirmed or refused; while there are any (or some still to go), the cells others
    // wrote meanwhile, which a confirmation of ours must write again to end as the authority's order says.
    [NotCloned] private int pendingOwn;
    [NotCloned] private readonly HashSet<(int, int, byte, byte, byte)> othersSince = new();
    [NotCloned] private readonly List<NetCell> rewrite = new();
    [NotCloned] private string joinAddress = "";

    /// <summary>
    /// Connects to an authority to join its world; <see cref="Joined"/> or <see cref="Refused"/>
    /// follows. False (and <see cref="Refused"/> at once) when the name will not do or the
    /// address cannot be used.
    /// </summary>
    public bool Join(string address, int port, string? password, string playerName)
    {
        if (role != Role.None) return false;
        string? name = NetProtocol.CleanName(playerName);
        var w = WorldOrGame();
        string? why = name == null ? "that name will not do: letters, digits and blanks, at most 24"
            : w == null ? "no world to join into"
            : port < 1 || port > 65535 ? "the port must be a number from 1 to 65535"
            : null;
        if (why == null)
        {
            var t = NewTransport();
            NetMessages.WriteGreeting(writer, new Greeting(NetProtocol.Version, name!, password ?? ""));
            if (t.Connect(address.Trim(), port, writer.Written))
            {
                transport = t;
                role = Role.Player;
                joinAddress = address.Trim() + ":" + port;
                Log.Write("network: joining " + joinAddress);
                return true;
            }
            t.Dispose();
            why = "that address cannot be reached: " + address.Trim();
        }
        Log.Write("network: " + why);
        Refused.Raise(why);
        return false;
    }

    private void ResetPlayer()
    {
        serverPeer = -1;
        joined = false;
        welcomed = false;
        expected = 0;
        joinLog = new ChangeLog();
        ownSeq = 0;
        pendingOwn = 0;
        othersSince.Clear();
        editOut.cells.Clear();
    }

    private void OnPlayerEvent(in NetEvent e)
    {
        switch (e.Kind)
        {
            case NetEventKind.Connected:
                serverPeer = e.Peer;
                break;
            case NetEventKind.Disconnected:
                OnAuthorityGone(e);
                break;
            case NetEventKind.Data:
                if (!FromAuthority(e.Data)) Lost("the host sent something this game cannot read");
                break;
        }
    }

    private void OnAuthorityGone(in NetEvent e)
    {
        string said = e.Data.Length > 0 ? ReadReason(e.Data) : "";
        if (joined)
        {
            Lost(said.Length > 0 ? said : e.Loss == NetLoss.TimedOut ? "the host stopped answering" : "the host closed the world");
            return;
        }
        string why = said.Length > 0 ? said
            : welcomed ? "the connection ended while the world came in"
            : "nobody answered at " + joinAddress;
        Close();
        Log.Write("network: refused: " + why);
        Refused.Raise(why);
    }

    private static string ReadReason(byte[] data)
    {
        var r = new ByteReader(data);
        string s = r.Text(NetProtocol.MaxReasonBytes);
        return r.End ? s : "";
    }

    /// <summary>The joined world is over: back to the title, nothing written, and the word is out.</summary>
    private void Lost(string why)
    {
        bool wasJoined = joined;
        Log.Write("network: connection lost: " + why);
        Close();
        if (wasJoined)
        {
            world?.End();
            ConnectionLost.Raise();
        }
        else Refused.Raise(why);
    }

    private bool FromAuthority(byte[] data)
    {
        if (data.Length == 0) return false;
        byte kind = data[0];
        if (kind >= NetProtocol.FirstCustomKind)
        {
            // A kind this side does not know (a newer part of the game) is passed over, not fatal.
            if (joined && kinds.TryGetValue(kind, out var k) && data.Length <= k.limit) k.handler(AuthorityId, data.AsSpan(1));
            return true;
        }
        var m = (MsgKind)kind;
        if (data.Length > NetProtocol.Limit(m)) return false;
        if (!welcomed) return m == MsgKind.Welcome && OnWelcome(data);
        switch (m)
        {
            case MsgKind.LogPart:
                if (joined || !NetMessages.TryReadLogPart(data, partIn)) return false;
                if (joinLog.Count + partIn.Count > expected) return false;
                foreach (var c in partIn) joinLog.Add(c);
                partIn.Clear();
                return true;
            case MsgKind.LogEnd:
                return !joined && data.Length == 1 && joinLog.Count == expected && Begin();
            case MsgKind.Applied:
                return joined && NetMessages.TryReadApplied(data, out int editor, out _, cellsIn) && OnApplied(editor);
            case MsgKind.Refused:
                return joined && NetMessages.TryReadRefused(data, out _, out var reason, statesIn) && OnRefused(reason);
            case MsgKind.PlayerJoined:
            case MsgKind.PlayerLeft:
                if (!NetMessages.TryReadPlayer(data, m, out var p)) return false;
                if (m == MsgKind.PlayerJoined)
                {
                    AddPlayer(p);
                    PlayerJoined.Raise(p);
                }
                else if (NameOf(p.Id) is { } name)
                {
                    players.RemoveAll(x => x.Id == p.Id);
                    PlayerLeft.Raise(p with { Name = name });
                }
                return true;
            case MsgKind.Chat:
                if (!NetMessages.TryReadChat(data, out var from, out var text)) return false;
                ChatReceived.Raise(new ChatLine(from, text));
                return true;
            default:
                return false;
        }
    }

    private string? NameOf(int id)
    {
        foreach (var p in players)
            if (p.Id == id) return p.Name;
        return null;
    }

    private bool OnWelcome(byte[] data)
    {
        if (!NetMessages.TryReadWelcome(data, welcomeIn)) return false;
        var shape = world!.Shape;
        if (welcomeIn.edgeX != shape.EdgeX || welcomeIn.edgeZ != shape.EdgeZ)
        {
            Lost("the host's world is made of chunks of another size");
            return true;
        }
        welcomed = true;
        LocalPlayerId = welcomeIn.you;
        joinHeader = welcomeIn.header;
        expected = welcomeIn.records;
        joinLog = new ChangeLog();
        joinLog.EnsureCapacity(expected);
        players.Clear();
        players.AddRange(welcomeIn.players);
        return true;
    }

    private bool Begin()
    {
        var w = world!;
        beginning = true;
        try { w.Begin(joinHeader, joinLog); }
        finally { beginning = false; }
        joinLog = new ChangeLog();
        joined = true;
        w.Listen(OnOwnEdit);
        Log.Write($"network: joined with {expected} records");
        Joined.Raise();
        return true;
    }

    private bool OnApplied(int editor)
    {
        if (editor == LocalPlayerId && LocalPlayerId != 0)
        {
            // Ours, as we showed it; only cells others wrote since need writing again.
            if (pendingOwn > 0) pendingOwn--;
            if (othersSince.Count > 0)
            {
                rewrite.Clear();
                foreach (var c in cellsIn)
                    if (othersSince.Contains(Key(c))) rewrite.Add(c);
                if (rewrite.Count > 0) world!.Apply(rewrite);
            }
            if (!OwnInFlight) othersSince.Clear();
            return true;
        }
        if (OwnInFlight)
            foreach (var c in cellsIn) othersSince.Add(Key(c));
        world!.Apply(cellsIn);
        return true;
    }

    private bool OnRefused(string reason)
    {
        if (pendingOwn > 0) pendingOwn--;
        world!.Restore(statesIn);
        if (OwnInFlight)
            foreach (var (c, _) in statesIn) othersSince.Add(Key(c));
        else othersSince.Clear();
        Log.Write("network: edit refused: " + reason);
        EditRefused.Raise(reason);
        return true;
    }

    // Edits of ours shown but not yet confirmed: sent, or still to be sent this frame.
    private bool OwnInFlight => pendingOwn > 0 || editOut.cells.Count > 0;

    private static (int, int, byte, byte, byte) Key(in NetCell c) => (c.ChunkX, c.ChunkZ, c.X, c.Y, c.Z);

    private void OnOwnEdit(Change c)
    {
        if (!joined || !NetCell.TryFrom(c, out var cell)) return;
        editOut.cells.Add(cell);
        if (editOut.cells.Count >= NetProtocol.MaxEditCells) SendOwnEdits(more: true);
    }

    private void FlushOwnEdits()
    {
        if (editOut.cells.Count > 0) SendOwnEdits(world?.EditGoesOn ?? false);
    }

    private void SendOwnEdits(bool more)
    {
        if (transport == null || serverPeer < 0 || world == null) return;
        editOut.seq = ++ownSeq;
        editOut.more = more;
        editOut.eye = world.Eye ?? System.Numerics.Vector3.Zero;
        NetMessages.WriteEdit(writer, editOut);
        transport.Send(serverPeer, writer.Written, NetDelivery.ReliableOrdered);
        editOut.cells.Clear();
        pendingOwn++;
    }
}
