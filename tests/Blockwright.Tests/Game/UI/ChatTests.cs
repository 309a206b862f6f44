/*
 * Checks the chat line, which takes over the keyboard while open, and the feed that shows what
 * others say. Shared puts a FakeSession into NetWatch, so no network is involved: sent lines
 * collect in session.Sent, and incoming ones are raised by the test. Walked measures whether the
 * player still obeys the keys. The last test covers NetText.Clean by itself.
 */
using Blockwright.Platform;
using Blockwright.Tests.Support;
using Blockwright.UI;

namespace Blockwright.Tests.Game.UI;

/// <summary>The chat line and the feed of what was said, in a shared world and alone.</summary>
public class ChatTests
{
    /// <summary>
    /// The session is set only after the world has started, and one more frame runs so that the
    /// game can notice it before a test presses Enter.
    /// </summary>
    private static (GameSceneFixture g, FakeSession session, ChatLine chat) Shared(SharedState state = SharedState.Hosting)
    {
        var g = new GameSceneFixture();
        g.StartEmpty();
        g.Host.Frames(60); // the ground under the player
        var session = new FakeSession { State = state };
        g.Engine.Scene.FindObjectOfType<NetWatch>()!.session = session;
        g.Host.Frames(1);
        return (g, session, g.Engine.Scene.FindObjectOfType<ChatLine>()!);
    }

    private static float Walked(GameSceneFixture g, int frames)
    {
        var from = g.Core.player!.transform.position;
        g.Engine.Input.Press(Key.W);
        g.Host.Frames(frames);
        g.Engine.Input.Release(Key.W);
        g.Host.Frames(1);
        var to = g.Core.player.transform.position;
        // Only the distance over the ground counts, so falling or settling in height is not taken
        // for walking.
        return MathF.Sqrt((to.X - from.X) * (to.X - from.X) + (to.Z - from.Z) * (to.Z - from.Z));
    }

    [Fact]
    public void EnterOpensTheLineWhatIsTypedGoesIntoItNotToThePlayerAndEnterSendsIt()
    {
        var (g, session, chat) = Shared();
        using var _ = g;
        g.Tap(Key.Return);
        Assert.True(chat.IsOpen);
        // W held and "wx" typed: the line takes both, the player neither walks nor marks a corner.
        Assert.True(Walked(g, 30) < 0.01f);
        // Type delivers text while Press and Tap deliver keys alone, so neither w nor x appears in
        // the sent line. The runs of spaces shrink to one and those at the end go.
        g.Engine.Input.Type("hi   there  ");
        g.Tap(Key.X);
        Assert.Equal(0, Blockwright.Editing.MyBuilder.instance!.aim_stage);
        g.Tap(Key.Return);
        Assert.False(chat.IsOpen);
        Assert.Equal(["hi there"], session.Sent);
        // Closed, the keys are the game's again.
        Assert.True(Walked(g, 30) > 0.5f);
    }

    [Fact]
    public void EscapeClosesTheLineWithoutSendingAndWithoutPausing()
    {
        var (g, session, chat) = Shared(SharedState.Joined);
        using var _ = g;
        g.Tap(Key.Return);
        g.Engine.Input.Type("never mind");
        g.Tap(Key.Escape);
        Assert.False(chat.IsOpen);
        Assert.Empty(session.Sent);
        // The same Escape must not also reach the game and bring up the exit question.
        Assert.Equal("pnl_running", g.Panels.curr_pnl);
        // An empty line sends nothing either.
        g.Tap(Key.Return);
        // The first Enter opened the line; this one closes it with nothing typed.
        g.Tap(Key.Return);
        Assert.Empty(session.Sent);
    }

    [Fact]
    public void PlayingAloneEnterOpensNothing()
    {
        using var g = new GameSceneFixture();
        g.StartEmpty();
        g.Tap(Key.Return);
        Assert.False(g.Engine.Scene.FindObjectOfType<ChatLine>()!.IsOpen);
        Assert.False(g.Engine.Input.keyboardClaimed);
    }

    /// <summary>What others say shows with their name, as plain text, for a few seconds, then fades away.</summary>
    [Fact]
    public void ALineSaidShowsWithItsSenderCleanedAndFadesAfterAFewSeconds()
    {
        var (g, session, _) = Shared();
        using var __ = g;
        var feed = g.Engine.Scene.FindObjectOfType<ChatFeed>()!;
        session.RaisePlayerJoined("Bo\u0000b");
        session.RaiseChat("Bo\u0000b\u202e", "hello\r\nworld\u0007");
        g.Host.Frames(1);
        var newest = feed.lines[^1];
        // Control characters and line breaks become spaces, runs of them become one, and the ends
        // are trimmed: the name's trailing mark and the text's final bell vanish.
        Assert.Equal("Bo b: hello world", newest.text);
        Assert.Equal("Bo b joined", feed.lines[^2].text);
        Assert.Equal(1f, newest.color.a);

        // Seconds times 60 frames, stopping half-way through the fade, where the alpha is near
        // 0.5; the wide range allows for rounding to frames. The next run goes half a fade beyond
        // the end.
        g.Host.Frames((int)((feed.show_seconds + feed.fade_seconds / 2) * 60));
        Assert.InRange(newest.color.a, 0.2f, 0.8f);
        g.Host.Frames((int)(feed.fade_seconds * 60));
        Assert.Equal("", newest.text);
        Assert.False(newest.transform.Parent!.gameObject.activeSelf);
    }

    /// <summary>
    /// The cut can leave an end to tidy: "ab cd" at 3 is "ab " and loses its space, and the emoji
    /// takes two chars, so at 2 it is dropped whole instead of being split.
    /// </summary>
    [Theory]
    [InlineData("plain", 10, "plain")]
    [InlineData("  two\n\nlines\t ", 20, "two lines")]
    [InlineData("a\u202eb\u200bc\u0000d", 20, "a b c d")]
    [InlineData("abcdefghij", 4, "abcd")]
    [InlineData("ab cd", 3, "ab")]
    [InlineData("x\U0001F600y", 2, "x")]
    [InlineData("\u0001\u0002", 5, "")]
    public void NetworkTextIsCutToPlainText(string text, int max, string clean) => Assert.Equal(clean, NetText.Clean(text, max));
}
