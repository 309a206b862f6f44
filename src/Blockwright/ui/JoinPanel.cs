using System.Globalization;
using Blockwright.Platform;
using Blockwright.Platform.UI;

namespace Blockwright.UI;

/// <summary>
/// "Join", "pnl_join", reached from the title: the host's address and port, its password if it has
/// one, and the player's own name; Connect joins, with a bar while the world comes in, and says
/// plainly why when the host says no or cannot be reached. Joined, the running game takes over.
/// </summary>
public sealed class JoinPanel : Behaviour
{
    public const string PanelName = "pnl_join";
    /// <summary>The port last joined on, for the next time.</summary>
    public const string PortPref = "join_port";

    public ManageUI? ui;
    public NetWatch? net;
    public FieldGroup? form;
    public TextField? address_field, port_field, password_field, name_field;
    public Text? status;
    public ProgressBar? progress;
    public Button? connect;
    /// <summary>The fields and their captions, put away while the bar shows the world coming in.</summary>
    public SceneObject[] fields = Array.Empty<SceneObject>();

    /// <summary>A join was asked for and has had no answer yet.</summary>
    public bool Waiting { get; private set; }
    /// <summary>Why the last join did not come about (refused, no answer); null while none failed.</summary>
    public string? Failure { get; private set; }
    private string target = "";

    /// <summary>Opens the form (the title's Join), its fields filled as last time.</summary>
    public void Show()
    {
        if (address_field is { value.Length: 0 }) address_field.Set("127.0.0.1");
        port_field?.Set(Prefs.GetInt(PortPref, NetForm.DefaultPort).ToString(CultureInfo.InvariantCulture));
        password_field?.Clear();
        if (name_field is { value.Length: 0 }) name_field.Set(PlayerName.Read(Engine.Paths.PersistentDataPath));
        form?.Focus(0);
        Waiting = false;
        progress?.Hide();
        Say(net?.session == null ? "This game cannot join worlds over the network." : "");
        ui?.SetPanel(PanelName);
    }

    /// <summary>The form's Connect: checks every field, then asks the host. False (and a line saying why) when nothing was asked.</summary>
    public bool Connect()
    {
        var session = net?.session;
        if (session == null)
        {
            Say("This game cannot join worlds over the network.");
            return false;
        }
        if (Waiting) return false;
        if (session.State != SharedState.Alone)
        {
            Say("Leave the world you are in first.");
            return false;
        }
        if (NetForm.Address(address_field?.value ?? "", out var addressError) is not { } address) return Wrong(addressError!, address_field);
        if (NetForm.Port(port_field?.value ?? "", out var portError) is not int port) return Wrong(portError!, port_field);
        if (NetForm.Name(name_field?.value ?? "", out var nameError) is not { } name) return Wrong(nameError!, name_field);
        Prefs.SetInt(PortPref, port);
        Prefs.Save();
        PlayerName.Write(Engine.Paths.PersistentDataPath, name);
        target = $"{address} port {port.ToString(CultureInfo.InvariantCulture)}";
        Waiting = true;
        Failure = null;
        Say($"Connecting to {target} ...");
        session.Join(address, port, password_field?.value ?? "", name);
        return true;
    }

    /// <summary>The form's Back: a join under way is called off.</summary>
    public void Back()
    {
        CallOff();
        ui?.SetPanel("pnl_title");
    }

    /// <summary>Ends a join under way (Back, or Escape away from the form) without a word to the player.</summary>
    public void CallOff()
    {
        if (Waiting) net?.session?.Leave();
        Waiting = false;
        progress?.Hide();
    }

    public override void Update()
    {
        if (connect != null) connect.interactable = !Waiting;
        var session = net?.session;
        bool coming = Waiting && progress != null && session is { State: SharedState.Joining, JoinProgress: > 0f };
        if (coming) progress!.Show("Receiving the world", session!.JoinProgress);
        else progress?.Hide();
        foreach (var o in fields)
            if (o.activeSelf == coming) o.SetActive(!coming);
    }

    public void Joined()
    {
        if (!Waiting) return;
        Waiting = false;
        progress?.Hide();
        Say("");
        ui?.SetPanel("pnl_running");
    }

    public void Refused(string reason)
    {
        Waiting = false;
        progress?.Hide();
        Failure = RefusalText(reason);
        Say(Failure);
        if (ui != null && ui.curr_pnl != PanelName) ui.SetPanel(PanelName);
    }

    public void Unreachable()
    {
        Waiting = false;
        progress?.Hide();
        Failure = $"No answer from {target}: is the world open there, on that port?";
        Say(Failure);
    }

    /// <summary>
    /// The line a refusal shows: the host's reason as a sentence, with what to do about the ones a
    /// player can do something about (a wrong password, a full world, another version of the game,
    /// a name taken, no answer).
    /// </summary>
    public static string RefusalText(string reason)
    {
        string r = NetText.Clean(reason, 120).TrimEnd('.', ' ');
        if (r.Length == 0) return "The host refused to let you in.";
        string lower = r.ToLowerInvariant();
        string advice = lower.Contains("password") ? " Ask the host for it and try again."
            : lower.Contains("full") ? " Try again when someone has left."
            : lower.Contains("version") ? " Both need the same version of Blockwright."
            : lower.Contains("taken") ? " Choose another name."
            : lower.StartsWith("nobody answered", StringComparison.Ordinal) ? " Is the world open there, on that port?"
            : "";
        return char.ToUpperInvariant(r[0]) + r[1..] + "." + advice;
    }

    private bool Wrong(string text, TextField? field)
    {
        Say(text);
        if (field != null) form?.Focus(field);
        return false;
    }

    private void Say(string text)
    {
        if (status != null) status.text = text;
        // Scripted runs read how it went from the log.
        if (text.Length > 0) Log.Write("join: " + text.Replace('\n', ' '));
    }
}
