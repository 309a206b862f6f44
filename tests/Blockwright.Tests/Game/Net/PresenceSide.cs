using System.Numerics;
using Blockwright.Entities;
using Blockwright.Net;
using Blockwright.Platform;
using Blockwright.Platform.Physics;
using Blockwright.Platform.UI;
using Blockwright.Scenes;
using Blockwright.Tests.Support;
using Blockwright.World;

namespace Blockwright.Tests.Game.Net;

/// <summary>
/// One side of a shared world for the presence tests, on its own headless engine: flat ground, a
/// player with its camera, the real object catalogue, and the presence behaviours wired as the game
/// wires them, on a link of a <see cref="LoopHub"/>. Several sides live in one process; nothing here
/// goes through the game's singletons.
/// </summary>
public sealed class PresenceSide : IDisposable
{
    private static readonly Lazy<Texture> Atlas = new(AtlasPainter.Paint);

    public readonly TestEngine Host;
    private readonly IPresenceLink? loopLink;
    /// <summary>The side's real session over loopback, when it was made with one.</summary>
    public readonly NetSession? Session;
    /// <summary>The side's link: the hub's, or its session's while that shares a world.</summary>
    public IPresenceLink Link => loopLink ?? SessionPresenceLink.Of(Session) ?? throw new InvalidOperationException("the session shares no world");
    public IPresenceLink? LinkNow => loopLink ?? SessionPresenceLink.Of(Session);
    public readonly SceneObject Player;
    public readonly ObjectManager Objects;
    public readonly PlayerPresence Presence;
    public readonly EntitySync Sync;
    public readonly List<string> Messages = new();
    public Engine Engine => Host.Engine;

    /// <param name="link">A link of a hub; null gives the side a real session (host or join it then).</param>
    /// <param name="groundTop">The height of the flat ground's top.</param>
    public PresenceSide(IPresenceLink? link, Vector3 start, int seed = 1, float groundTop = 0f)
    {
        Host = new TestEngine(randomSeed: seed);
        loopLink = link;
        var e = Engine;
        if (link == null)
        {
            var o = e.CreateObject("session");
            Session = o.AddComponent<NetSession>();
            Session.world = new LogWorld(NetNode.Header, LogWorld.GameShape(NetNode.Blocks));
            SessionPresenceLink.For(Session);
        }
        var ground = e.CreateObject("ground");
        ground.transform.position = new Vector3(0, groundTop - 0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(400, 1, 400);

        Player = e.CreateObject("Player");
        Player.transform.position = start;
        var eye = e.CreateObject("MainCamera");
        eye.tag = "MainCamera";
        eye.transform.SetParent(Player.transform, false);
        eye.transform.localPosition = new Vector3(0, 0.7f, 0);
        eye.AddComponent<Camera>();

        var canvas = e.CreateObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();

        var material = new Material("things", Atlas.Value, RenderQueue.Cutout);
        var root = e.CreateTemplate("presence");
        var objects = root.AddComponent<ObjectManager>();
        objects.standalone_objects = EditingScene.BuildCatalogue(e, material, Atlas.Value);
        objects.objects_limit = 10;
        var presence = root.AddComponent<PlayerPresence>();
        var sync = root.AddComponent<EntitySync>();
        root.SetActive(true);
        e.MakeLive(root);
        Objects = root.GetComponent<ObjectManager>()!;
        Presence = root.GetComponent<PlayerPresence>()!;
        Sync = root.GetComponent<EntitySync>()!;
        Presence.session = () => LinkNow;
        Presence.player = Player;
        Presence.material = material;
        Presence.label_parent = canvas;
        Presence.driving = Sync.Driving;
        Presence.vehicles = Sync.Find;
        Presence.may_drive = Sync.MayDrive;
        Sync.session = () => LinkNow;
        Sync.objects = Objects;
        Sync.presence = Presence;
        Sync.show_message = Messages.Add;
    }

    public int Template(string name) => Objects.standalone_objects.FindIndex(t => t.name == name) + 1;

    public RemoteAvatar? AvatarOf(IPresenceLink other) => Presence.Avatars.TryGetValue(other.LocalId, out var a) ? a : null;

    public void Dispose()
    {
        Session?.Leave();
        Host.Dispose();
    }
}

/// <summary>Sides of one shared world stepped together, frame by frame, with the hub delivering between frames.</summary>
public sealed class SharedWorld : IDisposable
{
    public readonly LoopHub Hub = new();
    public readonly List<PresenceSide> Sides = new();

    public PresenceSide Add(string name, Vector3 start)
    {
        var side = new PresenceSide(Hub.Join(name), start, seed: Sides.Count + 1);
        Sides.Add(side);
        return side;
    }

    public void Frames(int count, Action? each = null)
    {
        for (int i = 0; i < count; i++)
        {
            each?.Invoke();
            foreach (var s in Sides) s.Engine.Frame(TestEngine.Dt);
            Hub.Deliver();
        }
    }

    public void Dispose()
    {
        foreach (var s in Sides) s.Dispose();
    }
}
