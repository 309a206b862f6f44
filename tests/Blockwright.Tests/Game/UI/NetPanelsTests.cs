/*
 * Checks the network forms, meaning opening a running world, joining one, refusals and lost
 * connections, from the player's side of the screen. The first class swaps a FakeSession into the
 * scene's NetWatch, so a test decides the answers, raises the events and reads what was asked from
 * Hosted, Joins and Leaves. The second class leaves the game's own session in place and joins a
 * real host run in the same thread, where both engines must be stepped in turn. Several tests also
 * compare the data folder before and after, because a joined world must leave no files behind.
 */
using Blockwright.Platform;
using Blockwright.Platform.UI;
using Blockwright.Scenes;
using Blockwright.Tests.Support;
using Blockwright.UI;

namespace Blockwright.Tests.Game.UI;

/// <summary>
/// The network forms as a player meets them, against a session the test answers for: opening the
/// running world from the pause menu, joining from the title, refusals and a lost connection.
/// </summary>
public class NetPanelsTests
{
    /// <summary>
    /// Puts the fake in place of the scene's session and runs a frame so the panels work from it.
    /// Call it before touching a form, or the request goes to the session the scene came with. The
    /// returned object is how a test answers and what it inspects.
    /// </summary>
    private static FakeSession Wire(GameSceneFixture g)
    {
        var session = new FakeSession();
        g.Engine.Scene.FindObjectOfType<NetWatch>()!.session = session;
        g.Host.Frames(1);
        return session;
    }

    /// <summary>
    /// Invokes the button's handler directly, without the pointer, so it says nothing about whether
    /// the button can be reached on screen. Use PointAndClick where focus or hit testing matters.
    /// </summary>
    private static void Click(GameSceneFixture g, string control)
    {
        g.Object(control).GetComponent<Button>()!.onClick.Invoke();
        g.Host.Frames(1);
    }

    /// <summary>
    /// Press and release fall in separate frames, so the interface sees the pointer go down and
    /// then up. Set both before one frame and only the last state would be there to see.
    /// </summary>
    private static void PointAndClick(GameSceneFixture g, string name)
    {
        var at = g.ScreenCentre(name);
        g.Engine.Input.SetPointer(Input.MouseId, at, true);
        g.Host.Frames(1);
        g.Engine.Input.SetPointer(Input.MouseId, at, false);
        g.Host.Frames(1);
    }

    private static string Said(GameSceneFixture g, string label) => g.Object(label).GetComponent<Text>()!.text;

    private static TextField Field(GameSceneFixture g, string name) => g.Object(name).GetComponent<TextField>()!;

    /// <summary>
    /// The form is reached from the pause menu, so a world has to be running first. The closing
    /// assertion makes a broken route fail here and not later in a confusing place.
    /// </summary>
    private static void OpenHostForm(GameSceneFixture g)
    {
        g.StartEmpty();
        g.Tap(Key.Escape);
        Click(g, "btn_pause_network");
        Assert.Equal(HostPanel.PanelName, g.Panels.curr_pnl);
    }

    /// <summary>
    /// The answer parameter does double duty: null marks a port that the form itself turns down,
    /// text marks a sound port that the session then refuses.
    /// </summary>
    [Theory]
    [InlineData("", null, "Type a port")]
    [InlineData("80", null, "from 1024 to 65535")]
    [InlineData("70000", null, "from 1024 to 65535")]
    [InlineData("28500", "the port is in use", "Could not open the world: the port is in use")]
    public void ABadPortOrAFailedOpenIsSaidAndTheWorldStaysClosed(string port, string? answer, string said)
    {
        using var g = new GameSceneFixture();
        var session = Wire(g);
        session.HostAnswer = answer;
        OpenHostForm(g);
        Field(g, "host_port").Set(port);
        Field(g, "host_name").Set("Ann");
        Click(g, "btn_host_start");
        Assert.Contains(said, Said(g, "host_status"));
        Assert.Equal(SharedState.Alone, session.State);
        // A bad port must be stopped before the session is asked, so Hosted stays empty. A refused
        // one has been asked exactly once.
        Assert.Equal(answer == null ? 0 : 1, session.Hosted.Count);
        // The start button stays, so the player can correct the port and try again.
        Assert.True(g.Object("btn_host_start").activeSelf);
    }

    /// <summary>
    /// Typed into the form as a player does: the focus starts on the empty name, Enter there starts;
    /// the panel then says the port and how many play, Escape goes back to the pause menu, which still
    /// resumes the game, and the name is there again at the next launch.
    /// </summary>
    [Fact]
    public void TheFormOpensTheWorldSaysWhereAndRemembersTheName()
    {
        // Both launches share this folder, which is how the name gets from one to the next. The
        // random part keeps earlier runs from supplying it.
        string dir = Path.Combine(Path.GetTempPath(), "blockwright-tests", Guid.NewGuid().ToString("N"));
        using var first = new GameSceneFixture(dataDir: dir);
        var session = Wire(first);
        OpenHostForm(first);
        Assert.Equal("28500", Field(first, "host_port").value);
        // The trailing control character must be dropped by the field, since the session is
        // expected to receive the bare name below.
        first.Engine.Input.Type("Ann\u0007");
        first.Host.Frames(1);
        first.Tap(Key.Return);
        // The tuple holds port, password, name and player limit. A password left blank arrives as
        // an empty string.
        Assert.Equal((28500, "", "Ann", HostPanel.MaxPlayers), Assert.Single(session.Hosted));
        // The panel follows the session while open: the changed count appears in its text after
        // one frame.
        session.PlayerCount = 3;
        first.Host.Frames(1);
        Assert.Contains("port 28500", Said(first, "host_info"));
        Assert.Contains("3 players", Said(first, "host_info"));
        Assert.False(first.Object("btn_host_start").activeSelf);

        first.Tap(Key.Escape);
        Assert.Equal("pnl_exit", first.Panels.curr_pnl);
        first.Tap(Key.Escape);
        Assert.Equal("pnl_running", first.Panels.curr_pnl);
        // Leaving the world closes it to the network too: the next one started is not shared.
        first.Tap(Key.Escape);
        Click(first, "btn_pause_title");
        // Going back to the title from a shared world must leave the session exactly once.
        Assert.Equal((1, "pnl_title"), (session.Leaves, first.Panels.curr_pnl));

        // The first fixture is disposed only at the end of the method, so the name must already
        // have been stored while that game was still alive.
        using var second = new GameSceneFixture(dataDir: dir);
        Wire(second);
        OpenHostForm(second);
        Assert.Equal("Ann", Field(second, "host_name").value);
    }

    /// <summary>The command line's network step goes through the same forms, once there is something to open or a title to join from.</summary>
    [Fact]
    public void ScriptedRunsHostAndJoinThroughTheForms()
    {
        using var g = new GameSceneFixture();
        var session = Wire(g);
        Assert.Null(GameBoot.OpenToNetwork(g.Engine, 28600, "pw", "Ann", out _));
        // The missing password is passed as null and reaches the session as an empty string, just
        // as an untouched field would.
        Assert.True(GameBoot.JoinFromTitle(g.Engine, "::1", 28601, null, "Bo", out string said));
        Assert.Equal(("::1", 28601, "", "Bo"), Assert.Single(session.Joins));
        Assert.Contains("Connecting to ::1 port 28601", said);
        // Ends the pending join by hand. Otherwise the session would not be free when the hosting
        // half of the test begins.
        session.State = SharedState.Alone;

        g.StartEmpty();
        Assert.True(GameBoot.OpenToNetwork(g.Engine, 28600, "pw", "Ann", out said));
        Assert.Equal((28600, "pw", "Ann", HostPanel.MaxPlayers), Assert.Single(session.Hosted));
        Assert.Equal("pnl_running", g.Panels.curr_pnl);
        // A second request must not reach the session again, and the message names the port
        // already in use.
        Assert.False(GameBoot.OpenToNetwork(g.Engine, 28600, null, null, out said));
        Assert.Contains("Already open on port 28600", said);
    }

    /// <summary>
    /// Goes through real key and pointer input, because focus order, masking and character
    /// filtering all depend on it.
    /// </summary>
    [Fact]
    public void TabAndClicksMoveTheFocusAndThePasswordShowsAsStars()
    {
        using var g = new GameSceneFixture();
        Wire(g);
        Click(g, "btn_join");
        Assert.Equal(JoinPanel.PanelName, g.Panels.curr_pnl);
        g.Tap(Key.Tab);
        g.Tap(Key.Tab);
        Assert.True(Field(g, "join_password").focused);
        g.Engine.Input.Type("pw");
        g.Host.Frames(1);
        Assert.Equal("pw", Field(g, "join_password").value);
        // The field's value keeps the typed text while its child label shows the mask, so the two
        // are checked separately.
        Assert.DoesNotContain("pw", g.Object("join_password").transform.Children[0].gameObject.GetComponent<Text>()!.text);
        // Shift+Tab steps back; a click on a field takes the focus there.
        g.Engine.Input.Press(Key.LeftShift);
        g.Tap(Key.Tab);
        g.Engine.Input.Release(Key.LeftShift);
        Assert.True(Field(g, "join_port").focused);
        PointAndClick(g, "join_name");
        Assert.Equal((false, true), (Field(g, "join_port").focused, Field(g, "join_name").focused));
        // The port field takes digits only, five at most.
        PointAndClick(g, "join_port");
        // Starts from the default 28500. Two backspaces leave 285, then 1 is taken, x is dropped,
        // 2 makes five digits and 3 no longer fits, giving 28512.
        g.Tap(Key.Backspace, 2);
        g.Engine.Input.Type("1x23");
        g.Host.Frames(1);
        Assert.Equal("28512", Field(g, "join_port").value);
    }

    /// <summary>
    /// The form turns the host's raw reason into a sentence: it capitalises the first letter and,
    /// for reasons it knows, adds advice. An unknown reason is shown as it came, minus line breaks
    /// and direction marks that could garble the label.
    /// </summary>
    [Theory]
    [InlineData("wrong password", "Wrong password. Ask the host for it")]
    [InlineData("the server is full (16 players)", "The server is full (16 players). Try again when")]
    [InlineData("different game version: this world runs version 7, yours is 6", "Different game version: this world runs version 7, yours is 6. Both need")]
    [InlineData("nobody answered at 127.0.0.1:28500", "Nobody answered at 127.0.0.1:28500. Is the world open there")]
    [InlineData("banned\u202e\n for spam.", "Banned for spam.")]
    public void ARefusedJoinSaysWhyOnTheFormAndGivesTheFieldsBack(string reason, string said)
    {
        using var g = new GameSceneFixture();
        var session = Wire(g);
        Click(g, "btn_join");
        Field(g, "join_name").Set("Bo");
        Field(g, "join_password").Set("secret");
        Click(g, "btn_join_connect");
        // Address and port were not touched, so this also pins the form's defaults.
        Assert.Equal(("127.0.0.1", 28500, "secret", "Bo"), Assert.Single(session.Joins));
        // While an answer is pending the button is disabled, so a second press cannot start
        // another join.
        Assert.False(g.Object("btn_join_connect").GetComponent<Button>()!.interactable);

        // While the world comes in, the bar takes the fields' place.
        session.JoinProgress = 0.4f;
        g.Host.Frames(1);
        var bar = g.Object("join_progress").GetComponent<ProgressBar>()!;
        Assert.True(bar.Shown);
        Assert.Contains("40%", bar.caption!.text);
        Assert.False(g.Object("join_address").activeSelf);

        // A refusal must undo the waiting state completely: same panel, bar hidden, fields back
        // and button usable, so the player can try again at once.
        session.RaiseRefused(reason);
        g.Host.Frames(1);
        Assert.Equal(JoinPanel.PanelName, g.Panels.curr_pnl);
        Assert.StartsWith(said, Said(g, "join_status"));
        Assert.False(bar.Shown);
        Assert.True(g.Object("join_address").activeSelf);
        Assert.True(g.Object("btn_join_connect").GetComponent<Button>()!.interactable);
    }

    /// <summary>
    /// Each case spoils one field and leaves the others sound, so the message can only be about
    /// that field. A name of only spaces and tabs counts as missing.
    /// </summary>
    [Theory]
    [InlineData("", "28500", "Bo", "Type the host's address")]
    [InlineData("a b", "28500", "Bo", "not an address")]
    [InlineData("127.0.0.1", "1", "Bo", "from 1024 to 65535")]
    [InlineData("127.0.0.1", "28500", " \t", "Type a name")]
    public void AJoinWithAFieldWrongAsksNothingAndSaysWhichField(string address, string port, string name, string said)
    {
        using var g = new GameSceneFixture();
        var session = Wire(g);
        Click(g, "btn_join");
        Field(g, "join_address").Set(address);
        Field(g, "join_port").Set(port);
        Field(g, "join_name").Set(name);
        Click(g, "btn_join_connect");
        // The check happens in the form, before the session hears of the join.
        Assert.Empty(session.Joins);
        Assert.Contains(said, Said(g, "join_status"));
    }

    /// <summary>
    /// The same lost event means two things: during a join it is a missing answer and the form
    /// stays, but in a joined world it ends the game at the title with a note.
    /// </summary>
    [Fact]
    public void AJoinWithNoAnswerSaysSoAndAJoinedWorldRunsUntilItsConnectionIsLostAndThenNothingIsWritten()
    {
        using var g = new GameSceneFixture();
        var session = Wire(g);
        Click(g, "btn_join");
        Field(g, "join_name").Set("Bo");
        Click(g, "btn_join_connect");
        session.RaiseLost();
        g.Host.Frames(1);
        Assert.Contains("No answer from 127.0.0.1 port 28500", Said(g, "join_status"));
        // Escape away from a join under way calls it off.
        Click(g, "btn_join_connect");
        // Leaving the form must also tell the session to stop, or a late answer could still pull
        // the player into a world they had given up on.
        g.Tap(Key.Escape);
        Assert.Equal((1, SharedState.Alone, "pnl_title"), (session.Leaves, session.State, g.Panels.curr_pnl));
        Click(g, "btn_join");

        Click(g, "btn_join_connect");
        // The session starts the joined world; here it stands in as a world started from the title.
        GameBoot.Autostart(g.Engine, "empty");
        session.RaiseJoined();
        g.Host.Frames(30);
        Assert.Equal("pnl_running", g.Panels.curr_pnl);
        // Taken while the joined world is running, so whatever the loss, the return to the title
        // or the quit writes will differ from it.
        var before = Files(g.Host.DataDir);

        session.RaiseLost();
        g.Host.Frames(5);
        Assert.Equal("pnl_title", g.Panels.curr_pnl);
        Assert.StartsWith("Connection lost", Said(g, "title_note"));
        // Not even the save on the way out writes the world that was lost.
        g.Engine.Shutdown();
        Assert.Equal(before, Files(g.Host.DataDir));
    }

    /// <summary>
    /// Sets the joined state directly, without going through the form, to see what the pause menu
    /// offers: no save button, and the shared box in place of the usual one.
    /// </summary>
    [Fact]
    public void AJoinedWorldPausesWithoutSavingAndLeavesToTheTitle()
    {
        using var g = new GameSceneFixture();
        var session = Wire(g);
        g.StartEmpty();
        session.State = SharedState.Joined;
        // Buttons and boxes follow the session's state on the next frame.
        g.Host.Frames(1);
        Assert.False(g.Object("btn_save").activeSelf);
        g.Tap(Key.Escape);
        Assert.Equal((true, false), (g.Object("shared_pause_box").activeSelf, g.Object("pause_box").activeSelf));
        // The snapshot comes after pausing starts and before leaving, so the comparison covers
        // both the leave and the quit.
        var before = Files(g.Host.DataDir);
        Click(g, "btn_shared_leave");
        Assert.Equal((1, "pnl_title"), (session.Leaves, g.Panels.curr_pnl));
        g.Engine.Shutdown();
        Assert.Equal(before, Files(g.Host.DataDir));
    }

    /// <summary>What the data folder holds, each file with its length; the preferences, which the game keeps at every quit, left out.</summary>
    private static string[] Files(string dir) =>
        Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).Where(f => Path.GetFileName(f) != "prefs.json").Order(StringComparer.Ordinal)
            .Select(f => f + " " + new FileInfo(f).Length).ToArray();
}

/// <summary>The Join form and the chat against a real host over loopback (a log-only world the test runs beside the game).</summary>
public class NetPanelsOverLoopbackTests
{
    /// <summary>
    /// Steps the game and the host alternately until the condition holds or the time runs out. Both
    /// live in this thread, so neither would answer if only the other were stepped. The limit is
    /// wall-clock time, as real sockets are involved, and the short sleep lets packets travel. A
    /// condition met by the very last step still counts, thanks to the final check.
    /// </summary>
    private static bool Pump(GameSceneFixture g, NetNode host, Func<bool> until, double seconds = 10)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            if (until()) return true;
            g.Host.Frames(1);
            host.Engine.Frame(TestEngine.Dt);
            Thread.Sleep(1);
        }
        return until();
    }

    /// <summary>
    /// One long session, because each stage needs the one before it: refused, joined, chatting,
    /// then cut off by the host.
    /// </summary>
    [Fact]
    public void AWrongPasswordIsSaidTheRightOneJoinsChatComesThroughAndTheHostGoingEndsAtTheTitleWithNothingWritten()
    {
        using var host = NetNode.Authority(password: "pw", name: "Ann");
        using var g = new GameSceneFixture();
        // No fake is put in here, so the form talks through the session the scene came with.
        var net = g.Engine.Scene.FindObjectOfType<NetWatch>()!;
        var join = net.join!;
        join.Show();
        // The port is read from the running host instead of being fixed, so the form dials
        // wherever it actually listens.
        join.port_field!.Set(host.Session.Port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        join.name_field!.Set("Bo");
        join.password_field!.Set("nope");
        Assert.True(join.Connect());
        // Failure is set only when the refusal has come back over the connection, so Connect
        // returning true means no more than that the attempt began.
        Assert.True(Pump(g, host, () => join.Failure != null), "no answer to a wrong password");
        Assert.StartsWith("Wrong password.", join.status!.text);

        // Listed before the successful join, so a file written at any point of the joined world's
        // life would show up at the end.
        var before = Directory.EnumerateFiles(g.Host.DataDir, "*", SearchOption.AllDirectories).Where(f => Path.GetFileName(f) != "prefs.json").Order().ToArray();
        // The same form is used again after the refusal. Only the password changes, which shows
        // the other fields were kept.
        join.password_field.Set("pw");
        Assert.True(join.Connect());
        Assert.True(Pump(g, host, () => g.Panels.curr_pnl == "pnl_running"), "did not join");
        Assert.Equal(SharedState.Joined, net.State);

        // The control character inside the text must be gone on arrival, and the host's name is
        // put in front.
        host.Session.SendChat("hello\u0007 Bo");
        var feed = g.Engine.Scene.FindObjectOfType<ChatFeed>()!;
        Assert.True(Pump(g, host, () => feed.lines[^1].text.Length > 0), "the chat never came");
        Assert.Equal("Ann: hello Bo", feed.lines[^1].text);

        // The host closes its side. The game has to notice by itself, so the test waits for the
        // note on the title.
        host.Session.Leave();
        var note = g.Object("title_note").GetComponent<Text>()!;
        Assert.True(Pump(g, host, () => note.text.Length > 0), "the lost connection was never said");
        Assert.Equal("pnl_title", g.Panels.curr_pnl);
        Assert.StartsWith("Connection lost", note.text);
        // Extra frames and a full shutdown give delayed writes time to happen before the folder is
        // listed again. Only paths are compared here, not lengths.
        g.Host.Frames(10);
        g.Engine.Shutdown();
        Assert.Equal(before, Directory.EnumerateFiles(g.Host.DataDir, "*", SearchOption.AllDirectories).Where(f => Path.GetFileName(f) != "prefs.json").Order().ToArray());
    }
}
