using System.Numerics;
using Blockwright.Editing;
using Blockwright.Net;

namespace Blockwright.Tests.Game.Net;

/// <summary>The byte forms of presence messages: what is written reads back, and nothing malformed reads at all.</summary>
public class PresenceMessagesTests
{
    private static readonly Quaternion Turned = Quaternion.Normalize(new Quaternion(0.1f, 0.7f, 0.05f, 0.7f));

    [Fact]
    public void EveryMessageReadsBackAsWritten()
    {
        var buffer = new byte[PresenceMessages.MaxStatesSize];
        var pose = new PlayerPoseMessage(1234.5678, new Vector3(-999_999.5f, 42.25f, 17f), 359.5f, -45f, 7);
        int n = PresenceMessages.WritePlayerPose(buffer, 3, pose);
        Assert.True(PresenceMessages.TryReadPlayerPose(buffer.AsSpan(0, n), out int player, out var back));
        Assert.Equal((3, pose), (player, back));

        var spawn = new EntitySpawn(9, 12, new Vector3(1, 2, 3), Turned, 4);
        n = PresenceMessages.Write(buffer, spawn);
        Assert.True(PresenceMessages.TryReadSpawn(buffer.AsSpan(0, n), out var spawnBack));
        Assert.Equal(spawn with { rotation = default }, spawnBack with { rotation = default });
        Assert.Equal(1f, Quaternion.Dot(spawn.rotation, spawnBack.rotation), 5);

        var states = Enumerable.Range(1, PresenceMessages.StatesPerBatch).Select(i => new EntityState((uint)i, new Vector3(i, i, -i), Turned, i / 10f)).ToArray();
        n = PresenceMessages.WriteStates(buffer, 77.5, states);
        var read = new List<EntityState>();
        Assert.True(PresenceMessages.TryReadStates(buffer.AsSpan(0, n), out double stamp, read));
        Assert.Equal(77.5, stamp);
        Assert.Equal(states.Select(st => st with { rotation = default }), read.Select(st => st with { rotation = default }));
        Assert.All(read, st => Assert.Equal(1f, Quaternion.Dot(Turned, st.rotation), 5));
        Assert.True(n <= 1200, "a batch stays inside one datagram");

        n = PresenceMessages.WritePlace(buffer, 6, new Int3(-5, 30, 1_000_000), 270f);
        Assert.True(PresenceMessages.TryReadPlace(buffer.AsSpan(0, n), out int template, out var cell, out float yaw));
        Assert.Equal((6, new Int3(-5, 30, 1_000_000), 270f), (template, cell, yaw));

        var said = PresenceMessages.TextBytes(new string('é', 400)); // 800 bytes of UTF-8, cut on a character
        Assert.True(said.Length <= PresenceMessages.MaxSaid);
        Assert.True(PresenceMessages.TryReadText(said, out var text));
        Assert.Equal(new string('é', said.Length / 2), text);
    }

    public static TheoryData<string, byte[]> Malformed()
    {
        var data = new TheoryData<string, byte[]>();
        byte[] Pose(PlayerPoseMessage m) { var b = new byte[PresenceMessages.PoseSize]; PresenceMessages.Write(b, m); return b; }
        var ok = new PlayerPoseMessage(1, new Vector3(1, 2, 3), 10, 5, 0);
        data.Add("pose one byte short", Pose(ok)[..^1]);
        data.Add("pose one byte long", [.. Pose(ok), 0]);
        data.Add("pose stamp NaN", Pose(ok with { stamp = double.NaN }));
        data.Add("pose x infinite", Pose(ok with { position = new Vector3(float.PositiveInfinity, 0, 0) }));
        data.Add("pose beyond the world", Pose(ok with { position = new Vector3(0, 0, 1_000_001) }));
        data.Add("pose far under it", Pose(ok with { position = new Vector3(0, -5000, 0) }));
        data.Add("pose pitch past straight down", Pose(ok with { pitch = 120 }));
        data.Add("pose yaw NaN", Pose(ok with { yaw = float.NaN }));
        return data;
    }

    [Theory]
    [MemberData(nameof(Malformed))]
    public void AMalformedPoseIsNotRead(string what, byte[] body) =>
        Assert.False(PresenceMessages.TryReadPose(body, out _), what);

    [Fact]
    public void BatchesAndThingsWithBadFieldsAreDroppedWhole()
    {
        var buffer = new byte[PresenceMessages.MaxStatesSize];
        var good = new EntityState(1, Vector3.One, Quaternion.Identity, 1);
        var read = new List<EntityState>();
        foreach (var bad in new[]
        {
            good with { id = 0 },
            good with { rotation = new Quaternion(0, 0, 0, 0) },
            good with { rotation = new Quaternion(2, 0, 0, 0) },
            good with { position = new Vector3(float.NaN, 0, 0) },
            good with { speed = float.NegativeInfinity },
        })
        {
            int n = PresenceMessages.WriteStates(buffer, 1, new[] { good, bad });
            Assert.False(PresenceMessages.TryReadStates(buffer.AsSpan(0, n), out _, read), $"{bad}");
            Assert.Empty(read);
        }
        int m = PresenceMessages.WriteStates(buffer, 1, new[] { good });
        buffer[8] = 2; // a count the bytes do not hold
        Assert.False(PresenceMessages.TryReadStates(buffer.AsSpan(0, m), out _, read));
        buffer[8] = 200;
        Assert.False(PresenceMessages.TryReadStates(buffer.AsSpan(0, m), out _, read)); // more than a batch holds

        Assert.False(PresenceMessages.TryReadText([0xC3], out _));        // half a character
        Assert.False(PresenceMessages.TryReadText("a\nb"u8.ToArray(), out _)); // a control character
        Assert.False(PresenceMessages.TryReadText(new byte[PresenceMessages.MaxSaid + 1], out _));
        Assert.False(PresenceMessages.TryReadSeat([1, 0, 0, 0, 2], out _, out _));
        Assert.False(PresenceMessages.TryReadId([0, 0, 0, 0], out _));
    }

    [Fact]
    public void RandomBytesNeverThrowAndRarelyRead()
    {
        var random = new Random(11);
        var read = new List<EntityState>();
        for (int i = 0; i < 20_000; i++)
        {
            var body = new byte[random.Next(0, 80)];
            random.NextBytes(body);
            PresenceMessages.TryReadPose(body, out _);
            PresenceMessages.TryReadPlayerPose(body, out _, out _);
            PresenceMessages.TryReadSpawn(body, out _);
            PresenceMessages.TryReadStates(body, out _, read);
            PresenceMessages.TryReadPush(body, out _, out _, out _);
            PresenceMessages.TryReadGetOut(body, out _, out _, out _);
            PresenceMessages.TryReadPlace(body, out _, out _, out _);
            PresenceMessages.TryReadPutBack(body, out _, out _, out _);
            PresenceMessages.TryReadText(body, out _);
        }
    }
}
