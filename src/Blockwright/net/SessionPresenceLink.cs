using System.Numerics;
using Blockwright.Platform;
using Blockwright.Platform.Net;

namespace Blockwright.Net;

/// <summary>
/// The session as the presence of players and things sees it: its kinds of message registered
/// with the session, each with the most bytes it may hold (a bigger one drops its sender there),
/// the players' names, and who left. One per session, kept beside it on its object.
/// </summary>
public sealed class SessionPresenceLink : Behaviour, IPresenceLink
{
    [NotCloned] private NetSession session = null!;
    [NotCloned] private bool heard;

    /// <summary>
    /// The session's link, its kinds registered: made with the scene, so that the kinds are known
    /// before any player can send one (an unknown kind drops its sender).
    /// </summary>
    public static SessionPresenceLink For(NetSession session)
    {
        var link = session.GetComponent<SessionPresenceLink>();
        if (link != null) return link;
        link = session.gameObject.AddComponent<SessionPresenceLink>();
        link.Attach(session);
        return link;
    }

    /// <summary>The link of a session that shares a world now (hosting, or joined with the world started); null otherwise.</summary>
    public static IPresenceLink? Of(NetSession? session) => session != null && !session.gameObject.IsDestroyed && session.IsConnected ? For(session) : null;

    private void Attach(NetSession session)
    {
        this.session = session;
        foreach (var kind in Enum.GetValues<PresenceKind>())
        {
            var k = kind;
            session.RegisterKind(Code(k), Limit(k), (from, payload) =>
            {
                if (!session.IsAuthority) heard = true;
                Received?.Invoke(from, k, payload);
            });
        }
        session.PlayerLeft.Register(session, p => PlayerLeft?.Invoke(p.Id));
        // A new session is a new authority, which has yet to say it speaks presence.
        session.Joined.Register(session, () => heard = false);
    }

    /// <summary>The session's kind byte of a presence kind.</summary>
    public static byte Code(PresenceKind kind) => (byte)(NetProtocol.FirstCustomKind + (byte)kind);

    /// <summary>The most bytes a message of the kind may hold.</summary>
    public static int Limit(PresenceKind kind) => kind switch
    {
        PresenceKind.Pose => PresenceMessages.PoseSize,
        PresenceKind.PlayerPose => PresenceMessages.PlayerPoseSize,
        PresenceKind.EntitySpawned => PresenceMessages.SpawnSize,
        PresenceKind.EntityStates => PresenceMessages.MaxStatesSize,
        PresenceKind.Push => PresenceMessages.PushSize,
        PresenceKind.GetOut => PresenceMessages.GetOutSize,
        PresenceKind.Seat => PresenceMessages.SeatSize,
        PresenceKind.Place => PresenceMessages.PlaceSize,
        PresenceKind.PutBack => PresenceMessages.PutBackSize,
        PresenceKind.Said or PresenceKind.Refused => PresenceMessages.MaxSaid,
        PresenceKind.WantEntities => 1,
        _ => PresenceMessages.IdSize, // the gone, talk, get-in and remove messages: one id
    };

    public bool IsAuthority => session.IsAuthority;
    public bool Ready => session.IsAuthority || (heard && session.IsConnected);
    public int LocalId => session.LocalPlayerId;
    public int AuthorityId => NetSession.AuthorityId;

    public string? NameOf(int player)
    {
        foreach (var p in session.Players)
            if (p.Id == player) return p.Name;
        return null;
    }

    /// <summary>The session checks the reach of a player's edits from where the player was last seen.</summary>
    public void NotePosition(int player, Vector3 position) => session.NotePosition(player, position);

    [field: NotCloned] public event PresenceHandler? Received;
    [field: NotCloned] public event Action<int>? PlayerLeft;

    public void Send(PresenceKind kind, ReadOnlySpan<byte> body, bool reliable, int to = IPresenceLink.AllPlayers, int except = 0)
    {
        // An authority that never spoke presence would drop this player for a kind it does not know.
        if (!Ready) return;
        var delivery = reliable ? NetDelivery.ReliableOrdered : NetDelivery.Unreliable;
        byte code = Code(kind);
        if (!session.IsAuthority || (to == IPresenceLink.AllPlayers && except == 0))
        {
            session.Send(code, body, delivery, to == IPresenceLink.AllPlayers ? NetSession.AllPlayers : to);
            return;
        }
        if (to != IPresenceLink.AllPlayers)
        {
            session.Send(code, body, delivery, to);
            return;
        }
        foreach (var p in session.Players)
            if (p.Id != except && p.Id != session.LocalPlayerId) session.Send(code, body, delivery, p.Id);
    }
}
