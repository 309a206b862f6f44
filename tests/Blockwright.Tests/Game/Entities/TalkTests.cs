using Blockwright.Entities;
using Blockwright.Tests.Support;

namespace Blockwright.Tests.Game.Entities;

public class TalkTests
{
    [Fact]
    public void EverySayingOfSeveralComesUpAndNothingElse()
    {
        using var host = new TestEngine();
        var talk = host.Engine.CreateObject("farmer").AddComponent<Talk>();
        talk.sayings = new() { "first", "middle", "last" };
        // Sixty draws from three miss one with a chance of about 1e-10; the engine's random is seeded anyway.
        var said = Enumerable.Range(0, 60).Select(_ => talk.SayRandom()).ToHashSet();
        Assert.Equal(talk.sayings.ToHashSet<string?>(), said);
    }
}
