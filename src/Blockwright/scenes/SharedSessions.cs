using Blockwright.Core;
using Blockwright.Net;
using Blockwright.Platform;
using Blockwright.UI;

namespace Blockwright.Scenes;

/// <summary>The shared-world session the game scene's network panels talk to.</summary>
public static class SharedSessions
{
    /// <summary>The game's network session as the panels see it; null when the game object has none.</summary>
    public static ISharedSession? Make(GameCore core, Behaviour listener) =>
        core.GetComponent<NetSession>() is { } net ? new Link(net, listener) : null;

    /// <summary>
    /// The panels' view of <see cref="NetSession"/>: its state in the four the panels know, and its
    /// events passed on, heard through the listener behaviour (they stop when it is gone).
    /// </summary>
    private sealed class Link : ISharedSession
    {
        private readonly NetSession net;

        public Link(NetSession net, Behaviour listener)
        {
            this.net = net;
            net.Joined.Register(listener, () => Joined?.Invoke());
            net.Refused.Register(listener, why => Refused?.Invoke(why));
            net.ConnectionLost.Register(listener, () => ConnectionLost?.Invoke());
            net.ChatReceived.Register(listener, line => ChatReceived?.Invoke(line.From.Name, line.Text));
            net.PlayerJoined.Register(listener, p => PlayerJoined?.Invoke(p.Name));
            net.PlayerLeft.Register(listener, p => PlayerLeft?.Invoke(p.Name));
        }

        public SharedState State =>
            net.IsAuthority ? SharedState.Hosting : net.IsJoining ? SharedState.Joining : net.IsConnected ? SharedState.Joined : SharedState.Alone;

        public float JoinProgress => net.JoinProgress;
        public int PlayerCount => net.IsConnected ? Math.Max(1, net.Players.Count) : 0;
        public int Port => net.Port;

        public string? Host(int port, string password, string playerName, int maxPlayers) =>
            net.Host(port, password, playerName, maxPlayers) ? null
                : $"port {port} cannot be had (is another program or game using it?)";

        public void Join(string address, int port, string password, string playerName) => net.Join(address, port, password, playerName);
        public void Leave() => net.Leave();
        public void SendChat(string text) => net.SendChat(text);

        public event Action? Joined;
        public event Action<string>? Refused;
        public event Action? ConnectionLost;
        public event Action<string, string>? ChatReceived;
        public event Action<string>? PlayerJoined;
        public event Action<string>? PlayerLeft;
    }
}
