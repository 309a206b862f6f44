using System.Numerics;
using Blockwright.Entities;
using Blockwright.Platform;
using Blockwright.Platform.UI;

namespace Blockwright.Net;

/// <summary>
/// Players seeing each other in a shared world. Twenty times a second this side tells the authority
/// where its player stands, looks and what it drives; the authority passes each player's news on to
/// everyone else (as its own player's), always under the id of the player it came from, so nobody
/// can move another's figure. Every other player is drawn as a <see cref="RemoteAvatar"/> with their
/// name, and goes when they leave. Without a session it does nothing at all.
/// </summary>
public sealed class PlayerPresence : Behaviour
{
    /// <summary>Where the session comes from when there is one: asked every frame, so a world opened to the network later is joined too.</summary>
    public Func<IPresenceLink?>? session;
    /// <summary>The local player, whose pose goes out.</summary>
    public SceneObject? player;
    /// <summary>The material the figures are drawn with (the block atlas).</summary>
    public Material? material;
    /// <summary>Where the name labels go: a panel of the screen interface.</summary>
    public SceneObject? label_parent;
    /// <summary>The id of the vehicle the local player drives; 0 for none.</summary>
    public Func<uint>? driving;
    /// <summary>Finds a thing of the world by its id.</summary>
    public Func<uint, SceneObject?>? vehicles;
    /// <summary>The authority asks whether a player may be in that vehicle (it gave them the seat); a claim it did not give is dropped.</summary>
    public Func<int, uint, bool>? may_drive;

    /// <summary>Seconds between two poses sent: 20 a second.</summary>
    public const float SendInterval = 0.05f;

    [NotCloned] private IPresenceLink? link;
    [NotCloned] private readonly Dictionary<int, RemoteAvatar> avatars = new();
    [NotCloned] private readonly Dictionary<int, Vector3> lastPositions = new();
    [NotCloned] private readonly Dictionary<int, SceneObject> models = new();
    [NotCloned] private readonly byte[] buffer = new byte[PresenceMessages.PlayerPoseSize];
    [NotCloned] private double nextSend;

    public IPresenceLink? Link => link;
    public IReadOnlyDictionary<int, RemoteAvatar> Avatars => avatars;

    /// <summary>Where the authority last heard the player was (for its checks of reach); false for one it never heard of.</summary>
    public bool TryLastPosition(int id, out Vector3 position) => lastPositions.TryGetValue(id, out position);

    public override void Update()
    {
        var now = session?.Invoke();
        if (!ReferenceEquals(now, link)) Attach(now);
        if (link == null || player == null || !link.Ready) return;
        double t = Time.unscaledTime;
        if (t < nextSend) return;
        nextSend = Math.Max(nextSend + SendInterval, t); // keeps 20 a second, never a burst after a stall
        var pose = OwnPose(t);
        if (link.IsAuthority)
        {
            lastPositions[link.LocalId] = pose.position;
            int n = PresenceMessages.WritePlayerPose(buffer, link.LocalId, pose);
            link.Send(PresenceKind.PlayerPose, buffer.AsSpan(0, n), reliable: false);
        }
        else
        {
            int n = PresenceMessages.Write(buffer, pose);
            link.Send(PresenceKind.Pose, buffer.AsSpan(0, n), reliable: false);
        }
    }

    /// <summary>What the local player says of itself at time t.</summary>
    public PlayerPoseMessage OwnPose(double t)
    {
        var p = player!.transform;
        // Positive pitch looks down, as the controller has it.
        var eye = player.GetComponentInChildren<Camera>();
        float pitch = eye == null ? 0f : Math.Clamp(MathF.Asin(Math.Clamp(-eye.transform.forward.Y, -1f, 1f)) * 180f / MathF.PI, -90f, 90f);
        return new PlayerPoseMessage(t, p.position, p.eulerAngles.Y, pitch, driving?.Invoke() ?? 0);
    }

    private void Attach(IPresenceLink? next)
    {
        if (link != null)
        {
            link.Received -= OnReceived;
            link.PlayerLeft -= OnLeft;
        }
        foreach (var a in avatars.Values) Engine.Destroy(a.gameObject);
        avatars.Clear();
        lastPositions.Clear();
        link = next;
        nextSend = 0;
        if (link == null) return;
        link.Received += OnReceived;
        link.PlayerLeft += OnLeft;
    }

    private void OnReceived(int from, PresenceKind kind, ReadOnlySpan<byte> body)
    {
        if (link == null) return;
        if (kind == PresenceKind.Pose && link.IsAuthority)
        {
            if (from == link.LocalId || link.NameOf(from) == null || !PresenceMessages.TryReadPose(body, out var m)) return;
            if (m.vehicle != 0 && may_drive?.Invoke(from, m.vehicle) != true) m = m with { vehicle = 0 };
            lastPositions[from] = m.position;
            link.NotePosition(from, m.position);
            Hear(from, m);
            // Passed on under the id of the player it came from, whatever the message claimed.
            int n = PresenceMessages.WritePlayerPose(buffer, from, m);
            link.Send(PresenceKind.PlayerPose, buffer.AsSpan(0, n), reliable: false, except: from);
        }
        else if (kind == PresenceKind.PlayerPose && !link.IsAuthority)
        {
            if (from != link.AuthorityId || !PresenceMessages.TryReadPlayerPose(body, out int id, out var m)) return;
            if (id == link.LocalId || link.NameOf(id) == null) return;
            Hear(id, m);
        }
    }

    private void Hear(int id, in PlayerPoseMessage m)
    {
        if (!avatars.TryGetValue(id, out var avatar))
        {
            avatar = MakeAvatar(id);
            avatars[id] = avatar;
        }
        avatar.Hear(m, Time.unscaledTime);
    }

    private void OnLeft(int id)
    {
        lastPositions.Remove(id);
        if (!avatars.Remove(id, out var avatar)) return;
        Engine.Destroy(avatar.gameObject);
    }

    /// <summary>A figure for the player: the player model in the look its id picks, with its name label.</summary>
    private RemoteAvatar MakeAvatar(int id)
    {
        int look = (int)((uint)id % 5);
        if (!models.TryGetValue(look, out var template))
        {
            template = CharacterModels.Player(look).BuildTemplate(Engine, material ?? new Material("player", null, RenderQueue.Cutout));
            models[look] = template;
        }
        var o = Engine.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        o.name = "player " + id;
        var avatar = o.AddComponent<RemoteAvatar>();
        avatar.player = id;
        avatar.vehicles = vehicles;
        if (label_parent != null) avatar.label = NameLabel(id, link?.NameOf(id) ?? "");
        return avatar;
    }

    private Text NameLabel(int id, string name)
    {
        var o = Engine.CreateObject("player_name " + id);
        o.transform.SetParent(label_parent!.transform, false);
        o.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320, 30));
        var t = o.AddComponent<Text>();
        t.text = name;
        t.fontSize = 20;
        t.alignment = TextAnchor.MiddleCenter;
        t.color = new Color(1f, 1f, 1f, 1f);
        t.raycastTarget = false;
        o.SetActive(false);
        return t;
    }

    public override void OnDestroy() => Attach(null);
}
