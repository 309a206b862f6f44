using Blockwright.Persistence;
using Blockwright.Platform;
using Blockwright.Platform.UI;

namespace Blockwright.UI;

/// <summary>
/// Hears the shared-world session and tells the panels: the join form how its join went, the chat
/// feed what was said and who came and went, and, when a joined world's host is gone, takes the
/// player back to the title with "connection lost", leaving the world unsaved (it is the host's to
/// keep). It sits on the panel manager's object; the session may be put in or changed at any time.
/// </summary>
public sealed class NetWatch : Behaviour
{
    public ISharedSession? session;
    public ManageUI? ui;
    public JoinPanel? join;
    public HostPanel? host;
    public ChatFeed? feed;
    /// <summary>A line on the title saying why a shared world ended; it goes when the next world runs.</summary>
    public Text? title_note;
    /// <summary>The running game's save control, put away in a joined world: that world is saved by its host.</summary>
    public SceneObject? save_control;

    private ISharedSession? heard;

    /// <summary>In a world shared over the network, hosting it or joined to it.</summary>
    public bool Shared => session is { State: SharedState.Hosting or SharedState.Joined };

    public SharedState State => session?.State ?? SharedState.Alone;

    public const string LostText = "Connection lost: the host is gone. Nothing of that world was saved here.";

    public override void Awake() => Rewire();

    public override void Update()
    {
        if (session != heard) Rewire();
        // Escape away from the form while it waits calls the join off, as its Back does.
        if (join is { Waiting: true } && ui != null && ui.curr_pnl != JoinPanel.PanelName && ui.curr_pnl != "pnl_running") join.CallOff();
        if (title_note != null && title_note.text.Length > 0 && ui != null && ui.curr_pnl == "pnl_running") title_note.text = "";
        bool saves = State != SharedState.Joined;
        if (save_control != null && save_control.activeSelf != saves) save_control.SetActive(saves);
    }

    public override void OnDestroy()
    {
        session = null;
        Rewire();
    }

    private void Rewire()
    {
        if (heard != null)
        {
            heard.Joined -= OnJoined;
            heard.Refused -= OnRefused;
            heard.ConnectionLost -= OnLost;
            heard.ChatReceived -= OnChat;
            heard.PlayerJoined -= OnPlayerJoined;
            heard.PlayerLeft -= OnPlayerLeft;
        }
        heard = session;
        if (heard == null) return;
        heard.Joined += OnJoined;
        heard.Refused += OnRefused;
        heard.ConnectionLost += OnLost;
        heard.ChatReceived += OnChat;
        heard.PlayerJoined += OnPlayerJoined;
        heard.PlayerLeft += OnPlayerLeft;
    }

    private void OnJoined() => join?.Joined();

    private void OnRefused(string reason) => join?.Refused(reason);

    private void OnLost()
    {
        if (join != null && join.Waiting)
        {
            join.Unreachable();
            return;
        }
        LeaveToTitle(LostText);
    }

    /// <summary>Leaves the shared world without saving it and shows the title; a text, when given, says why.</summary>
    public void LeaveToTitle(string? why = null)
    {
        WorldList.instance?.Close();
        feed?.Clear();
        ui?.SetPanel("pnl_title");
        if (title_note != null) title_note.text = why ?? "";
    }

    /// <summary>The player leaves the shared world (the pause menu's Leave): the session ends first, so no "connection lost" follows.</summary>
    public void Leave()
    {
        session?.Leave();
        LeaveToTitle();
    }

    private void OnChat(string from, string text)
    {
        string said = NetText.Chat(text);
        if (said.Length > 0) feed?.Add(NetText.Name(from), said);
    }

    private void OnPlayerJoined(string name) => feed?.Note(NetText.Name(name) + " joined");

    private void OnPlayerLeft(string name) => feed?.Note(NetText.Name(name) + " left");
}
