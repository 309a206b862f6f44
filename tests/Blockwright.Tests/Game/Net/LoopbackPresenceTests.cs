using System.Diagnostics;
using System.Numerics;
using Blockwright.Editing;
using Blockwright.Entities;
using Blockwright.Net;
using Blockwright.Platform;
using Blockwright.Tests.Support;

namespace Blockwright.Tests.Game.Net;

/// <summary>Three players in one process over the real session on loopback: figures, placed things, roaming, pushes, leaving.</summary>
public class LoopbackPresenceTests
{
    private static bool Pump(IReadOnlyList<PresenceSide> sides, Func<bool> until, double seconds = 10, Action? each = null)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            if (until()) return true;
            each?.Invoke();
            foreach (var s in sides) s.Engine.Frame(TestEngine.Dt);
            Thread.Sleep(1);
        }
        return until();
    }

    private static void Frames(IReadOnlyList<PresenceSide> sides, int frames, Action? each = null) => Pump(sides, () => frames-- <= 0, 60, each);

    [Fact]
    public void ThreePlayersSeeEachOtherAndTheAuthoritysThingsOverLoopback()
    {
        using var host = new PresenceSide(null, new Vector3(0, 0.9f, 0), seed: 1);
        Assert.True(host.Session!.Host(0, null, "host", 16));
        using var bob = new PresenceSide(null, new Vector3(4, 0.9f, 0), seed: 2);
        using var cat = new PresenceSide(null, new Vector3(-4, 0.9f, 0), seed: 3);
        var all = new[] { host, bob, cat };
        Assert.True(bob.Session!.Join("127.0.0.1", host.Session.Port, null, "bob"));
        Assert.True(cat.Session!.Join("127.0.0.1", host.Session.Port, null, "cat"));
        Assert.True(Pump(all, () => bob.Session.IsConnected && cat.Session.IsConnected), "both joined");

        // Bob walks along z at 2 blocks a second: the others draw him a moment behind, named.
        Frames(all, 90, () => bob.Player.transform.position += new Vector3(0, 0, 2f * TestEngine.Dt));
        foreach (var seer in new[] { host, cat })
        {
            var avatar = seer.AvatarOf(bob.Link);
            Assert.NotNull(avatar);
            float behind = bob.Player.transform.position.Z - avatar.transform.position.Z;
            Assert.InRange(behind, 0.1f, 0.5f);
            Assert.Equal("bob", avatar.label!.text);
        }
        Assert.NotNull(bob.AvatarOf(host.Link));

        // Bob places a farmer; it stands on every side, and walks on the others only as the authority's does.
        Assert.True(bob.Sync.Place(bob.Template("farmer"), new Int3(6, 0, 6), 0f));
        Assert.True(Pump(all, () => cat.Sync.Count == 1 && bob.Sync.Count == 1), "the farmer reached everyone");
        var farmer = host.Engine.Scene.FindObjectsOfType<Wander>().Single().gameObject;
        var catsFarmer = cat.Sync.Find(host.Sync.IdOf(farmer))!;
        Assert.False(catsFarmer.GetComponent<Wander>()!.enabled);
        var start = catsFarmer.transform.position;
        Frames(all, 120);
        Assert.True(Vector3.Distance(start, catsFarmer.transform.position) > 0.5f, "it walks on cat's side");
        Assert.True(Vector3.Distance(farmer.transform.position, catsFarmer.transform.position) < 0.5f, "where the authority's walks");

        // Bob pushes a crate the host set down: it moves on the authority.
        var crate = host.Objects.Spawn(host.Template("crate"), new Vector3(4, 0.5f, 8), Quaternion.Identity, false)!;
        Assert.True(Pump(all, () => bob.Sync.Find(host.Sync.IdOf(crate)) != null));
        var before = crate.transform.position;
        var bobsCrate = bob.Sync.Find(host.Sync.IdOf(crate))!;
        bob.Sync.Push(bobsCrate, bobsCrate.transform.position, Vector3.UnitX);
        Assert.True(Pump(all, () => crate.transform.position.X - before.X > 0.1f), "the push moved the crate on the authority");

        // Bob leaves: his figure goes from every side.
        int bobId = bob.Link.LocalId;
        bob.Session.Leave();
        Assert.True(Pump(new[] { host, cat }, () => !host.Presence.Avatars.ContainsKey(bobId) && !cat.Presence.Avatars.ContainsKey(bobId)), "bob's figure went");
        Assert.NotNull(cat.AvatarOf(host.Link));
    }
}
