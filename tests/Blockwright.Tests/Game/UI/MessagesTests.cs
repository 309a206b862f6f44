using Blockwright.Platform.UI;
using Blockwright.Tests.Support;
using Blockwright.UI;

namespace Blockwright.Tests.Game.UI;

/// <summary>On-screen messages: equal ones within a moment are one message with a count.</summary>
public class MessagesTests
{
    /// <summary>The texts of the messages on screen (each message's own text; its face echoes it a frame later).</summary>
    private static List<string> Labels(GameSceneFixture g, string start) =>
        g.Engine.Scene.FindObjectsOfType<Text>().Where(t => t.GetComponent<FadeTextAlpha>() != null)
            .Select(t => t.text).Where(t => t.StartsWith(start, StringComparison.Ordinal)).ToList();

    [Theory]
    // messages shown, seconds between them, and the labels on screen after the last
    [InlineData("a", 1, 0f, "a")]
    [InlineData("a a a", 1, 0f, "a ×3")]
    [InlineData("a a", 1, 0.5f, "a ×2")]
    [InlineData("a a", 1, 1.5f, "a|a")]
    [InlineData("a b a", 1, 0f, "a ×2|b")]
    [InlineData("a", 1000, 0f, "a ×1,000")]
    [InlineData("a", 1_000_000, 0f, "a ×1,000,000")]
    public void EqualMessagesWithinAMomentAreOneMessageWithACount(string messages, int times, float apart, string expected)
    {
        using var g = new GameSceneFixture();
        g.StartEmpty();
        bool first = true;
        foreach (var m in messages.Split(' '))
        {
            if (!first && apart > 0f) g.Host.Frames((int)MathF.Round(apart * 60));
            first = false;
            for (int i = 0; i < times; i++) g.Core.ShowMessage("msg " + m);
        }
        var shown = Labels(g, "msg ").Select(t => t["msg ".Length..]).Order(StringComparer.Ordinal);
        Assert.Equal(expected.Split('|'), shown);
        // The face of the message shows the count too.
        g.Host.Frames(1);
        Assert.Contains(g.Engine.Scene.FindObjectsOfType<Text>(), t => t.GetComponent<FadeTextAlpha>() == null && t.text == "msg " + expected.Split('|')[0]);

        // One label per message fades out as before; a later equal message is a new one.
        g.Host.Frames(4 * 60);
        Assert.Empty(Labels(g, "msg "));
        g.Core.ShowMessage("msg a");
        Assert.Equal(new[] { "msg a" }, Labels(g, "msg "));
    }
}
