using System.Numerics;

namespace Blockwright.Net;

/// <summary>A presence message as it arrived: who sent it (a player id), its kind and its bytes.</summary>
public delegate void PresenceHandler(int from, PresenceKind kind, ReadOnlySpan<byte> body);

/// <summary>
/// What the presence of players and things needs of a shared session: who is the authority, who
/// this player is, the players' names, sending its own kinds of message, and hearing them and of
/// players who leave. The session is the one implementation in the game; tests may join several
/// over loopback in one process.
/// </summary>
public interface IPresenceLink
{
    /// <summary>This side holds the world (a host or a server); the others draw it from what it sends.</summary>
    bool IsAuthority { get; }
    /// <summary>
    /// The other side speaks presence: always on the authority; on a client once the authority sent
    /// any presence message. Before that a client sends nothing, since an authority without
    /// presence (a world of edits only) drops a player who sends a kind it does not know.
    /// </summary>
    bool Ready { get; }
    /// <summary>This player's id in the session.</summary>
    int LocalId { get; }
    /// <summary>The id of the authority's own player; the one every client message comes from.</summary>
    int AuthorityId { get; }
    /// <summary>A player's name; null for an id that is not (or no longer) in the session.</summary>
    string? NameOf(int player);
    /// <summary>The authority sends to everyone but except (0: nobody left out); a client sends only to the authority.</summary>
    void Send(PresenceKind kind, ReadOnlySpan<byte> body, bool reliable, int to = AllPlayers, int except = 0);
    /// <summary>The authority heard where a player is (what else checks reach learns it so).</summary>
    void NotePosition(int player, Vector3 position);
    /// <summary>Raised on the main thread for every presence message that came.</summary>
    event PresenceHandler? Received;
    /// <summary>A player left or lost the connection.</summary>
    event Action<int>? PlayerLeft;

    /// <summary>The "to" of a message for everyone (on a client: for the authority).</summary>
    const int AllPlayers = 0;
}
