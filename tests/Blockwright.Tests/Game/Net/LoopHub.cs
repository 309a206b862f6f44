using Blockwright.Net;

namespace Blockwright.Tests.Game.Net;

/// <summary>
/// Sessions in memory for the presence tests: one authority (player 1) and its clients, messages
/// held until <see cref="Deliver"/> hands them over in the order sent, unreliable ones droppable on
/// purpose. What the presence code sees is exactly what a session gives it.
/// </summary>
public sealed class LoopHub
{
    public sealed class Link : IPresenceLink
    {
        private readonly LoopHub hub;
        public Link(LoopHub hub, int id, string name) { this.hub = hub; LocalId = id; Name = name; }
        public readonly string Name;
        public bool Connected = true;
        public bool IsAuthority => LocalId == AuthorityId;
        public bool Ready => true;
        public int LocalId { get; }
        public int AuthorityId => 1;
        public string? NameOf(int player) => hub.links.Find(l => l.LocalId == player && l.Connected)?.Name;
        public void NotePosition(int player, System.Numerics.Vector3 position) { }
        public event PresenceHandler? Received;
        public event Action<int>? PlayerLeft;

        public void Send(PresenceKind kind, ReadOnlySpan<byte> body, bool reliable, int to = IPresenceLink.AllPlayers, int except = 0)
        {
            if (!Connected) return;
            var bytes = body.ToArray();
            hub.Sent.Add((LocalId, kind, bytes.Length, reliable));
            foreach (var l in hub.links)
            {
                if (l == this || !l.Connected) continue;
                // A client reaches only the authority; the authority whom it names, or everyone but except.
                if (!IsAuthority && !l.IsAuthority) continue;
                if (IsAuthority && to != IPresenceLink.AllPlayers && l.LocalId != to) continue;
                if (IsAuthority && l.LocalId == except) continue;
                if (!reliable && hub.DropUnreliable) continue;
                hub.queue.Add((l, LocalId, kind, bytes));
            }
        }

        internal void Hear(int from, PresenceKind kind, byte[] body) => Received?.Invoke(from, kind, body);
        internal void Left(int id) => PlayerLeft?.Invoke(id);
    }

    private readonly List<Link> links = new();
    private readonly List<(Link to, int from, PresenceKind kind, byte[] body)> queue = new();
    public readonly List<(int from, PresenceKind kind, int bytes, bool reliable)> Sent = new();
    public bool DropUnreliable;

    public Link Join(string name)
    {
        var l = new Link(this, links.Count + 1, name);
        links.Add(l);
        return l;
    }

    /// <summary>Hands over every message sent so far (and those sent while handing over).</summary>
    public void Deliver()
    {
        for (int guard = 0; queue.Count > 0 && guard < 100; guard++)
        {
            var batch = queue.ToArray();
            queue.Clear();
            foreach (var (to, from, kind, body) in batch)
                if (to.Connected) to.Hear(from, kind, body);
        }
    }

    /// <summary>A player leaves: whatever it had sent is lost, and everyone else hears of it.</summary>
    public void Leave(Link link)
    {
        link.Connected = false;
        queue.RemoveAll(m => m.from == link.LocalId);
        foreach (var l in links)
            if (l.Connected) l.Left(link.LocalId);
    }

    /// <summary>Hands a message to a side as if that sender had sent it: what a hostile peer could do.</summary>
    public void Forge(Link to, int from, PresenceKind kind, byte[] body) => to.Hear(from, kind, body);
}
