using System.Numerics;
using Blockwright.Entities;
using Blockwright.Net;
using Blockwright.Platform;
using Blockwright.Tests.Support;

namespace Blockwright.Tests.Game.Net;

/// <summary>Players in one shared world: each sees the others where they walk, named, until they leave.</summary>
public class PresenceTests
{
    [Fact]
    public void APlayerIsSeenWalkingAMomentBehindWithTheirNameAndGoesWhenTheyLeave()
    {
        using var world = new SharedWorld();
        var host = world.Add("host", new Vector3(0, 1, 0));
        var bob = world.Add("bob", new Vector3(5, 0.9f, 5));
        var cat = world.Add("cat", new Vector3(-5, 0.9f, 5));
        // Bob walks along x at 2 blocks a second, turned to face that way.
        bob.Player.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        world.Frames(120, () => bob.Player.transform.position += new Vector3(2f * TestEngine.Dt, 0, 0));

        foreach (var seer in new[] { host, cat })
        {
            var avatar = seer.AvatarOf(bob.Link);
            Assert.NotNull(avatar);
            // Drawn about 0.1 s (and a send interval at most) behind where bob is: 0.2 to 0.3 blocks, feet on the ground.
            float behind = bob.Player.transform.position.X - avatar.transform.position.X;
            Assert.InRange(behind, 0.15f, 0.35f);
            Assert.Equal(0f, avatar.transform.position.Y, 3);
            Assert.Equal(5f, avatar.transform.position.Z, 3);
            Assert.Equal(90f, avatar.transform.eulerAngles.Y, 1);
            Assert.Equal("bob", avatar.label!.text);
            Assert.True(avatar.GetComponent<Animator>()!.GetFloat("speed") > 1f, "its legs walk");
        }
        // Everyone sees everyone else, and nobody sees themselves.
        Assert.NotNull(bob.AvatarOf(host.Link));
        Assert.NotNull(bob.AvatarOf(cat.Link));
        Assert.Null(bob.AvatarOf(bob.Link));
        Assert.Equal(2, host.Presence.Avatars.Count);

        var label = host.AvatarOf(bob.Link)!.label!.gameObject;
        world.Hub.Leave((LoopHub.Link)bob.Link);
        world.Frames(2);
        Assert.Null(host.AvatarOf(bob.Link));
        Assert.Null(cat.AvatarOf(bob.Link));
        Assert.True(label.IsDestroyed, "its name goes with it");
        Assert.DoesNotContain(host.Engine.Scene.FindObjectsOfType<RemoteAvatar>(), a => a.player == bob.Link.LocalId);
    }

    [Fact]
    public void PosesGoOutTwentyTimesASecondUnreliablyAndOnlyAsTheirSender()
    {
        using var world = new SharedWorld();
        var host = world.Add("host", new Vector3(0, 1, 0));
        var bob = world.Add("bob", new Vector3(5, 1, 5));
        var cat = world.Add("cat", new Vector3(-5, 1, 5));
        world.Frames(60);
        var poses = world.Hub.Sent.Where(s => s.from == bob.Link.LocalId && s.kind == PresenceKind.Pose).ToList();
        Assert.InRange(poses.Count, 19, 21);
        Assert.All(poses, p => Assert.False(p.reliable));

        var hub = world.Hub;
        var buffer = new byte[PresenceMessages.PlayerPoseSize];
        var far = new PlayerPoseMessage(1e9, new Vector3(100, 50, 100), 0, 0, 0);
        // Cat, pretending to be the authority, and the authority's relay of a pose under bob's own id, to bob.
        PresenceMessages.WritePlayerPose(buffer, host.Link.LocalId, far);
        hub.Forge((LoopHub.Link)bob.Link, cat.Link.LocalId, PresenceKind.PlayerPose, buffer);
        PresenceMessages.WritePlayerPose(buffer, bob.Link.LocalId, far);
        hub.Forge((LoopHub.Link)bob.Link, host.Link.LocalId, PresenceKind.PlayerPose, buffer);
        // A pose cat sends naming bob moves cat, not bob: the authority passes it on under cat's id.
        PresenceMessages.WritePlayerPose(buffer, bob.Link.LocalId, far);
        hub.Forge((LoopHub.Link)host.Link, cat.Link.LocalId, PresenceKind.Pose, buffer); // the wrong size for a pose: dropped
        var own = new byte[PresenceMessages.PoseSize];
        PresenceMessages.Write(own, far);
        hub.Forge((LoopHub.Link)host.Link, cat.Link.LocalId, PresenceKind.Pose, own);
        // And a pose of a player the session does not know is nobody's.
        hub.Forge((LoopHub.Link)host.Link, 99, PresenceKind.Pose, own);
        world.Frames(1);

        Assert.True(Vector3.Distance(host.AvatarOf(bob.Link)!.transform.position, new Vector3(5, 0.1f, 5)) < 0.01f);
        Assert.True(Vector3.Distance(bob.AvatarOf(host.Link)!.transform.position, new Vector3(0, 0.1f, 0)) < 0.01f);
        Assert.False(host.Presence.Avatars.ContainsKey(99));
        Assert.True(host.Presence.TryLastPosition(cat.Link.LocalId, out var catAt) && catAt == new Vector3(100, 50, 100));
    }

    [Fact]
    public void WithoutASessionNothingIsSentAndNobodyIsDrawn()
    {
        using var world = new SharedWorld();
        var alone = world.Add("alone", new Vector3(0, 1, 0));
        alone.Presence.session = null;
        alone.Sync.session = null;
        var crate = alone.Objects.Spawn(alone.Template("crate"), new Vector3(0, 1, 3), Quaternion.Identity, false);
        world.Frames(30);
        Assert.Empty(world.Hub.Sent);
        Assert.Empty(alone.Presence.Avatars);
        Assert.Null(crate!.GetComponent<EntityProxy>());
        Assert.Equal(0u, alone.Sync.IdOf(crate));
    }
}
