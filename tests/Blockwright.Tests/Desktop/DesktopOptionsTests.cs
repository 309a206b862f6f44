// The desktop command line, read as the binary reads it before any window opens.
using Blockwright.Desktop;
using Blockwright.Platform;

namespace Blockwright.Tests.Desktop;

public class DesktopOptionsTests
{
    /// <summary>Every bad command line stops with its exit code, and the message names what was wrong.</summary>
    [Theory]
    // A key is one name of the key table: a list of names, a number, blanks or "None" are no key.
    [InlineData(2, "F12,Z", "--hold", "F12,Z:0:1")]
    [InlineData(2, "A,B", "--hold", "A,B:0:1")]
    [InlineData(2, "'7'", "--hold", "7:0:1")]
    [InlineData(2, "' W'", "--hold", " W:0:1")]
    [InlineData(2, "None", "--hold", "None:0:1")]
    // An option never takes the next option as its value.
    [InlineData(2, "--debug-scene", "--screenshot", "--debug-scene")]
    [InlineData(2, "--frames", "--data-dir", "--frames", "10")]
    [InlineData(2, "--hold", "--autostart", "--hold", "W:0:1")]
    [InlineData(2, "--adverts", "--seed", "--adverts", "off")]
    // A sane step only.
    [InlineData(2, "--fixed-dt", "--fixed-dt", "0.00001")]
    [InlineData(2, "--fixed-dt", "--fixed-dt", "1.5")]
    [InlineData(2, "--fixed-dt", "--fixed-dt", "NaN")]
    // A view distance the game offers, nothing between.
    [InlineData(2, "--view", "--view", "100")]
    [InlineData(2, "--view", "--view", "512")]
    [InlineData(2, "--chunk-drawing", "--chunk-drawing", "fast")]
    // A time on a 24-hour clock, hours and minutes.
    [InlineData(2, "--time", "--time", "24:00")]
    [InlineData(2, "--time", "--time", "12:60")]
    [InlineData(2, "--time", "--time", "7")]
    [InlineData(2, "--time", "--time", "7:5")]
    [InlineData(2, "--time", "--time", "+7:05")]
    [InlineData(2, "--time", "--time", "7.5:00")]
    // The network step: a port the game can use, ADDRESS:PORT, and the two never together.
    [InlineData(2, "--type", "--type", "hello")]
    [InlineData(2, "--type", "--type", "3:")]
    [InlineData(2, "--type", "--type", "5:b", "--type", "3:a")]
    [InlineData(2, "--host", "--host", "80", "--autostart", "empty")]
    [InlineData(2, "--host", "--host", "abc", "--autostart", "empty")]
    [InlineData(2, "--autostart", "--host", "28500")]
    [InlineData(2, "--join", "--join", "127.0.0.1")]
    [InlineData(2, "--join", "--join", "::1:28500")]
    [InlineData(2, "--join", "--join", "127.0.0.1:99999")]
    [InlineData(2, "--autostart", "--join", "127.0.0.1:28500", "--autostart", "empty")]
    [InlineData(2, "do not go together", "--host", "28500", "--join", "127.0.0.1:28500", "--autostart", "empty")]
    [InlineData(2, "--name", "--name", "\n\t", "--join", "127.0.0.1:28500")]
    // A start mode the game does not know, with the ones it does.
    [InlineData(3, "empty", "--autostart", "emtpy")]
    [InlineData(3, "emtpy", "--frames", "5", "--autostart", "emtpy")]
    public void BadCommandLinesStopWithTheirCodeAndNameTheCulprit(int code, string named, params string[] args)
    {
        Assert.Null(DesktopOptions.Read(args, out int exit, out var error));
        Assert.Equal(code, exit);
        Assert.NotNull(error);
        Assert.Contains(named, error);
    }

    [Theory]
    [InlineData("F12:0:1", Key.F12)]
    [InlineData("leftshift:0.5:2", Key.LeftShift)]
    [InlineData("Alpha0:3:1", Key.Alpha0)]
    [InlineData("z:0:1", Key.Z)]
    public void AKeyIsReadByItsNameInAnyCase(string hold, Key key)
    {
        var o = DesktopOptions.Read(["--hold", hold, "--hold", "W:0:1"], out int exit, out var error);
        Assert.True(o != null, error);
        Assert.Equal(0, exit);
        Assert.Equal([key, Key.W], o.Holds.Select(h => h.Key));
    }

    [Theory]
    [InlineData("--fixed-dt", "0.0001")]
    [InlineData("--fixed-dt", "1")]
    [InlineData("--seed", "-5")]   // one dash is a negative number, not an option
    [InlineData("--autostart", "empty")]
    [InlineData("--autostart", "structures")]
    [InlineData("--autostart", "save")]
    [InlineData("--screenshot", "-shot.png")]
    [InlineData("--view", "64")]
    [InlineData("--view", "256")]
    [InlineData("--type", "0:a:b c")]
    public void ValuesAtTheEdgesAreTaken(string option, string value)
    {
        var o = DesktopOptions.Read([option, value], out int exit, out var error);
        Assert.True(o != null, error);
        Assert.Equal(0, exit);
    }

    [Theory]
    [InlineData("00:00", 0f)]
    [InlineData("7:30", 7.5f)]
    [InlineData("23:59", 23f + 59f / 60f)]
    public void TheStartTimeIsReadAsHoursOfTheDay(string text, float hours)
    {
        var o = DesktopOptions.Read(["--time", text], out _, out var error);
        Assert.True(o != null, error);
        Assert.Equal(hours, o.StartHour!.Value, 4);
        Assert.Null(DesktopOptions.Read([], out _, out _)!.StartHour);
    }

    [Fact]
    public void TheDevelopmentFlagTurnsTheEditorOn()
    {
        Assert.True(DesktopOptions.Read(["--dev"], out _, out _)!.Dev);
        Assert.False(DesktopOptions.Read([], out _, out _)!.Dev);
    }

    [Theory]
    [InlineData(0.5, 0, 0)]      // before the first move: where it started
    [InlineData(1.5, 50, 50)]    // half-way through the first glide
    [InlineData(2.5, 100, 100)]  // resting where the first move left it
    [InlineData(3.0, 300, 100)]  // a move of no length jumps
    public void ScriptedMovesGlideThePointerInTurn(double time, float x, float y)
    {
        var o = DesktopOptions.Read(["--move", "100:100:1:1", "--move", "300:100:3:0"], out _, out var error);
        Assert.True(o != null, error);
        Assert.Equal(new System.Numerics.Vector2(x, y), PointerMove.PositionAt(o.Moves, time, System.Numerics.Vector2.Zero));
        Assert.Null(DesktopOptions.Read(["--move", "1:1:3:1", "--move", "2:2:1:1"], out int exit, out _));
        Assert.Equal(2, exit);
    }

    [Theory]
    [InlineData("127.0.0.1:28500", "127.0.0.1", 28500)]
    [InlineData("[::1]:1024", "::1", 1024)]
    [InlineData("myhost.local:65535", "myhost.local", 65535)]
    public void JoinTakesAnAddressAndAPort(string value, string address, int port)
    {
        var o = DesktopOptions.Read(["--join", value, "--password", "pw", "--name", "Ann"], out _, out var error);
        Assert.True(o != null, error);
        Assert.Equal((address, port, "pw", "Ann"), (o.JoinAddress, o.JoinPort, o.Password, o.PlayerName));
    }
}
