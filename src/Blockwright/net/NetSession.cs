using Blockwright.Core;
using Blockwright.Editing;
using Blockwright.Platform;
using Blockwright.Platform.Net;

namespace Blockwright.Net;

/// <summary>A chat line as everyone receives it: who said it (stamped by the authority) and what.</summary>
public readonly record struct ChatLine(NetPlayer From, string Text);

/// <summary>Receives a message of a kind registered with <see cref="NetSession.RegisterKind"/>.</summary>
/// <param name="fromPlayer">On the authority, the id of the player who sent it; on a player's side, <see cref="NetSession.AuthorityId"/>.</param>
public delegate void NetMessageHandler(int fromPlayer, ReadOnlySpan<byte> payload);

/// <summary>
/// A shared world: this side either is the authority (a host who opened its world, or a dedicated
/// server) or a player who joined one. It sits on the game core object; in a world of one's own
/// it does nothing at all, and the editor writes straight into the edit log as always.
///
/// <para><b>Using it.</b> <see cref="instance"/> is the session of the running game (null outside a
/// game scene). <see cref="Host"/> opens the running world on a port; <see cref="Join"/> connects to
/// an authority from the title; <see cref="Leave"/> ends either. <see cref="IsAuthority"/>,
/// <see cref="IsConnected"/> (in a session, the world shared), <see cref="IsJoining"/> and
/// <see cref="JoinProgress"/> (0 to 1 while the log comes in) say where it stands;
/// <see cref="Players"/> lists everyone by id and name (the host's own player too, when it has a
/// name) and <see cref="LocalPlayerId"/> is this side's own. <see cref="SendChat"/> says a line.</para>
///
/// <para><b>Events</b> (subscribe in your behaviour's Awake or Start, as with <see cref="WorldEvents"/>):
/// <see cref="Joined"/> (the joined world has started), <see cref="Refused"/> (the authority turned
/// the join away, or nobody answered; the reason is a sentence for the player),
/// <see cref="ConnectionLost"/> (a joined world ended because the authority went away or dropped
/// us: the world is gone and the title is back, nothing was written), <see cref="PlayerJoined"/>,
/// <see cref="PlayerLeft"/> (left, lost or dropped: raised within the time-out, under 5 s),
/// <see cref="ChatReceived"/> and <see cref="EditRefused"/> (one of our edits was put back).</para>
///
/// <para><b>Messages of your own.</b> <see cref="RegisterKind"/> a kind byte from
/// <see cref="NetProtocol.FirstCustomKind"/> (64) up with the most bytes one message may hold and
/// a handler, on every side that sends or receives it; then <see cref="Send"/> a payload reliably in
/// order or unreliably: a player's goes to the authority, the authority's to one player or to all
/// (<see cref="AllPlayers"/>). A message of an unregistered kind, or over its limit, drops the
/// player who sent it; a handler must check every byte of the payload it reads, as the session's
/// own decoders do. The session never relays such messages itself: the authority's handler sends
/// on what others should see.</para>
///
/// <para><b>Edits.</b> On a player's side every record the player's own edits make (place, remove,
/// turn, box, undo, redo) shows at once and goes to the authority once a frame; the authority
/// checks it (<see cref="EditRules"/>), records it and sends it to everyone, the editor included,
/// in the one order it recorded them, or refuses it and sends the editor the cells as it holds them.
/// A host's own edits are recorded as always and sent to everyone in the same order.</para>
/// </summary>
public sealed partial class NetSession : Behaviour
{
    public static NetSession? instance => Singleton<NetSession>.Current;

    /// <summary>The "player id" of messages that come from the authority itself.</summary>
    public const int AuthorityId = 0;
    /// <summary>The <see cref="Send"/> target that means every player.</summary>
    public const int AllPlayers = -1;

    /// <summary>The world shared; null means the game's own, found on the object when a session starts.</summary>
    [NotCloned] public INetWorld? world;
    /// <summary>How long the other side may stay silent before it counts as lost.</summary>
    public int timeout_ms = 4000;

    public readonly GameEvent Joined = new();
    public readonly GameEvent<string> Refused = new();
    public readonly GameEvent ConnectionLost = new();
    public readonly GameEvent<NetPlayer> PlayerJoined = new();
    public readonly GameEvent<NetPlayer> PlayerLeft = new();
    public readonly GameEvent<ChatLine> ChatReceived = new();
    public readonly GameEvent<string> EditRefused = new();

    private enum Role { None, Authority, Player }

    [NotCloned] private Role role;
    [NotCloned] private NetTransport? transport;
    [NotCloned] private readonly List<NetEvent> events = new();
    [NotCloned] private readonly ByteWriter writer = new();
    [NotCloned] private readonly List<NetPlayer> players = new();
    [NotCloned] private readonly Dictionary<byte, (int limit, NetMessageHandler handler)> kinds = new();

    public bool IsAuthority => role == Role.Authority;
    /// <summary>In a session with the world shared: hosting, or joined and the world started.</summary>
    public bool IsConnected => role == Role.Authority || role == Role.Player && joined;
    /// <summary>Connecting or receiving the world.</summary>
    public bool IsJoining => role == Role.Player && !joined;
    /// <summary>How much of the world's log has come in while joining, 0 to 1 (1 once joined).</summary>
    public float JoinProgress => role == Role.Player ? joined ? 1f : expected > 0 ? Math.Clamp((float)joinLog.Count / expected, 0f, 1f) : 0f : 0f;
    /// <summary>This side's own player id; 0 when it has none (a dedicated server, no session).</summary>
    public int LocalPlayerId { get; private set; }
    public IReadOnlyList<NetPlayer> Players => players;
    /// <summary>The port the authority listens on (the one the system chose when 0 was asked).</summary>
    public int Port => transport?.LocalPort ?? 0;

    public override void Awake() => Singleton<NetSession>.Claim(this);

    [NotCloned] private bool watchingWorld;

    // The game's shared world is the host's: once it is erased (the host went to the title, another
    // world started) the session is over; a player's joined world ends the same way. Only the
    // game's own world tells that; a log-only world ends by Leave.
    private void WatchGameWorld(INetWorld w)
    {
        if (watchingWorld || w is not GameNetWorld) return;
        watchingWorld = true;
        WorldEvents.Erased.Register(this, () =>
        {
            if (!beginning && role != Role.None) Leave();
        });
    }

    public override void OnDestroy()
    {
        Close();
        Singleton<NetSession>.Release(this);
    }

    public override void OnApplicationQuit() => Close();

    /// <summary>Registers a kind of message of other code; see the class notes. False for a kind that is the session's own or taken.</summary>
    public bool RegisterKind(byte kind, int maxBytes, NetMessageHandler handler)
    {
        if (kind < NetProtocol.FirstCustomKind || kinds.ContainsKey(kind) || maxBytes < 1) return false;
        kinds[kind] = (maxBytes + 1, handler);
        return true;
    }

    /// <summary>
    /// Sends a message of a registered kind; see the class notes. toPlayer and exceptPlayer matter
    /// only on the authority: to everyone but exceptPlayer (0: nobody left out), or to one player.
    /// </summary>
    public void Send(byte kind, ReadOnlySpan<byte> payload, NetDelivery delivery, int toPlayer = AllPlayers, int exceptPlayer = 0)
    {
        if (transport == null || !kinds.TryGetValue(kind, out var k) || payload.Length + 1 > k.limit) return;
        writer.Clear();
        writer.U8(kind);
        writer.Bytes(payload);
        if (role == Role.Player)
        {
            if (serverPeer >= 0) transport.Send(serverPeer, writer.Written, delivery);
            return;
        }
        if (role != Role.Authority) return;
        if (toPlayer != AllPlayers)
        {
            if (PeerOf(toPlayer) is { } r) SendTo(r, writer.Written, delivery);
            return;
        }
        foreach (var r in remotes.Values)
            if (exceptPlayer == 0 || r.player.Id != exceptPlayer) SendTo(r, writer.Written, delivery);
    }

    /// <summary>Says a line to everyone; the authority stamps it with this side's name.</summary>
    public void SendChat(string text)
    {
        text = CleanChat(text);
        if (text.Length == 0 || transport == null) return;
        if (role == Role.Player)
        {
            if (!joined) return;
            NetMessages.WriteChatSay(writer, text);
            transport.Send(serverPeer, writer.Written, NetDelivery.ReliableOrdered);
        }
        else if (role == Role.Authority) Relay(new NetPlayer(LocalPlayerId, hostName ?? "server"), text);
    }

    private static string CleanChat(string text)
    {
        var chars = text.Where(c => !char.IsControl(c)).ToArray();
        return new string(chars).Trim();
    }

    public override void Update()
    {
        if (transport == null) return;
        events.Clear();
        transport.Poll(events);
        foreach (var e in events)
        {
            if (transport == null) break;
            if (role == Role.Authority) OnAuthorityEvent(e);
            else if (role == Role.Player) OnPlayerEvent(e);
        }
    }

    public override void LateUpdate()
    {
        if (role == Role.Authority)
        {
            FlushHostEdits();
            SendJoinParts();
        }
        else if (role == Role.Player) FlushOwnEdits();
        transport?.Flush();
    }

    /// <summary>Ends the session: a player's joined world goes back to the title (nothing written); a host goes on alone.</summary>
    public void Leave()
    {
        bool wasJoined = role == Role.Player && joined;
        Close();
        if (wasJoined) world?.End();
    }

    /// <summary>
    /// Stops without a word to the other side, as a crash or a pulled cable would: the others find
    /// out only by the time-out. For the tests and the soak bench of lost connections.
    /// </summary>
    public void Vanish()
    {
        transport?.Vanish();
        Close();
    }

    private void Close()
    {
        world?.Listen(null);
        transport?.Stop();
        transport?.Dispose();
        transport = null;
        role = Role.None;
        players.Clear();
        LocalPlayerId = 0;
        ResetAuthority();
        ResetPlayer();
    }

    private INetWorld? WorldOrGame()
    {
        world ??= GameNetWorld.Of(gameObject);
        if (world != null) WatchGameWorld(world);
        return world;
    }

    private NetTransport NewTransport() => new(timeout_ms);

    private void AddPlayer(NetPlayer p)
    {
        players.RemoveAll(x => x.Id == p.Id);
        players.Add(p);
    }
}
