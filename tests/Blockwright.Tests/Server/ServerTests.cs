/*
 * Checks how the server's options are read, then runs a whole ServerHost on its own thread and
 * joins it over loopback with a test player. That second part is a strict sequence: find a port,
 * start the server, wait for its console to announce the world, join, edit, cancel. The exit code
 * and the saved world are read only after the server's thread has ended.
 */
using Blockwright.Net;
using Blockwright.Persistence;
using Blockwright.Server;
using Blockwright.Tests.Support;

namespace Blockwright.Tests.Server;

public sealed class ServerTests
{
    [Theory]
    [InlineData(new[] { "--port", "5" }, "--data-dir is needed")]
    [InlineData(new[] { "--data-dir", "d", "--port", "70000" }, "--port takes a number from 0 to 65535")]
    [InlineData(new[] { "--data-dir", "d", "--max-players", "0" }, "--max-players takes a number from 1 to 256")]
    [InlineData(new[] { "--data-dir", "--port" }, "--data-dir needs a value")]
    [InlineData(new[] { "--data-dir", "d", "--colour", "red" }, "unknown option --colour")]
    public void Bad_options_are_refused_with_what_is_wrong(string[] args, string error)
    {
        // A refusal is a null result, with the reason handed out through the second argument.
        Assert.Null(ServerOptions.Read(args, out var said));
        Assert.Equal(error, said);
    }

    [Fact]
    public void Options_read_with_their_defaults()
    {
        // The spaces around the world name are trimmed; port and player limit are left out to show
        // their defaults.
        var o = ServerOptions.Read(["--data-dir", "d", "--password", "p", "--world", " Big one "], out _)!;
        Assert.Equal(("d", NetProtocol.DefaultPort, "p", "Big one", 16), (o.DataDir, o.Port, o.Password, o.World, o.MaxPlayers));
    }

    [Fact]
    public void The_server_shares_its_world_takes_edits_and_saves_them_as_the_game_does()
    {
        using var dir = new ScratchFolder();
        int port;
        using (var probe = new Blockwright.Platform.Net.NetTransport())
        {
            // Port 0 lets the system pick a free one. The probe is disposed before the server
            // starts, so that the server can bind the same port.
            Assert.True(probe.Listen(0));
            port = probe.LocalPort;
        }
        var options = ServerOptions.Read(["--data-dir", dir.Path, "--port", port.ToString(), "--password", "pw", "--world", "shared"], out _)!;
        using var stop = new CancellationTokenSource();
        var console = new StringWriter();
        int exit = -1;
        var server = new Thread(() => exit = new ServerHost(options, TextWriter.Synchronized(console)).Run(stop.Token));
        server.Start();
        try
        {
            var player = new NetNode();
            using var _ = player;
            Assert.True(NetNode.Pump([player], () => console.ToString().Contains("serving new world"), seconds: 20), console.ToString());
            Assert.True(player.Session.Join("127.0.0.1", port, "pw", "ann"));
            Assert.True(NetNode.Pump([player], () => player.Session.IsConnected, seconds: 10), console.ToString());
            // The server's own world shape: its chunks, its blocks.
            player.World.Edit(new NetCell(0, 0, 1, 60, 1, 3, 1));
            Assert.True(NetNode.Pump([player], () => console.ToString().Contains("ann joins") && player.Session.Players.Any(p => p.Name == "ann")));
            // Gives the edit time to reach the server before it is stopped.
            NetNode.Frames([player], 30);
        }
        finally
        {
            // Runs even when a check above fails; otherwise the server's thread would go on
            // running after the test.
            stop.Cancel();
            Assert.True(server.Join(TimeSpan.FromSeconds(20)));
        }
        Assert.Equal(0, exit);
        var lines = File.ReadAllLines(Path.Combine(dir.Path, "worlds", "shared", SaveFiles.WorldFileName));
        // The same seven numbers as in the edit, in the file's own order.
        Assert.Contains("1 60 1 0 0 3 1", lines);
    }
}
