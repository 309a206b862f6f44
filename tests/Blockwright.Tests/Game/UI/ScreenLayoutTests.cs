/*
 * Fills the game's screens with long texts and checks the drawn rectangles at four screen sizes.
 * Each theory sets the size through the fixture's setup callback, puts its screen up, runs a frame
 * so that the changes reach the layout, and hands over to AssertApart. That method takes the
 * engine's draw list and fails if two unrelated pieces overlap or one leaves the screen. The
 * network cases replace NetWatch's session with a FakeSession, which lets them set state, progress
 * and chat directly.
 */
using System.Numerics;
using Blockwright.Core;
using Blockwright.Editing;
using Blockwright.Player;
using Blockwright.Services;
using Blockwright.Platform;
using Blockwright.Platform.UI;
using Blockwright.Scenes;
using Blockwright.Tests.Support;
using Blockwright.UI;

namespace Blockwright.Tests.Game.UI;

/// <summary>
/// What the renderer is given to draw, checked as rectangles: on the screens players have, no
/// caption, hint, message or control lies over another, and each stays on the screen. A control's
/// own label or caption (its child) is part of it.
/// </summary>
public class ScreenLayoutTests
{
    /// <summary>
    /// The flag has its own meaning in each theory that uses this table: touch controls on the
    /// running screen, the keys page in the settings.
    /// </summary>
    public static readonly TheoryData<int, int, bool> Screens = new()
    {
        { 800, 600, false }, { 1280, 720, false }, { 1920, 1080, false }, { 1024, 768, false },
        { 800, 600, true }, { 1280, 720, true }, { 1920, 1080, true }, { 1024, 768, true },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void TheRunningScreenWithEverythingUpKeepsItsPiecesApart(int width, int height, bool touch)
    {
        using var game = new GameSceneFixture(e =>
        {
            (e.Screen.width, e.Screen.height) = (width, height);
            if (touch) e.Prefs.SetInt(TouchOnlyControls.AlwaysKey, 1);
        });
        game.StartEmpty();
        // The longest lines each piece shows: a corner far out, the overlay, a block's name, a message,
        // and the buttons that come up while aiming at something.
        var builder = MyBuilder.instance!;
        builder.edit_mode = true;
        builder.aim_stage = 1;
        builder.aim1 = new Vector3(-999999, 255, -999999);
        game.Engine.Input.Press(Key.F3);
        game.Host.Frames(1);
        game.Engine.Input.Release(Key.F3);
        game.Object("current_block").GetComponent<Text>()!.text = "stone bricks";
        game.Object("fps").GetComponent<Text>()!.text = "60";
        game.Core.ShowMessage("view distance 192 blocks");
        foreach (var name in new[] { "btn_push", "btn_get_in_car" }) game.Object(name).SetActive(true);
        // In a shared world: the chat line open with a long line typed, and the feed full of long lines.
        var session = new FakeSession { State = SharedState.Hosting };
        game.Engine.Scene.FindObjectOfType<NetWatch>()!.session = session;
        game.Host.Frames(1);
        game.Tap(Key.Return, framesAfter: 0);
        game.Engine.Input.Type(new string('w', NetText.MaxChat));
        // Wide letters and a count of exactly FeedLines fill the feed: each line is a name of
        // MaxName letters and 12 words of 8 with 11 spaces between, 107 characters.
        for (int i = 0; i < NetInterface.FeedLines; i++)
            session.RaiseChat(new string('M', NetText.MaxName), string.Join(' ', Enumerable.Repeat("Wwwwwwww", 12)));
        game.Host.Frames(1);

        AssertApart(game, width, height);
    }

    /// <summary>
    /// Starts empty; the static constructor fills it. Field initializers run before that
    /// constructor's body, so the table exists by then.
    /// </summary>
    public static readonly TheoryData<int, int, string> NetScreens = new();

    /// <summary>The network forms with their longest lines up, the bar of a join, and the pause menu of a joined world.</summary>
    [Theory]
    [MemberData(nameof(NetScreens))]
    public void TheNetworkPanelsKeepTheirPiecesApart(int width, int height, string screen)
    {
        using var game = new GameSceneFixture(e => (e.Screen.width, e.Screen.height) = (width, height));
        var session = new FakeSession();
        game.Engine.Scene.FindObjectOfType<NetWatch>()!.session = session;
        game.Host.Frames(1);
        var net = game.Engine.Scene.FindObjectOfType<NetWatch>()!;
        switch (screen)
        {
            case "host":
                game.StartEmpty();
                net.host!.Show();
                net.host.name_field!.Set(new string('W', NetText.MaxName));
                net.host.password_field!.Set(new string('p', NetForm.MaxPassword));
                net.host.StartHosting();
                session.PlayerCount = 16;
                break;
            case "host_error":
                game.StartEmpty();
                net.host!.Show();
                net.host.port_field!.Set("99");
                net.host.StartHosting();
                break;
            // Both cases send the same request; a progress of 0.5 then leaves the join halfway,
            // while a refusal brings a long reason to show.
            case "join":
            case "join_bar":
                net.join!.Show();
                net.join.address_field!.Set(new string('w', NetForm.MaxAddress));
                net.join.name_field!.Set(new string('W', NetText.MaxName));
                net.join.Connect();
                if (screen == "join_bar") session.JoinProgress = 0.5f;
                else session.RaiseRefused("different game version: the host runs 12.345.6789, this is 12.345.6788, and neither is older");
                break;
            case "lost":
                net.LeaveToTitle(NetWatch.LostText);
                break;
            case "shared_pause":
                game.StartEmpty();
                // Joined is set before Escape, so the pause menu opens as a player in someone
                // else's world gets it.
                session.State = SharedState.Joined;
                game.Tap(Key.Escape);
                break;
        }
        game.Host.Frames(1);
        AssertApart(game, width, height);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void TheSettingsPanelKeepsItsPiecesApart(int width, int height, bool keysPage)
    {
        using var game = new GameSceneFixture(e => (e.Screen.width, e.Screen.height) = (width, height));
        game.StartEmpty();
        game.Panels.SetPanel("pnl_settings");
        if (!keysPage)
        {
            game.Host.Frames(1);
            AssertApart(game, width, height);
            return;
        }
        game.Object("btn_settings_keys").GetComponent<Button>()!.onClick.Invoke();
        var flip = game.Object("settings_keys").GetComponent<PageFlip>()!;
        // The pages are shown one at a time, so each needs its own frame and its own check.
        for (int p = 0; p < flip.pages.Count; p++)
        {
            flip.Show(p);
            game.Host.Frames(1);
            AssertApart(game, width, height);
        }
    }

    public static readonly TheoryData<int, int, string> Panels = new();

    /// <summary>
    /// Crosses four sizes with five panels and with six network screens, 20 and 24 rows. A new
    /// panel is checked at each size once its name is added here; a new network screen also needs a
    /// case in the switch above, as an unknown name there would just measure the title.
    /// </summary>
    static ScreenLayoutTests()
    {
        foreach (var (w, h) in new[] { (800, 600), (1280, 720), (1920, 1080), (1024, 768) })
        foreach (var panel in new[] { "pnl_title", "pnl_exit", "pnl_message", "pnl_rate", "pnl_inventory" })
            Panels.Add(w, h, panel);
        foreach (var (w, h) in new[] { (800, 600), (1280, 720), (1920, 1080), (1024, 768) })
        foreach (var screen in new[] { "host", "host_error", "join", "join_bar", "shared_pause", "lost" })
            NetScreens.Add(w, h, screen);
    }

    [Theory]
    [MemberData(nameof(Panels))]
    public void EveryOtherPanelKeepsItsPiecesApart(int width, int height, string panel)
    {
        using var game = new GameSceneFixture(e => (e.Screen.width, e.Screen.height) = (width, height));
        if (panel == "pnl_title") game.Host.Frames(1);
        else
        {
            game.StartEmpty();
            if (panel == "pnl_message") game.Panels.SetMessage("The saved world could not be read: the file ends in the middle of a line. Nothing was changed.");
            else game.Panels.SetPanel(panel);
            game.Host.Frames(1);
        }
        AssertApart(game, width, height);
    }

    /// <summary>
    /// Decides which drawn images count as controls, derived types included. Plain backgrounds are
    /// left out because the pieces of a panel lie over them; a control type missing here would go
    /// unchecked, apart from its texts.
    /// </summary>
    private static readonly Type[] ControlTypes =
        [typeof(Button), typeof(PressAction), typeof(SteeringButtonToggle), typeof(SteeringButton), typeof(InventoryBox), typeof(Slider)];

    /// <summary>Texts and controls as drawn this frame, each pair either one inside the other's object or apart.</summary>
    private static void AssertApart(GameSceneFixture game, int width, int height)
    {
        var commands = new List<UiDrawCommand>();
        game.Engine.Ui.BuildDrawList(commands);
        var pieces = commands.Where(c => c.kind == UiDrawKind.Text ? c.color.a > 0.01f : c.graphic.gameObject.Components.Any(k => ControlTypes.Any(t => t.IsInstanceOfType(k))))
            .Select(c => (obj: c.graphic.gameObject, rect: c.rect))
            // A panel put away beside the screen (the consent panel waits there) is not on it.
            .Where(p => p.rect.max.X > 0 && p.rect.max.Y > 0 && p.rect.x < width && p.rect.y < height).ToList();
        // An empty list would pass the checks below without testing anything.
        Assert.NotEmpty(pieces);
        var problems = new List<string>();
        // Half a pixel of slack absorbs rounding: an edge at -0.3 passes, one at -0.6 is reported.
        foreach (var (obj, rect) in pieces)
            if (rect.x < -0.5f || rect.y < -0.5f || rect.max.X > width + 0.5f || rect.max.Y > height + 0.5f)
                problems.Add($"{Path(obj)} {rect} leaves the screen");
        for (int i = 0; i < pieces.Count; i++)
        for (int j = i + 1; j < pieces.Count; j++)
        {
            var (a, ra) = pieces[i];
            var (b, rb) = pieces[j];
            // Covers a label on its own control, and also two commands from one object, since
            // Within counts an object as inside itself.
            if (Within(a, b) || Within(b, a)) continue;
            // Overlap is the nearer right edge minus the farther left one: spans 10 to 50 and 40
            // to 90 share 10, while 10 to 50 and 60 to 90 give -10. Both directions must exceed
            // the slack for the pieces to collide, so touching edges are allowed.
            float w = Math.Min(ra.max.X, rb.max.X) - Math.Max(ra.x, rb.x), h = Math.Min(ra.max.Y, rb.max.Y) - Math.Max(ra.y, rb.y);
            if (w > 0.5f && h > 0.5f) problems.Add($"{Path(a)} {ra} overlaps {Path(b)} {rb}");
        }
        Assert.True(problems.Count == 0, $"{width} x {height}:\n" + string.Join("\n", problems));
    }

    private static bool Within(SceneObject inner, SceneObject outer)
    {
        for (var t = inner.transform; t != null; t = t.Parent)
            if (t.gameObject == outer) return true;
        return false;
    }

    /// <summary>
    /// Names the object from the root down, parent/child, so that equal names under different
    /// parents can be told apart in a failure.
    /// </summary>
    private static string Path(SceneObject o) => o.transform.Parent == null ? o.name : Path(o.transform.Parent.gameObject) + "/" + o.name;
}
