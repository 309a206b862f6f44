using System.Numerics;
using Blockwright.Platform;
using Blockwright.Platform.UI;
using Blockwright.UI;

namespace Blockwright.Scenes;

/// <summary>
/// The screens of shared worlds: "Open to network" off the pause menu, "Join" off the title, the
/// pause menu of a joined world (no saving there: the world is its host's), and the chat line and
/// feed over the running game. Every layout value of these lives here.
/// </summary>
public static class NetInterface
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Off = new(1100, 0);
    private static readonly Vector2 FieldSize = new(420, 50);
    public const int FeedLines = 3;

    public sealed record Built(NetWatch Net, HostPanel Host, JoinPanel Join, ChatLine Chat, ChatFeed Feed);

    /// <summary>
    /// Call once the title, running and exit panels and the pause menu are built: the Join control
    /// goes into the title's box, "Open to network" into the pause menu.
    /// </summary>
    public static Built Build(UiFactory f, SceneObject canvas, ManageUI ui, SceneObject titleBox, SceneObject running,
        SceneObject exitPanel, PausePanel pause, SceneObject pauseBox, Blockwright.Core.GameCore core)
    {
        var net = ui.gameObject.AddComponent<NetWatch>();
        net.ui = ui;
        net.session = SharedSessions.Make(core, net);
        pause.net = net;

        var host = BuildHostPanel(f, canvas, ui, net);
        var join = BuildJoinPanel(f, canvas, ui, net);
        net.join = join;
        net.host = host;
        // Above the title's box: why the shared world played last ended.
        net.title_note = f.Label(titleBox.transform.Parent!.gameObject, "title_note", "", 22, TextAnchor.MiddleCenter, new Vector2(0.5f, 1),
            new Vector2(0, -40), new Vector2(1000, 40), UiFactory.Accent);
        f.TextButton(titleBox, "btn_join", "Join", Centre, new Vector2(97, -160), new Vector2(186, 54), join.Show);
        f.TextButton(pauseBox, "btn_pause_network", "Open to network", Centre, WorldsInterface.PauseRow(3), WorldsInterface.PauseButton, () => pause.OpenSub(host.Show, HostPanel.PanelName));
        pause.shared_box = BuildSharedPauseBox(f, exitPanel, pause, net);
        pause.shared_box.SetActive(false);

        var feed = BuildFeed(f, running);
        net.feed = feed;
        net.save_control = running.transform.Children.Select(c => c.gameObject).FirstOrDefault(o => o.name == "btn_save");
        var chat = BuildChatLine(f, running, ui, net, feed);
        return new Built(net, host, join, chat, feed);
    }

    private static (SceneObject panel, SceneObject box) Panel(UiFactory f, SceneObject canvas, ManageUI ui, string name, string title, Vector2 size)
    {
        var panel = f.Fill(canvas, name);
        var box = f.Box(panel, name + "_box", size);
        f.Label(box, name + "_title", title, 44, TextAnchor.MiddleCenter, Centre, new Vector2(0, size.Y / 2 - 50), new Vector2(size.X - 60, 56), UiFactory.Accent);
        panel.GetRectTransform().anchoredPosition = Off;
        panel.SetActive(false);
        ui.panels.Add(panel);
        return (panel, box);
    }

    /// <summary>A caption on the left and a field of the form beside it.</summary>
    private static TextField Field(UiFactory f, SceneObject parent, FieldGroup form, string name, string caption, float y, int maxLength,
        string hint = "", bool masked = false, bool digits = false)
    {
        f.Label(parent, name + "_caption", caption, 22, TextAnchor.MiddleRight, Centre, new Vector2(-250, y), new Vector2(200, 40));
        var o = f.Rect(parent, name, Centre, Centre, new Vector2(90, y), FieldSize);
        // The field catches the pointer: a click gives it the focus.
        var frame = f.Picture(o, f.Sprites.Get("plain", false), new Color(0.75f, 0.8f, 0.9f), sliced: true);
        var text = f.Label(o, "text", "", 22, TextAnchor.MiddleLeft, Centre, new Vector2(8, 0), new Vector2(FieldSize.X - 30, 44));
        var field = o.AddComponent<TextField>();
        field.frame = frame;
        field.label = text;
        field.hint = hint;
        field.max_length = maxLength;
        field.masked = masked;
        field.digits_only = digits;
        field.claims_keyboard = true;
        form.Add(field);
        return field;
    }

    private static HostPanel BuildHostPanel(UiFactory f, SceneObject canvas, ManageUI ui, NetWatch net)
    {
        var (panel, box) = Panel(f, canvas, ui, HostPanel.PanelName, "Open to network", new Vector2(760, 560));
        var host = panel.AddComponent<HostPanel>();
        host.ui = ui;
        host.net = net;
        var form = box.AddComponent<FieldGroup>();
        host.form = form;
        host.port_field = Field(f, box, form, "host_port", "Port", 150, 5, digits: true);
        host.password_field = Field(f, box, form, "host_password", "Password", 88, NetForm.MaxPassword, "none: anyone may join", masked: true);
        host.name_field = Field(f, box, form, "host_name", "Your name", 26, NetText.MaxName, "shown above you");
        host.status = f.Label(box, "host_status", "", 18, TextAnchor.MiddleCenter, Centre, new Vector2(0, -30), new Vector2(700, 28), UiFactory.Accent);
        host.info = f.Label(box, "host_info", "", 18, TextAnchor.MiddleCenter, Centre, new Vector2(0, -90), new Vector2(700, 56));
        host.start = f.TextButton(box, "btn_host_start", "Start", Centre, new Vector2(-130, -210), new Vector2(230, 58), () => host.StartHosting());
        host.back = f.TextButton(box, "btn_host_back", "Back", Centre, new Vector2(130, -210), new Vector2(230, 58), ui.SetPrevPanel);
        form.submit = () => host.StartHosting();
        return host;
    }

    private static JoinPanel BuildJoinPanel(UiFactory f, SceneObject canvas, ManageUI ui, NetWatch net)
    {
        var (panel, box) = Panel(f, canvas, ui, JoinPanel.PanelName, "Join a world", new Vector2(760, 560));
        var join = panel.AddComponent<JoinPanel>();
        join.ui = ui;
        join.net = net;
        var form = box.AddComponent<FieldGroup>();
        join.form = form;
        join.address_field = Field(f, box, form, "join_address", "Address", 160, NetForm.MaxAddress, "e.g. 192.168.1.20");
        join.port_field = Field(f, box, form, "join_port", "Port", 98, 5, digits: true);
        join.password_field = Field(f, box, form, "join_password", "Password", 36, NetForm.MaxPassword, "if the host set one", masked: true);
        join.name_field = Field(f, box, form, "join_name", "Your name", -26, NetText.MaxName, "shown above you");
        join.status = f.Label(box, "join_status", "", 18, TextAnchor.MiddleCenter, Centre, new Vector2(0, -92), new Vector2(700, 52), UiFactory.Accent);
        join.connect = f.TextButton(box, "btn_join_connect", "Connect", Centre, new Vector2(-130, -210), new Vector2(230, 58), () => join.Connect());
        f.TextButton(box, "btn_join_back", "Back", Centre, new Vector2(130, -210), new Vector2(230, 58), join.Back);
        form.submit = () => join.Connect();
        // Over the fields while the world comes in: the form has nothing to take then.
        join.progress = ProgressBar.Build(f, box, "join_progress");
        join.progress.GetRectTransform().anchoredPosition = new Vector2(0, 70);
        join.fields = box.transform.Children.Select(c => c.gameObject).Where(o => o.name.StartsWith("join_") && o.name != "join_progress" && o.name != "join_status").ToArray();
        return join;
    }

    /// <summary>The pause menu of a joined world: nothing to save, the world is its host's.</summary>
    private static SceneObject BuildSharedPauseBox(UiFactory f, SceneObject exitPanel, PausePanel pause, NetWatch net)
    {
        var box = f.Box(exitPanel, "shared_pause_box", new Vector2(560, 420));
        f.Label(box, "shared_pause_title", "Paused", 44, TextAnchor.MiddleCenter, Centre, new Vector2(0, 160), new Vector2(500, 60), UiFactory.Accent);
        f.Label(box, "shared_pause_hint", "This world is its host's: it is saved there, not here.", 16, TextAnchor.MiddleCenter, Centre, new Vector2(0, 112), new Vector2(520, 24));
        var size = WorldsInterface.PauseButton;
        f.TextButton(box, "btn_shared_resume", "Resume", Centre, new Vector2(0, 50), size, pause.Resume);
        f.TextButton(box, "btn_shared_settings", "Settings", Centre, new Vector2(0, -16), size, pause.OpenSettings);
        f.TextButton(box, "btn_shared_leave", "Leave this world", Centre, new Vector2(0, -82), size, net.Leave);
        f.TextButton(box, "btn_shared_quit", "Leave and quit", Centre, new Vector2(0, -148), size, () =>
        {
            net.Leave();
            Blockwright.Core.GameCore.instance?.Quit();
        });
        return box;
    }

    private static ChatFeed BuildFeed(UiFactory f, SceneObject running)
    {
        // On the left, from just under the middle's messages down to above the touch pad, and narrow
        // enough to stay clear of the block name under the crosshair.
        const float width = 380, pitch = 40;
        var o = f.Rect(running, "chat_feed", new Vector2(0, 0.5f), new Vector2(0, 1), new Vector2(16, 46), new Vector2(width, FeedLines * pitch));
        var feed = o.AddComponent<ChatFeed>();
        feed.lines = new Text[FeedLines];
        feed.backs = new Image[FeedLines];
        for (int i = 0; i < FeedLines; i++)
        {
            var back = f.Rect(o, $"chat_line_{i}", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -i * pitch), new Vector2(width, pitch - 2));
            feed.backs[i] = f.Picture(back, f.Sprites.White, new Color(0.05f, 0.06f, 0.1f, 0f), catchesPointer: false);
            feed.lines[i] = f.Label(back, "text", "", 16, TextAnchor.MiddleLeft, Centre, Vector2.Zero, new Vector2(width - 12, pitch - 2));
            // A long line takes a smaller size rather than run into the next.
            feed.lines[i].bestFit = true;
            feed.lines[i].minSize = 8;
            feed.lines[i].maxSize = 16;
            back.SetActive(false);
        }
        return feed;
    }

    private static ChatLine BuildChatLine(UiFactory f, SceneObject running, ManageUI ui, NetWatch net, ChatFeed feed)
    {
        var chat = ui.gameObject.AddComponent<ChatLine>();
        chat.ui = ui;
        chat.net = net;
        chat.feed = feed;
        // Above the quick bar and its captions, narrow enough to pass between the touch pads.
        var line = f.Rect(running, "chat_entry", new Vector2(0.5f, 0), Centre, new Vector2(0, 132), new Vector2(400, 40));
        f.Picture(line, f.Sprites.White, new Color(0.05f, 0.06f, 0.1f, 0.7f), catchesPointer: false);
        var text = f.Label(line, "text", "", 18, TextAnchor.MiddleLeft, Centre, new Vector2(4, 0), new Vector2(384, 36));
        var field = line.AddComponent<TextField>();
        field.label = text;
        field.hint = "Enter sends, Escape closes";
        field.max_length = NetText.MaxChat;
        field.visible_length = 28;
        field.claims_keyboard = true;
        chat.line = line;
        chat.field = field;
        line.SetActive(false);
        return chat;
    }
}
