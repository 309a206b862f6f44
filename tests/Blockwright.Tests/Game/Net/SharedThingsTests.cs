/*
 * Runs several players' sides in one process over a LoopHub and checks that the host alone
 * simulates placed things while the clients hold proxies of them. A client's call on Sync sends a
 * request; the host checks it, acts on its own object and sends state back. So a test acts, runs
 * world.Frames to carry the messages, and then compares the host's object with the proxy found by
 * ProxyOf. Forge puts a message on the hub in a player's name, past the client code, to reach the
 * host's own checks. Each test has its own SharedWorld and disposes it.
 */
using System.Numerics;
using Blockwright.Editing;
using Blockwright.Entities;
using Blockwright.Net;
using Blockwright.Platform;
using Blockwright.Platform.Physics;
using Blockwright.Tests.Support;

namespace Blockwright.Tests.Game.Net;

/// <summary>Things of a shared world: simulated by the authority alone, drawn from its states, acted on by anyone through it.</summary>
public class SharedThingsTests
{
    /// <summary>
    /// The caller owns the returned world and must dispose it. The players stand four blocks apart
    /// along x, which the tests on reach depend on, and the ten frames let the sides learn of one
    /// another before a test acts.
    /// </summary>
    private static (SharedWorld world, PresenceSide host, PresenceSide bob, PresenceSide cat) ThreePlayers()
    {
        var world = new SharedWorld();
        var host = world.Add("host", new Vector3(0, 0.9f, 0));
        var bob = world.Add("bob", new Vector3(4, 0.9f, 0));
        var cat = world.Add("cat", new Vector3(-4, 0.9f, 0));
        world.Frames(10);
        return (world, host, bob, cat);
    }

    /// <summary>
    /// Ids are the link between sides: the authority's id for the original is looked up among the
    /// side's own things. It throws when the side has no such thing, so frames must run between a
    /// spawn and the first lookup.
    /// </summary>
    private static SceneObject ProxyOf(PresenceSide side, PresenceSide authority, SceneObject original) =>
        side.Sync.Find(authority.Sync.IdOf(original)) ?? throw new InvalidOperationException("no proxy");

    [Fact]
    public void AThingAClientPlacesAppearsOnEverySideAndItsUndoTakesItAway()
    {
        var (world, host, bob, cat) = ThreePlayers();
        using var _ = world;
        int farmer = bob.Template("farmer"), crate = bob.Template("crate");
        // True says that the request went out, not that the thing exists; the host decides during
        // the frames that follow.
        Assert.True(bob.Sync.Place(farmer, new Int3(6, 0, 2), 90f));
        Assert.True(bob.Sync.Place(crate, new Int3(2, 0, 2), 90f));
        world.Frames(2);

        var placed = host.Engine.Scene.FindObjectsOfType<StandaloneObject>();
        Assert.Equal(2, placed.Count);
        Assert.Equal(2, host.Objects.objects_num);
        var hostFarmer = placed.Single(p => p.block_index == farmer).gameObject;
        // Placed as the hand places it: a character on the cell's corner lifted a little, a thing turned after bob's yaw.
        Assert.True(Vector3.Distance(new Vector3(6, 0.1f, 2), hostFarmer.transform.position) < 0.05f); // it started to roam since
        var hostCrate = placed.Single(p => p.block_index == crate).gameObject;
        Assert.Equal(90f, hostCrate.transform.eulerAngles.Y, 1);
        foreach (var side in new[] { bob, cat })
        {
            var proxy = ProxyOf(side, host, hostFarmer);
            // Template numbers mean the same on every side, so the proxy carries the number bob
            // asked for.
            Assert.Equal(farmer, proxy.GetComponent<StandaloneObject>()!.block_index);
            Assert.True(Vector3.Distance(proxy.transform.position, hostFarmer.transform.position) < 0.2f);
            Assert.False(proxy.GetComponent<Wander>()!.enabled, "it does not roam of its own");
            Assert.Equal(0, side.Objects.objects_num); // proxies take no room under a client's own limit
        }
        // The owner travels with the thing to the clients. The removals below turn on it: the one
        // who placed a thing may take it away.
        Assert.Equal(bob.Link.LocalId, ProxyOf(bob, host, hostFarmer).GetComponent<EntityProxy>()!.owner);

        // Cat cannot take back what bob placed; bob can.
        Assert.True(cat.Sync.Remove(ProxyOf(cat, host, hostCrate)));
        world.Frames(2);
        Assert.False(hostCrate.IsDestroyed);
        // Both proxies are fetched before the removal, since ProxyOf would throw once the crate is
        // gone.
        var bobsCrate = ProxyOf(bob, host, hostCrate);
        var catsCrate = ProxyOf(cat, host, hostCrate);
        Assert.True(bob.Sync.Remove(bobsCrate));
        world.Frames(2);
        Assert.True(hostCrate.IsDestroyed);
        Assert.True(bobsCrate.IsDestroyed && catsCrate.IsDestroyed);
        // Two things were placed and one removed, so the host's count has to fall along with the
        // object.
        Assert.Equal(1, host.Objects.objects_num);
    }

    [Theory]
    [InlineData(0, 2, 0, "")]                                 // template 0: not even a placement
    [InlineData(99, 2, 0, "no such thing to place")]          // past the catalogue
    [InlineData(1, 200, 0, "too far away to place")]          // out of reach of bob's pose
    [InlineData(1, 2_000_000, 0, "")]                         // outside the world: not even a placement
    [InlineData(1, 2, -5000, "")]
    public void APlacementTheAuthorityRefusesPlacesNothing(int template, int x, int y, string told)
    {
        var (world, host, bob, _) = ThreePlayers();
        using var __ = world;
        var body = new byte[PresenceMessages.PlaceSize];
        PresenceMessages.WritePlace(body, template, new Int3(x, y, 2), 0f);
        // The message is written by hand and sent as bob's, so no check in his own Place can stop
        // it first and the host's checks are what is tested.
        world.Hub.Forge((LoopHub.Link)host.Link, bob.Link.LocalId, PresenceKind.Place, body);
        world.Frames(2);
        Assert.Empty(host.Engine.Scene.FindObjectsOfType<StandaloneObject>());
        Assert.Equal(told == "" ? Array.Empty<string>() : new[] { told }, bob.Messages.ToArray());
    }

    [Fact]
    public void PastTheObjectsLimitAClientIsToldSoAndNothingIsPlaced()
    {
        var (world, host, bob, _) = ThreePlayers();
        using var __ = world;
        // The order of the two requests matters: the crate takes the one free place and the barrel
        // finds none.
        host.Objects.objects_limit = 1;
        bob.Sync.Place(bob.Template("crate"), new Int3(2, 0, 2), 0f);
        bob.Sync.Place(bob.Template("barrel"), new Int3(2, 0, -2), 0f);
        world.Frames(2);
        Assert.Single(host.Engine.Scene.FindObjectsOfType<StandaloneObject>());
        Assert.Equal(new[] { "no more objects allowed" }, bob.Messages.ToArray());
        // Bob's side must agree with the host's: one proxy for the crate and nothing left over
        // from the refused barrel.
        Assert.Single(bob.Engine.Scene.FindObjectsOfType<StandaloneObject>());
    }

    [Fact]
    public void AWanderingCharacterMovesOnAClientOnlyAsTheAuthoritySays()
    {
        var (world, host, bob, _) = ThreePlayers();
        using var __ = world;
        // Spawned straight on the host, with no request from a client, so the client can know of
        // it through the host's states alone.
        var sheep = host.Objects.Spawn(host.Template("sheep"), new Vector3(0, 0.1f, 6), Quaternion.Identity, false)!;
        // Lets the sheep begin to roam and the proxy catch up before the start position is taken.
        world.Frames(120);
        var proxy = ProxyOf(bob, host, sheep);
        var start = proxy.transform.position;
        var trail = new List<(Vector3 authority, Vector3 client)>();
        // Both positions are noted in the same frame, so an index in the trail is a moment shared
        // by the two sides.
        world.Frames(180, () => trail.Add((sheep.transform.position, proxy.transform.position)));
        float walked = Vector3.Distance(start, proxy.transform.position);
        Assert.True(walked > 1f, $"the sheep walked {walked} on the client");
        // The client's sheep walks the authority's path about 0.1 s behind: at 0.6 blocks a second, within a few tenths.
        for (int i = 30; i < trail.Count; i++)
        {
            // Compares the client's place with the host's places in the last 21 frames, the
            // present one included: for i = 30 these are samples 10 to 30. The nearest must match,
            // which allows a delay but no leaving of the path. Starting at 30 keeps the window
            // full.
            float nearest = trail.Take(i + 1).Skip(i - 20).Min(t => Vector3.Distance(t.authority, trail[i].client));
            Assert.True(nearest < 0.1f, $"frame {i}: the client's sheep is {nearest} off the authority's path");
        }
        Assert.True(proxy.GetComponent<Animator>()!.GetFloat("speed") > 0.3f, "its legs walk");

        // With no states coming, the client's sheep stands where it was last told: it has no life of its own.
        world.Hub.DropUnreliable = true;
        // The proxy may still use up the states it has and carry on a little past them, so its
        // resting place is read after 30 frames and not at once.
        world.Frames(30);
        var held = proxy.transform.position;
        world.Frames(120);
        // Exact equality is meant: any movement of its own, however small, would show here.
        Assert.Equal(held, proxy.transform.position);
        Assert.True(Vector3.Distance(sheep.transform.position, held) > 0.5f, "on the authority it walks on");
    }

    [Fact]
    public void APushFromAClientActsOnTheAuthorityAndShowsOnEverySide()
    {
        var (world, host, bob, cat) = ThreePlayers();
        using var __ = world;
        var crate = host.Objects.Spawn(host.Template("crate"), new Vector3(4, 0.5f, 3), Quaternion.Identity, false)!;
        // The crate has to come to rest first, or its settling would count as movement from the
        // push.
        world.Frames(60);
        var before = crate.transform.position;
        var bobs = ProxyOf(bob, host, crate);
        // Bob stands at z 0 and the crate at z 3, so it is within his reach and the push goes away
        // from him.
        Assert.True(bob.Sync.Push(bobs, bobs.transform.position, Vector3.UnitZ));
        world.Frames(90);
        var moved = crate.transform.position - before;
        Assert.True(moved.Z > 0.1f, $"the crate moved {moved} on the authority");
        // The ninety frames also let the proxies, which are drawn behind the host, reach the
        // resting place; hence the narrow tolerance.
        foreach (var side in new[] { bob, cat })
            Assert.True(Vector3.Distance(ProxyOf(side, host, crate).transform.position, crate.transform.position) < 0.05f);

        // A push from out of reach, at a point far off the thing, or along no direction does nothing.
        var still = crate.transform.position;
        var body = new byte[PresenceMessages.PushSize];
        uint id = host.Sync.IdOf(crate);
        foreach (var (point, direction, from) in new[]
        {
            (still, Vector3.UnitZ, cat.Link.LocalId),                            // cat, moved 40 blocks off first
            (still + new Vector3(0, 0, 30), Vector3.UnitZ, bob.Link.LocalId),     // a point nowhere near it
            (still, Vector3.Zero, bob.Link.LocalId),
            (still, new Vector3(float.NaN, 0, 1), bob.Link.LocalId),
        })
        {
            PresenceMessages.WritePush(body, id, point, direction);
            // Reach is judged from the pose the host last had of the sender, so cat is moved and
            // the frames below carry the pose over before the push is forged. From x = -40 the
            // crate near x = 4 is some 44 blocks away.
            if (from == cat.Link.LocalId) cat.Player.transform.position = new Vector3(-40, 0.9f, 0);
            world.Frames(5); // cat's new pose reaches the authority
            world.Hub.Forge((LoopHub.Link)host.Link, from, PresenceKind.Push, body);
            // A second push needs time to show, so the crate is watched for as long as it was
            // given to settle.
            world.Frames(60);
            Assert.True(Vector3.Distance(still, crate.transform.position) < 0.01f, $"a push at {point} along {direction} from {from} moved it");
        }
    }

    [Fact]
    public void TalkingToACharacterOnAClientShowsWhatTheAuthorityHasItSay()
    {
        var (world, host, bob, cat) = ThreePlayers();
        using var __ = world;
        var farmer = host.Objects.Spawn(host.Template("farmer"), new Vector3(4, 0.1f, 3), Quaternion.Identity, false)!;
        world.Frames(5);
        // The host picks the words and sends them back, so the assertions ask for one of the
        // farmer's sayings and not a certain one. They appear to bob, who asked, and to nobody
        // else.
        Assert.True(bob.Sync.Talk(ProxyOf(bob, host, farmer)));
        world.Frames(2);
        Assert.Single(bob.Messages);
        Assert.Contains(bob.Messages[0], farmer.GetComponent<Talk>()!.sayings);
        Assert.Empty(cat.Messages);
        Assert.Empty(host.Messages);
    }

    [Fact]
    public void AJoiningSideGetsEveryThingThereIsAndDropsItsOwn()
    {
        using var world = new SharedWorld();
        var host = world.Add("host", new Vector3(0, 0.9f, 0));
        var barrel = host.Objects.Spawn(host.Template("barrel"), new Vector3(2, 0.5f, 2), Quaternion.Identity, false)!;
        var car = host.Objects.Spawn(host.Template("car"), new Vector3(-3, 0.1f, 5), Quaternion.Identity, false)!;
        world.Frames(5);
        var bob = world.Add("bob", new Vector3(4, 0.9f, 0));
        bool ready = false;
        // Stands for the client's world still loading. The flag is read through the closure, so
        // setting it later changes the answer at the next call.
        bob.Sync.world_ready = () => ready;
        // Spawned by bob's own side while he waits, so the host has no id for it and it cannot be
        // matched to a shared thing.
        var stray = bob.Objects.Spawn(bob.Template("dog"), new Vector3(1, 0.1f, 1), Quaternion.Identity, false)!;
        world.Frames(5);
        // Five frames have passed with the host's two things in being, yet none may appear before
        // bob's world is ready.
        Assert.Empty(bob.Engine.Scene.FindObjectsOfType<EntityProxy>());
        ready = true;
        world.Frames(3);
        Assert.True(stray.IsDestroyed, "a thing the joining world brought is not of the shared world");
        Assert.Equal(2, bob.Engine.Scene.FindObjectsOfType<EntityProxy>().Count);
        Assert.True(Vector3.Distance(ProxyOf(bob, host, car).transform.position, car.transform.position) < 0.2f);
        Assert.True(ProxyOf(bob, host, barrel).GetComponent<Rigidbody>()!.isKinematic, "its physics run on the authority");
    }

    [Fact]
    public void AVehicleIsOnePlayersToDriveAndGoesWithTheirFigureOnEverySide()
    {
        var (world, host, bob, cat) = ThreePlayers();
        using var __ = world;
        var car = host.Objects.Spawn(host.Template("car"), new Vector3(4, 0.1f, 3), Quaternion.Identity, false)!;
        world.Frames(5);
        uint id = host.Sync.IdOf(car);
        var seats = new List<(int to, bool granted)>();
        // Listens on the raw link, beside whatever the side itself does with the message, and
        // notes whose link each seat answer came in on.
        void Listen(PresenceSide side) => side.Link.Received += (from, kind, body) =>
        {
            if (kind == PresenceKind.Seat && PresenceMessages.TryReadSeat(body, out _, out var granted)) seats.Add((side.Link.LocalId, granted));
        };
        Listen(bob);
        Listen(cat);
        Assert.True(bob.Sync.GetIn(ProxyOf(bob, host, car)));
        // Bob's request has to be settled before cat asks, so that it is clear who was first.
        world.Frames(2);
        Assert.True(cat.Sync.GetIn(ProxyOf(cat, host, car)));
        world.Frames(2);
        // Exactly two entries also proves that each answer went to the one who asked: an answer
        // sent to everybody would be listed more often.
        Assert.Equal(new[] { (bob.Link.LocalId, true), (cat.Link.LocalId, false) }, seats.ToArray());
        Assert.True(car.GetComponent<Wander>()!.mounted);
        // The host's own player cannot take it from bob either.
        Assert.True(host.Sync.GetIn(car));
        Assert.Equal(new[] { "someone else drives it" }, host.Messages.ToArray());

        // Bob drives off along z; the car goes with his figure on the authority and on cat's side.
        bob.Presence.driving = () => id;
        var seat = car.GetComponent<Vehicle>()!.drive_position!.transform.localPosition;
        // Puts bob in the seat before he moves, so the car does not jump when it starts to follow
        // his figure.
        bob.Player.transform.position = car.transform.position + seat;
        world.Frames(60, () => bob.Player.transform.position += new Vector3(0, 0, 3f * TestEngine.Dt));
        foreach (var side in new[] { host, cat })
        {
            var figure = side.AvatarOf(bob.Link)!.transform.position;
            // The host has the car itself, cat a proxy of it; the same checks are run on both.
            var seen = side == host ? car : ProxyOf(cat, host, car);
            // The figure's position is not the seat's: they differ in height by SeatedFeetBelow,
            // which is added before the comparison.
            Assert.True(Vector3.Distance(seen.transform.position + seat, figure + new Vector3(0, RemoteAvatar.SeatedFeetBelow, 0)) < 0.01f,
                "the driver sits in the seat");
            // The car began near z 3, so passing 5 takes about two blocks of real driving.
            Assert.True(seen.transform.position.Z > 5f, $"the car drove to {seen.transform.position}");
        }

        // Getting out leaves it where bob left it, and it roams again on the authority.
        var left = car.transform.position;
        // 0 names no vehicle. It is set before GotOut so that no later pose of bob's still claims
        // the car he has given up.
        bob.Presence.driving = () => 0;
        bob.Sync.GotOut(ProxyOf(bob, host, car));
        world.Frames(2);
        Assert.False(car.GetComponent<Wander>()!.mounted);
        Assert.True(Vector3.Distance(left, car.transform.position) < 0.3f);
        // The right to drive ends with the seat, so a late pose naming the car has no hold on it.
        Assert.False(host.Sync.MayDrive(bob.Link.LocalId, id));
        world.Frames(120);
        Assert.True(Vector3.Distance(left, car.transform.position) > 1f, "it roams again");
        Assert.True(Vector3.Distance(ProxyOf(cat, host, car).transform.position, car.transform.position) < 0.5f);
    }

    [Fact]
    public void AVehicleWhoseDriverLeavesIsFreeAgain()
    {
        var (world, host, bob, _) = ThreePlayers();
        using var __ = world;
        var car = host.Objects.Spawn(host.Template("cart"), new Vector3(4, 0.1f, 3), Quaternion.Identity, false)!;
        world.Frames(5);
        bob.Sync.GetIn(ProxyOf(bob, host, car));
        world.Frames(2);
        Assert.True(host.Sync.MayDrive(bob.Link.LocalId, host.Sync.IdOf(car)));
        // A pose claiming a vehicle the authority never gave is passed on without it.
        Assert.False(host.Sync.MayDrive(3, host.Sync.IdOf(car)));
        // Bob goes without calling GotOut, so the host has to release the seat itself. Without
        // that the cart would stay mounted, and neither roam nor be free for another.
        world.Hub.Leave((LoopHub.Link)bob.Link);
        world.Frames(2);
        Assert.False(car.GetComponent<Wander>()!.mounted);
        Assert.False(host.Sync.MayDrive(bob.Link.LocalId, host.Sync.IdOf(car)));
    }
}
