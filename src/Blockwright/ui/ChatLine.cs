using Blockwright.Platform;

namespace Blockwright.UI;

/// <summary>
/// The chat line at the bottom of the running game in a shared world: Enter opens it, what is typed
/// goes into it and not to the game (no walking, no building while it is open), Enter sends it and
/// closes it, Escape closes it without sending. Playing alone, Enter does nothing here. It sits on
/// an object that stays live whatever panel shows; the line itself is a child it shows and hides.
/// </summary>
public sealed class ChatLine : Behaviour
{
    public const string RunningPanel = "pnl_running";

    public ManageUI? ui;
    public NetWatch? net;
    public ChatFeed? feed;
    /// <summary>The shown line: its box with the field in it.</summary>
    public SceneObject? line;
    public TextField? field;

    public bool IsOpen => line != null && line.activeSelf;

    public override void Update()
    {
        bool usable = net is { Shared: true } && ui != null && ui.curr_pnl == RunningPanel;
        if (!IsOpen)
        {
            if (usable && Input.GetKeyDown(Key.Return)) Open();
            return;
        }
        if (!usable)
        {
            Close();
            return;
        }
        Input.ClaimKeyboard();
        if (Input.GetKeyDownForText(Key.Escape))
        {
            // The line takes this press: the pause menu does not come up with it.
            Input.Consume(Key.Escape);
            Close();
        }
        else if (Input.GetKeyDownForText(Key.Return))
        {
            string said = NetText.Chat(field?.value);
            if (said.Length > 0) net!.session?.SendChat(said);
            Close();
        }
    }

    private void Open()
    {
        Input.ClaimKeyboard();
        field?.Clear();
        line?.SetActive(true);
        if (feed != null) feed.reading = true;
    }

    public void Close()
    {
        field?.Clear();
        line?.SetActive(false);
        if (feed != null) feed.reading = false;
    }
}
