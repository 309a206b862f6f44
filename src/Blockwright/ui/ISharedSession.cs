namespace Blockwright.UI;

/// <summary>Where this game stands with the network.</summary>
public enum SharedState
{
    /// <summary>Playing alone, or on the title: nothing goes over the network.</summary>
    Alone,
    /// <summary>This game holds the world and others may join it.</summary>
    Hosting,
    /// <summary>Connecting to a host and receiving its world.</summary>
    Joining,
    /// <summary>Playing in another's world.</summary>
    Joined,
}

/// <summary>
/// What the network panels and the chat need of a shared-world session: open the running world to
/// the network, join one, leave, chat, and hear how it goes. The panels draw every text that comes
/// through it as plain text of their own making (<see cref="NetText"/>), whoever sent it.
/// </summary>
public interface ISharedSession
{
    SharedState State { get; }
    /// <summary>How much of the world has come in while joining, 0 to 1.</summary>
    float JoinProgress { get; }
    /// <summary>Players in the shared world, this one included; 0 when alone.</summary>
    int PlayerCount { get; }
    /// <summary>The port hosted on while hosting.</summary>
    int Port { get; }

    /// <summary>Opens the running world to the network; null when it is open, else why it is not.</summary>
    string? Host(int port, string password, string playerName, int maxPlayers);
    /// <summary>Starts joining; the outcome comes as <see cref="Joined"/>, <see cref="Refused"/> or <see cref="ConnectionLost"/>.</summary>
    void Join(string address, int port, string password, string playerName);
    /// <summary>Ends hosting or joining; no <see cref="ConnectionLost"/> follows.</summary>
    void Leave();
    void SendChat(string text);

    /// <summary>The world came in and runs: the joining player plays.</summary>
    event Action? Joined;
    /// <summary>The host said no, with its reason.</summary>
    event Action<string>? Refused;
    /// <summary>The host could not be reached, or stopped answering.</summary>
    event Action? ConnectionLost;
    /// <summary>A chat line: who said it and what.</summary>
    event Action<string, string>? ChatReceived;
    event Action<string>? PlayerJoined;
    event Action<string>? PlayerLeft;
}
