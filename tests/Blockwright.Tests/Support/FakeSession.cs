/*
 * Plays a shared session for panel tests without any network: calls are logged and change State,
 * and the Raise methods deliver what the far side would. Nothing completes by itself: after Join
 * the state stays Joining until the test calls RaiseJoined or RaiseRefused. Where a Raise method
 * changes State, it does so before the event, so listeners already see the new state.
 */
using Blockwright.UI;

namespace Blockwright.Tests.Support;

/// <summary>A shared-world session the test plays the far side of: it records what the panels ask and raises what the test says.</summary>
public sealed class FakeSession : ISharedSession
{
    public SharedState State { get; set; }
    public float JoinProgress { get; set; }
    public int PlayerCount { get; set; }
    public int Port { get; private set; }

    /// <summary>What Host answers: null opens the world.</summary>
    public string? HostAnswer;
    public readonly List<(int port, string password, string name, int max)> Hosted = new();
    public readonly List<(string address, int port, string password, string name)> Joins = new();
    public readonly List<string> Sent = new();
    public int Leaves;

    public string? Host(int port, string password, string playerName, int maxPlayers)
    {
        // Logged before the answer is looked at, so refused attempts are recorded too.
        Hosted.Add((port, password, playerName, maxPlayers));
        // A refusal leaves State, Port and PlayerCount as they were.
        if (HostAnswer != null) return HostAnswer;
        (State, Port, PlayerCount) = (SharedState.Hosting, port, 1);
        return null;
    }

    public void Join(string address, int port, string password, string playerName)
    {
        Joins.Add((address, port, password, playerName));
        State = SharedState.Joining;
    }

    /// <summary>
    /// Returns to Alone without raising ConnectionLost, which only RaiseLost does.
    /// </summary>
    public void Leave()
    {
        Leaves++;
        State = SharedState.Alone;
    }

    public void SendChat(string text) => Sent.Add(text);

    public event Action? Joined;
    public event Action<string>? Refused;
    public event Action? ConnectionLost;
    public event Action<string, string>? ChatReceived;
    public event Action<string>? PlayerJoined;
#pragma warning disable CS0067 // the panels listen; these tests have no one leave
    public event Action<string>? PlayerLeft;
#pragma warning restore CS0067

    public void RaiseJoined()
    {
        State = SharedState.Joined;
        Joined?.Invoke();
    }

    public void RaiseRefused(string reason)
    {
        State = SharedState.Alone;
        Refused?.Invoke(reason);
    }

    public void RaiseLost()
    {
        State = SharedState.Alone;
        ConnectionLost?.Invoke();
    }

    public void RaiseChat(string from, string text) => ChatReceived?.Invoke(from, text);
    /// <summary>
    /// Does not touch PlayerCount; a test that needs a new count sets it itself.
    /// </summary>
    public void RaisePlayerJoined(string name) => PlayerJoined?.Invoke(name);
}
