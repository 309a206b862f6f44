using System.Numerics;
using Blockwright.Editing;
using Blockwright.Entities;
using Blockwright.Platform;
using Blockwright.Platform.Physics;

namespace Blockwright.Net;

/// <summary>
/// The things, characters, animals and vehicles of a shared world. The authority alone simulates
/// them (roaming, physics, vehicles): it gives each an id, tells everyone when one comes or goes,
/// and sends where they stand 20 times a second. Every other side draws them from that
/// (<see cref="EntityProxy"/>) and, instead of acting on them itself, asks the authority: a push,
/// a talk, a seat in a vehicle, placing or taking back a thing. The authority checks each request
/// (a thing it knows, within the player's reach, inside the world, within the objects limit) and
/// what it does shows on every side through its states. Without a session it does nothing.
/// </summary>
public sealed class EntitySync : Behaviour, IObjectRequests
{
    public Func<IPresenceLink?>? session;
    public ObjectManager? objects;
    /// <summary>The editor whose actions on things come here first while a session runs.</summary>
    public AddDelCubes? editor;
    /// <summary>Where the authority last heard each player was, for its checks of reach.</summary>
    public PlayerPresence? presence;
    /// <summary>Shows a short message to the local player (a saying, a refusal).</summary>
    public Action<string>? show_message;
    /// <summary>Whether this side's world stands ready to hold the things (a joining side waits for its world).</summary>
    public Func<bool>? world_ready;
    /// <summary>How far a player reaches to act on a thing (the crosshair's reach, with room for the latency of its pose).</summary>
    public float act_reach = 10f;
    /// <summary>How far a player reaches to place a thing (builder mode's pointer reaches five times as far).</summary>
    public float place_reach = 30f;
    /// <summary>The strength of a push (the editor's, when there is one).</summary>
    public float force = 1500f;

    /// <summary>Seconds between two batches of states: 20 a second.</summary>
    public const float SendInterval = 0.05f;
    /// <summary>A thing that stands still is still told of this often, so that a lost state does not leave it astray for good.</summary>
    public const float KeepAlive = 1f;
    /// <summary>Seconds between two empty batches while no state goes out: the others learn from it that this authority speaks presence.</summary>
    public const float Beacon = 1f;
    /// <summary>How far from the player's last pose a vehicle they got out of may be left.</summary>
    public const float GetOutReach = 16f;

    private sealed class Tracked
    {
        public readonly SceneObject o;
        public readonly int owner;
        public Vector3 sentPosition;
        public Quaternion sentRotation;
        public double sentAt = double.NegativeInfinity;
        public Tracked(SceneObject o, int owner) { this.o = o; this.owner = owner; }
    }

    [NotCloned] private IPresenceLink? link;
    [NotCloned] private ObjectManager? watched;
    [NotCloned] private readonly Dictionary<uint, Tracked> byId = new();
    [NotCloned] private readonly Dictionary<SceneObject, uint> idOf = new();
    [NotCloned] private readonly Dictionary<uint, int> drivers = new();
    [NotCloned] private readonly Dictionary<uint, EntityProxy> proxies = new();
    /// <summary>This side's placements the authority has not answered yet, in order: a new step (null) or the step a redo puts back.</summary>
    [NotCloned] private readonly Queue<EditStep?> pending = new();
    [NotCloned] private readonly List<EntityState> states = new();
    [NotCloned] private readonly byte[] buffer = new byte[PresenceMessages.MaxStatesSize];
    [NotCloned] private uint nextId;
    [NotCloned] private int spawningFor;
    [NotCloned] private bool makingProxy, asked;
    [NotCloned] private double nextSend, lastBatch = double.NegativeInfinity;

    public IPresenceLink? Link => link;
    public int Count => link == null ? 0 : link.IsAuthority ? byId.Count : proxies.Count;

    /// <summary>The thing of that id on this side; null for an id this side does not know.</summary>
    public SceneObject? Find(uint id)
    {
        if (link == null) return null;
        if (link.IsAuthority) return byId.TryGetValue(id, out var t) && !t.o.IsDestroyed ? t.o : null;
        return proxies.TryGetValue(id, out var p) && !p.gameObject.IsDestroyed ? p.gameObject : null;
    }

    /// <summary>The id of a thing on this side; 0 for one this side has not given or heard one for.</summary>
    public uint IdOf(SceneObject? o)
    {
        if (o == null || link == null) return 0;
        if (link.IsAuthority) return idOf.TryGetValue(o, out var id) ? id : 0;
        return o.GetComponent<EntityProxy>()?.id ?? 0;
    }

    /// <summary>The id of the vehicle the local player drives; 0 for none.</summary>
    public uint Driving() => editor is { in_car: true, current_car: { } car } ? IdOf(car.gameObject) : 0;

    /// <summary>The authority's answer to whether a player sits in that vehicle.</summary>
    public bool MayDrive(int player, uint vehicle) => drivers.TryGetValue(vehicle, out var p) && p == player;

    public override void Update()
    {
        var now = session?.Invoke();
        if (!ReferenceEquals(now, link)) Attach(now);
        if (link == null) return;
        if (!link.IsAuthority)
        {
            bool ready = link.Ready && (world_ready?.Invoke() ?? true);
            if (ready && !asked)
            {
                // The joining world may have come with things of its own; only the authority's count.
                asked = true;
                ClearProxies();
                link.Send(PresenceKind.WantEntities, ReadOnlySpan<byte>.Empty, reliable: true);
            }
            else if (!ready) asked = false;
            return;
        }
        double t = Time.unscaledTime;
        if (t < nextSend) return;
        nextSend = Math.Max(nextSend + SendInterval, t);
        SendStates(t);
    }

    private void Attach(IPresenceLink? next)
    {
        if (link != null)
        {
            link.Received -= OnReceived;
            link.PlayerLeft -= OnLeft;
        }
        if (watched != null)
        {
            watched.Spawned -= OnSpawned;
            watched.Gone -= OnGone;
            watched = null;
        }
        if (editor != null && ReferenceEquals(editor.requests, this)) editor.requests = null;
        // Leaving a session ends the things' second life as proxies: the world they belong to is gone with it.
        if (link != null && !link.IsAuthority) ClearProxies();
        byId.Clear();
        idOf.Clear();
        drivers.Clear();
        pending.Clear();
        asked = false;
        nextSend = 0;
        lastBatch = double.NegativeInfinity;
        link = next;
        if (link == null) return;
        link.Received += OnReceived;
        link.PlayerLeft += OnLeft;
        if (editor != null) editor.requests = this;
        if (objects != null)
        {
            watched = objects;
            objects.Spawned += OnSpawned;
            objects.Gone += OnGone;
        }
        if (link.IsAuthority)
            foreach (var marker in Engine.Scene.FindObjectsOfType<StandaloneObject>())
                Track(marker.gameObject, 0);
    }

    // ---- the authority ----

    private uint Track(SceneObject o, int owner)
    {
        if (idOf.TryGetValue(o, out var known)) return known;
        uint id = ++nextId;
        byId[id] = new Tracked(o, owner);
        idOf[o] = id;
        return id;
    }

    private void OnSpawned(SceneObject o)
    {
        if (link == null) return;
        if (!link.IsAuthority)
        {
            // Only the authority sets things down; one that came some other way (a world loaded
            // under the session) is not of this world.
            if (!makingProxy) Engine.Destroy(o);
            return;
        }
        uint id = Track(o, spawningFor);
        Span<byte> body = stackalloc byte[PresenceMessages.SpawnSize];
        int n = PresenceMessages.Write(body, SpawnOf(id, byId[id]));
        link.Send(PresenceKind.EntitySpawned, body[..n], reliable: true);
    }

    private void OnGone(SceneObject o)
    {
        if (link == null || !link.IsAuthority || !idOf.Remove(o, out var id)) return;
        byId.Remove(id);
        drivers.Remove(id);
        Span<byte> body = stackalloc byte[PresenceMessages.IdSize];
        link.Send(PresenceKind.EntityGone, body[..PresenceMessages.WriteId(body, id)], reliable: true);
    }

    private static EntitySpawn SpawnOf(uint id, Tracked t)
    {
        var transform = t.o.transform;
        int template = t.o.GetComponent<StandaloneObject>()?.block_index ?? 0;
        return new EntitySpawn(id, template, transform.position, transform.rotation, t.owner);
    }

    private void SendStates(double t)
    {
        states.Clear();
        foreach (var (id, tracked) in byId)
        {
            if (tracked.o.IsDestroyed) continue;
            // A driven vehicle goes with its driver's figure, on every side.
            var wander = tracked.o.GetComponent<Wander>();
            if (wander != null && wander.mounted) continue;
            var transform = tracked.o.transform;
            var p = transform.position;
            var r = transform.rotation;
            bool moved = (p - tracked.sentPosition).LengthSquared() > 1e-6f || MathF.Abs(Quaternion.Dot(r, tracked.sentRotation)) < 0.99999f;
            if (!moved && t - tracked.sentAt < KeepAlive) continue;
            if (!PresenceMessages.InWorld(p) || !float.IsFinite(r.LengthSquared()) || MathF.Abs(r.LengthSquared() - 1f) > 0.01f) continue;
            tracked.sentPosition = p;
            tracked.sentRotation = r;
            tracked.sentAt = t;
            states.Add(new EntityState(id, p, r, wander?.current_speed ?? 0f));
            if (states.Count == PresenceMessages.StatesPerBatch) Flush(t);
        }
        if (states.Count > 0 || t - lastBatch >= Beacon) Flush(t);
    }

    private void Flush(double t)
    {
        int n = PresenceMessages.WriteStates(buffer, t, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(states));
        link!.Send(PresenceKind.EntityStates, buffer.AsSpan(0, n), reliable: false);
        states.Clear();
        lastBatch = t;
    }

    private void OnLeft(int player)
    {
        if (link == null || !link.IsAuthority) return;
        // Their vehicle stays where they left it and roams again.
        List<uint>? freed = null;
        foreach (var (id, p) in drivers)
            if (p == player) (freed ??= new()).Add(id);
        if (freed == null) return;
        foreach (var id in freed)
        {
            drivers.Remove(id);
            if (Find(id) is { } car) Release(car);
        }
    }

    /// <summary>A player's request, checked before anything is done: the sender is a player of the session, and the thing is known and within reach.</summary>
    private void OnAuthorityRequest(int from, PresenceKind kind, ReadOnlySpan<byte> body)
    {
        if (from == link!.LocalId || link.NameOf(from) == null) return;
        switch (kind)
        {
            case PresenceKind.WantEntities:
                if (body.Length != 0) return;
                SendAll(from);
                break;
            case PresenceKind.Push:
            {
                if (!PresenceMessages.TryReadPush(body, out var id, out var point, out var direction)) return;
                if (Find(id) is not { } o || !Near(from, point, act_reach) || !Near(o.transform.position, point, 4f)) return;
                AddDelCubes.PushObject(o, point, Vector3.Normalize(direction), editor?.force ?? force);
                break;
            }
            case PresenceKind.Talk:
            {
                if (!PresenceMessages.TryReadId(body, out var id) || Find(id) is not { } o || !Near(from, o.transform.position, act_reach)) return;
                var saying = o.GetComponent<Talk>()?.SayRandom();
                if (saying == null) return;
                var bytes = PresenceMessages.TextBytes(saying);
                link.Send(PresenceKind.Said, bytes, reliable: true, to: from);
                break;
            }
            case PresenceKind.GetIn:
            {
                if (!PresenceMessages.TryReadId(body, out var id)) return;
                bool granted = Find(id) is { } car && car.GetComponent<Vehicle>() != null && Near(from, car.transform.position, act_reach)
                    && !drivers.ContainsKey(id) && car.GetComponent<Wander>()?.mounted != true && !DrivenHere(car);
                foreach (var (_, p) in drivers) if (p == from) granted = false; // one vehicle a player
                if (granted)
                {
                    drivers[id] = from;
                    Mount(Find(id)!);
                }
                Span<byte> answer = stackalloc byte[PresenceMessages.SeatSize];
                link.Send(PresenceKind.Seat, answer[..PresenceMessages.WriteSeat(answer, id, granted)], reliable: true, to: from);
                break;
            }
            case PresenceKind.GetOut:
            {
                if (!PresenceMessages.TryReadGetOut(body, out var id, out var position, out var rotation)) return;
                if (!drivers.TryGetValue(id, out var driver) || driver != from || Find(id) is not { } car) return;
                drivers.Remove(id);
                if (Near(from, position, GetOutReach)) car.transform.SetPositionAndRotation(position, rotation);
                Release(car);
                break;
            }
            case PresenceKind.Place:
            {
                if (!PresenceMessages.TryReadPlace(body, out var template, out var cell, out var yaw)) return;
                var floor = new Vector3(cell.X, cell.Y, cell.Z);
                if (!CanPlace(from, template, floor + new Vector3(0.5f))) return;
                bool npc = objects!.standalone_objects[template - 1].GetComponent<StandaloneObject>()?.npc == true;
                SpawnFor(from, template, npc ? floor : floor + new Vector3(0.5f, 0, 0.5f), Quaternion.Identity, true, yaw);
                break;
            }
            case PresenceKind.PutBack:
            {
                if (!PresenceMessages.TryReadPutBack(body, out var template, out var position, out var rotation)) return;
                if (!CanPlace(from, template, position)) return;
                SpawnFor(from, template, position, rotation, false, null);
                break;
            }
            case PresenceKind.Remove:
            {
                if (!PresenceMessages.TryReadId(body, out var id) || !byId.TryGetValue(id, out var t) || t.owner != from) return;
                if (DrivenHere(t.o) || drivers.ContainsKey(id)) return;
                Engine.DestroyImmediate(t.o); // its Gone tells everyone
                break;
            }
        }
    }

    /// <summary>
    /// Checks of a placement: a template the catalogue has, inside the world, within the player's
    /// reach, within the objects limit. A refusal says why, and tells the player that the thing
    /// it waits for is not coming.
    /// </summary>
    private bool CanPlace(int from, int template, Vector3 at)
    {
        string? refusal = null;
        if (objects == null || !objects.isStandalone(template)) refusal = "no such thing to place";
        else if (!PresenceMessages.InWorld(at) || !Near(from, at, place_reach)) refusal = "too far away to place";
        else if (objects.objects_num >= objects.objects_limit) refusal = "no more objects allowed";
        if (refusal == null) return true;
        link!.Send(PresenceKind.Refused, PresenceMessages.TextBytes(refusal), reliable: true, to: from);
        return false;
    }

    private void SpawnFor(int from, int template, Vector3 at, Quaternion rotation, bool adjust, float? yaw)
    {
        spawningFor = from;
        try
        {
            objects!.Spawn(template, at, rotation, adjust, yaw);
        }
        finally
        {
            spawningFor = 0;
        }
    }

    private void SendAll(int to)
    {
        Span<byte> body = stackalloc byte[PresenceMessages.SpawnSize];
        foreach (var (id, t) in byId)
        {
            if (t.o.IsDestroyed) continue;
            int n = PresenceMessages.Write(body, SpawnOf(id, t));
            link!.Send(PresenceKind.EntitySpawned, body[..n], reliable: true, to: to);
        }
    }

    private bool Near(int player, Vector3 point, float reach) =>
        presence != null && presence.TryLastPosition(player, out var at) && Vector3.Distance(at, point) <= reach;

    private static bool Near(Vector3 a, Vector3 b, float reach) => Vector3.Distance(a, b) <= reach;

    /// <summary>The authority's own player sits in it.</summary>
    private bool DrivenHere(SceneObject car) => editor is { in_car: true, current_car: { } c } && c.gameObject == car;

    /// <summary>A remote player sits in it: it stops roaming, and its driver's figure carries it.</summary>
    private static void Mount(SceneObject car)
    {
        var wander = car.GetComponent<Wander>();
        if (wander != null) wander.mounted = true;
        var mover = car.GetComponent<CharacterController>();
        if (mover != null) mover.enabled = false;
    }

    private static void Release(SceneObject car)
    {
        var wander = car.GetComponent<Wander>();
        if (wander != null) wander.mounted = false;
        var mover = car.GetComponent<CharacterController>();
        if (mover != null) mover.enabled = true;
    }

    // ---- the others ----

    private void OnReceived(int from, PresenceKind kind, ReadOnlySpan<byte> body)
    {
        if (link == null) return;
        if (link.IsAuthority)
        {
            OnAuthorityRequest(from, kind, body);
            return;
        }
        if (from != link.AuthorityId) return;
        switch (kind)
        {
            case PresenceKind.EntitySpawned:
                if (PresenceMessages.TryReadSpawn(body, out var spawn)) MakeProxy(spawn);
                break;
            case PresenceKind.EntityGone:
                if (PresenceMessages.TryReadId(body, out var gone) && proxies.Remove(gone, out var proxy)) Drop(proxy);
                break;
            case PresenceKind.EntityStates:
            {
                if (!PresenceMessages.TryReadStates(body, out var stamp, states)) return;
                double now = Time.unscaledTime;
                foreach (var s in states)
                    if (proxies.TryGetValue(s.id, out var p) && !p.gameObject.IsDestroyed) p.Hear(stamp, s, now);
                states.Clear();
                break;
            }
            case PresenceKind.Said:
            case PresenceKind.Refused:
                if (PresenceMessages.TryReadText(body, out var text)) show_message?.Invoke(text);
                if (kind == PresenceKind.Refused && pending.Count > 0) pending.Dequeue();
                break;
            case PresenceKind.Seat:
                if (PresenceMessages.TryReadSeat(body, out var seat, out var granted) && granted && editor != null
                    && Find(seat)?.GetComponent<Vehicle>() is { } car)
                    editor.EnterCar(car);
                break;
        }
    }

    private void MakeProxy(in EntitySpawn spawn)
    {
        if (objects == null || spawn.template > objects.standalone_objects.Count) return;
        var template = objects.standalone_objects[spawn.template - 1];
        if (proxies.Remove(spawn.id, out var old)) Drop(old);
        SceneObject o;
        makingProxy = true;
        try
        {
            o = Engine.Instantiate(template, spawn.position, spawn.rotation);
        }
        finally
        {
            makingProxy = false;
        }
        // Roaming turns it to a heading of its own as it wakes: the authority's rotation is the one.
        o.transform.SetPositionAndRotation(spawn.position, spawn.rotation);
        proxies[spawn.id] = EntityProxy.Make(o, spawn.id, spawn.owner);
        if (spawn.owner == link!.LocalId && pending.Count > 0 && editor != null) NoteOwn(pending.Dequeue(), spawn.template, o);
    }

    /// <summary>A thing this side asked for came: the step that placed it (or put it back) can take it away again.</summary>
    private void NoteOwn(EditStep? step, int template, SceneObject o)
    {
        if (step != null)
        {
            step.placed = o;
            return;
        }
        editor!.history.Begin();
        editor.history.NoteObject(template, o);
        editor.history.Commit();
    }

    private void Drop(EntityProxy proxy)
    {
        if (proxy.gameObject.IsDestroyed) return;
        if (editor is { in_car: true, current_car: { } car } && car.gameObject == proxy.gameObject) editor.GetOutCar();
        Engine.DestroyImmediate(proxy.gameObject);
    }

    private void ClearProxies()
    {
        foreach (var p in proxies.Values) Drop(p);
        proxies.Clear();
        pending.Clear();
        foreach (var marker in Engine.Scene.FindObjectsOfType<StandaloneObject>())
            if (marker.GetComponent<EntityProxy>() == null) Engine.DestroyImmediate(marker.gameObject);
    }

    // ---- the editor's requests: the authority acts itself (false), the others ask ----

    private bool Remote => link != null && !link.IsAuthority;

    public bool Push(SceneObject target, Vector3 point, Vector3 direction)
    {
        if (!Remote) return false;
        uint id = IdOf(target);
        if (id != 0)
        {
            Span<byte> body = stackalloc byte[PresenceMessages.PushSize];
            link!.Send(PresenceKind.Push, body[..PresenceMessages.WritePush(body, id, point, direction)], reliable: true);
        }
        return true;
    }

    public bool Talk(SceneObject target)
    {
        if (!Remote) return false;
        SendId(PresenceKind.Talk, IdOf(target));
        return true;
    }

    public bool GetIn(SceneObject vehicle)
    {
        if (link == null) return false;
        if (link.IsAuthority)
        {
            // Taken by another player: the authority's own player stays out.
            if (!drivers.ContainsKey(IdOf(vehicle))) return false;
            show_message?.Invoke("someone else drives it");
            return true;
        }
        SendId(PresenceKind.GetIn, IdOf(vehicle));
        return true;
    }

    public void GotOut(SceneObject vehicle)
    {
        if (!Remote) return;
        uint id = IdOf(vehicle);
        if (id == 0) return;
        // Back to a proxy: the authority moves it from now on.
        var mover = vehicle.GetComponent<CharacterController>();
        if (mover != null) mover.enabled = false;
        var t = vehicle.transform;
        Span<byte> body = stackalloc byte[PresenceMessages.GetOutSize];
        link!.Send(PresenceKind.GetOut, body[..PresenceMessages.WriteGetOut(body, id, t.position, t.rotation)], reliable: true);
    }

    public bool Place(int number, Int3 cell, float yaw)
    {
        if (!Remote) return false;
        Span<byte> body = stackalloc byte[PresenceMessages.PlaceSize];
        link!.Send(PresenceKind.Place, body[..PresenceMessages.WritePlace(body, number, cell, yaw)], reliable: true);
        pending.Enqueue(null);
        return true;
    }

    public bool Remove(SceneObject placed)
    {
        if (!Remote) return false;
        SendId(PresenceKind.Remove, IdOf(placed));
        return true;
    }

    public bool PutBack(EditStep step)
    {
        if (!Remote) return false;
        Span<byte> body = stackalloc byte[PresenceMessages.PutBackSize];
        link!.Send(PresenceKind.PutBack, body[..PresenceMessages.WritePutBack(body, step.objectNumber, step.objectPosition, step.objectRotation)], reliable: true);
        pending.Enqueue(step);
        return true;
    }

    private void SendId(PresenceKind kind, uint id)
    {
        if (id == 0 || link == null) return;
        Span<byte> body = stackalloc byte[PresenceMessages.IdSize];
        link.Send(kind, body[..PresenceMessages.WriteId(body, id)], reliable: true);
    }

    public override void OnDestroy() => Attach(null);
}
