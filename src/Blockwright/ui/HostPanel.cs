using System.Globalization;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Blockwright.Platform;
using Blockwright.Platform.UI;

namespace Blockwright.UI;

/// <summary>
/// "Open to network", "pnl_host", reached from the pause menu: a port, an optional password and
/// the player's own name (remembered for the next time), and Start, which opens the running world
/// to others. Once open it says where others join and how many play.
/// </summary>
public sealed class HostPanel : Behaviour
{
    public const string PanelName = "pnl_host";
    public const int MaxPlayers = 16;
    /// <summary>The port last hosted on, for the next time.</summary>
    public const string PortPref = "host_port";

    public ManageUI? ui;
    public NetWatch? net;
    public FieldGroup? form;
    public TextField? port_field, password_field, name_field;
    public Text? status;
    /// <summary>Where others join and how many play, while hosting.</summary>
    public Text? info;
    public Button? start;
    /// <summary>Back, beside Start; alone in the middle once the world is open.</summary>
    public Button? back;

    private IReadOnlyList<string> addresses = Array.Empty<string>();
    private int shownPlayers = NotShown;
    private const int NotShown = int.MinValue;

    /// <summary>Opens the form (the pause menu's control), its fields filled as last time.</summary>
    public void Show()
    {
        port_field?.Set(Prefs.GetInt(PortPref, NetForm.DefaultPort).ToString(CultureInfo.InvariantCulture));
        password_field?.Clear();
        name_field?.Set(PlayerName.Read(Engine.Paths.PersistentDataPath));
        Focus(name_field is { value.Length: 0 } ? name_field : port_field);
        Say(net?.session == null ? "This game cannot open worlds to the network." : "");
        shownPlayers = NotShown;
        ui?.SetPanel(PanelName);
    }

    /// <summary>The form's Start: checks every field, then opens the world. False (and a line saying why) when it did not.</summary>
    public bool StartHosting()
    {
        var session = net?.session;
        if (session == null)
        {
            Say("This game cannot open worlds to the network.");
            return false;
        }
        if (session.State == SharedState.Hosting)
        {
            Say($"Already open on port {session.Port}.");
            return false;
        }
        if (session.State != SharedState.Alone)
        {
            Say("This is another player's world: only its host can open it.");
            return false;
        }
        if (NetForm.Port(port_field?.value ?? "", out var portError) is not int port)
        {
            Say(portError!);
            Focus(port_field);
            return false;
        }
        if (NetForm.Name(name_field?.value ?? "", out var nameError) is not { } name)
        {
            Say(nameError!);
            Focus(name_field);
            return false;
        }
        string? refused = session.Host(port, password_field?.value ?? "", name, MaxPlayers);
        if (refused != null)
        {
            Say("Could not open the world: " + NetText.Clean(refused, 120));
            return false;
        }
        Prefs.SetInt(PortPref, port);
        Prefs.Save();
        PlayerName.Write(Engine.Paths.PersistentDataPath, name);
        addresses = LocalAddresses();
        Say("The world is open to the network.");
        shownPlayers = NotShown;
        return true;
    }

    public override void Update()
    {
        var session = net?.session;
        bool hosting = session is { State: SharedState.Hosting };
        if (start != null && start.gameObject.activeSelf == hosting)
        {
            start.gameObject.SetActive(!hosting);
            if (back != null)
            {
                var at = back.GetRectTransform().anchoredPosition;
                back.GetRectTransform().anchoredPosition = new System.Numerics.Vector2(hosting ? 0 : -start.GetRectTransform().anchoredPosition.X, at.Y);
            }
        }
        if (info == null) return;
        int players = hosting ? session!.PlayerCount : -1;
        if (players == shownPlayers) return;
        shownPlayers = players;
        info.text = hosting ? HostedText(session!.Port, addresses, players) : "Others on your network join with Join on the title.";
    }

    /// <summary>Where others join a world hosted on the port, and how many play in it.</summary>
    public static string HostedText(int port, IReadOnlyList<string> addresses, int players)
    {
        string where = addresses.Count == 0 ? "this machine's address" : string.Join(" or ", addresses.Take(3));
        string who = players <= 1 ? "Only you play so far." : $"{players} players, you among them.";
        return $"Open on port {port.ToString(CultureInfo.InvariantCulture)}: others join at {where}.\n{who}";
    }

    /// <summary>This machine's IPv4 addresses others could reach, for the player to pass on; loopback only when there is nothing else.</summary>
    public static IReadOnlyList<string> LocalAddresses()
    {
        var found = new List<string>();
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up || nic.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
                foreach (var a in nic.GetIPProperties().UnicastAddresses)
                    if (a.Address.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(a.Address))
                        found.Add(a.Address.ToString());
            }
        }
        catch (NetworkInformationException) { }
        if (found.Count == 0) found.Add("127.0.0.1");
        return found;
    }

    private void Focus(TextField? field)
    {
        if (field != null) form?.Focus(field);
    }

    private void Say(string text)
    {
        if (status != null) status.text = text;
        // Scripted runs read how it went from the log.
        if (text.Length > 0) Log.Write("open to network: " + text.Replace('\n', ' '));
    }
}
