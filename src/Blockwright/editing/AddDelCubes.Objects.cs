using System.Numerics;
using Blockwright.Entities;
using Blockwright.Platform;
using Blockwright.Platform.Physics;
using Blockwright.Player;

namespace Blockwright.Editing;

/// <summary>
/// The actions on things in the world: every frame the push, talk and vehicle buttons follow what
/// the crosshair aims at; the buttons push a thing, let a character speak, and seat the player in a
/// vehicle and let them out again. Placing things and characters at the aimed cell lives here too.
/// </summary>
public partial class AddDelCubes
{
    /// <summary>The vehicle entered last; kept after leaving it.</summary>
    public Vehicle? current_car;
    /// <summary>In a shared world: where the actions on things go first. Null alone, where the editor acts itself.</summary>
    [NotCloned] public IObjectRequests? requests;

    /// <summary>Where the player's capsule sits while driving: lowered, so the player rides high in the seat.</summary>
    public static readonly Vector3 DrivingCapsuleCentre = new(0, -0.78f, 0);

    /// <summary>Aims through the crosshair, whatever builder mode says: things are acted on where the player looks.</summary>
    public bool AimCrosshair(out RaycastHit hit) => AimRay.Cast(Engine, false, img_crosshair, ray_length, out hit);

    public override void Update()
    {
        if (Time.frameCount != jobFrame)
        {
            jobFrame = Time.frameCount;
            StepJob();
        }
        // A vehicle that is gone from under the driver (the world was erased) sets the driver down.
        if (in_car && (current_car == null || current_car.gameObject.IsDestroyed)) GetOutCar();
        bool pushable = false, talker = false, vehicle = false;
        if (AimCrosshair(out var hit))
        {
            var o = hit.gameObject!;
            pushable = Pushable(o);
            talker = o.GetComponent<Talk>() != null;
            vehicle = o.GetComponent<Vehicle>() != null;
        }
        Show(btn_push, pushable && !talker);
        Show(btn_talk, talker);
        Show(btn_get_in_car, vehicle && !in_car);
        Show(btn_get_out_car, in_car);
    }

    /// <summary>
    /// Every placed thing with a body can be pushed: a loose one slides, one that walks on its own
    /// mover (an animal, a vehicle) is shoved along instead.
    /// </summary>
    private static bool Pushable(SceneObject o) =>
        o.GetComponent<StandaloneObject>() != null && o.GetComponent<Rigidbody>() != null;

    private static void Show(SceneObject? button, bool shown)
    {
        if (button != null && button.activeSelf != shown) button.SetActive(shown);
    }

    /// <summary>Pushes the aimed thing along the view, at the point aimed at, during the next physics step; shoves an animal.</summary>
    public void AddForce()
    {
        if (!AimCrosshair(out var hit)) return;
        var o = hit.gameObject!;
        var body = o.GetComponent<Rigidbody>();
        if (o.GetComponent<StandaloneObject>() == null || body == null) return;
        var camera = Engine.Scene.MainCamera;
        if (camera == null) return;
        var direction = Vector3.Normalize(camera.transform.forward);
        if (requests != null && requests.Push(o, hit.point, direction)) return;
        PushObject(o, hit.point, direction, force);
    }

    /// <summary>
    /// Pushes a thing along a direction at a point of it: a loose one by a force of that strength in
    /// the next physics step, one on its own mover (an animal, a vehicle) shoved along instead.
    /// </summary>
    public static void PushObject(SceneObject o, Vector3 point, Vector3 direction, float force)
    {
        var body = o.GetComponent<Rigidbody>();
        if (body == null) return;
        // A body on a character mover is never simulated, so a force would do nothing to it.
        var shove = o.GetComponent<Shove>();
        if (shove != null && o.GetComponent<CharacterController>() != null)
        {
            shove.Push(direction);
            return;
        }
        body.AddForceAtPosition(Vector3.Normalize(direction) * force, point, ForceMode.Force);
    }

    /// <summary>Shows a saying of the aimed character; nothing for one with nothing to say.</summary>
    public void Talk()
    {
        if (!AimCrosshair(out var hit)) return;
        var talk = hit.gameObject!.GetComponent<Talk>();
        if (talk == null) return;
        if (requests != null && requests.Talk(talk.gameObject)) return;
        var saying = talk.SayRandom();
        if (saying != null) Core?.ShowMessage(saying);
    }

    /// <summary>Seats the player in the aimed vehicle, which stops roaming and moves with the player from now on.</summary>
    public void GetInCar()
    {
        if (!AimCrosshair(out var hit)) return;
        var car = hit.gameObject!.GetComponent<Vehicle>();
        if (car == null || in_car) return;
        if (requests != null && requests.GetIn(car.gameObject)) return;
        EnterCar(car);
    }

    /// <summary>Seats the player in that vehicle (the aimed one, or the one a shared world's authority gave the seat of).</summary>
    public void EnterCar(Vehicle car)
    {
        if (in_car || car.gameObject.IsDestroyed) return;
        current_car = car;
        var wander = car.GetComponent<Wander>();
        if (wander != null) wander.mounted = true;
        car.GetInCar();
        in_car = true;
        var mover = car.GetComponent<CharacterController>();
        if (mover != null) mover.enabled = false;
        var capsule = Core?.player?.GetComponent<CharacterController>();
        if (capsule != null) capsule.center = DrivingCapsuleCentre;
    }

    /// <summary>
    /// Leaves the vehicle where it stands; the player steps down beside it onto free ground and hops,
    /// and the vehicle roams again.
    /// </summary>
    public void GetOutCar()
    {
        if (!in_car) return;
        in_car = false;
        var player = Core?.player;
        var car = current_car != null && !current_car.gameObject.IsDestroyed ? current_car : null;
        if (car != null)
        {
            car.transform.SetParent(null, true);
            var wander = car.GetComponent<Wander>();
            if (wander != null) wander.mounted = false;
            var mover = car.GetComponent<CharacterController>();
            if (mover != null) mover.enabled = true;
        }
        var controller = player?.GetComponent<FPController>();
        if (controller != null) controller.m_Jump = true;
        var capsule = player?.GetComponent<CharacterController>();
        if (capsule != null) capsule.center = Vector3.Zero;
        if (car != null && player != null && capsule != null) StepOutBeside(car.gameObject, player, capsule);
        if (car != null) requests?.GotOut(car.gameObject);
    }

    /// <summary>
    /// Sets the player down beside the vehicle: standing up where they sat would put them on its body,
    /// and it would drive off from under them. With every side blocked they stay where they sat.
    /// </summary>
    private void StepOutBeside(SceneObject car, SceneObject player, CharacterController capsule)
    {
        // The player's own capsule still sits in the seat and must not block the spots it looks at.
        capsule.enabled = false;
        var foot = VehicleExit.FindSpot(Engine.Physics, car, capsule.radius, capsule.height);
        capsule.enabled = true;
        if (foot.HasValue) player.transform.position = VehicleExit.Standing(foot.Value, capsule.height);
    }

    /// <summary>Places template number at the aimed cell, on the middle of its floor (things).</summary>
    public void AddItem(int number)
    {
        if (AimCrosshair(out var hit)) PlaceItemAt(hit, number, npc: false);
    }

    /// <summary>Places template number at the aimed cell's lower corner (characters).</summary>
    public void AddItemNPC(int number)
    {
        if (AimCrosshair(out var hit)) PlaceItemAt(hit, number, npc: true);
    }

    /// <summary>
    /// What <see cref="AddItem"/> and <see cref="AddItemNPC"/> do once the aim hit a surface, any
    /// surface: the cell in front of it, unless that lies where the player stands.
    /// </summary>
    public void PlaceItemAt(in RaycastHit hit, int number, bool npc)
    {
        var p = hit.point + hit.normal / 2f;
        var cell = new Vector3(MathF.Floor(p.X), MathF.Floor(p.Y), MathF.Floor(p.Z));
        var player = Core?.player;
        if (player != null && Vector3.Distance(cell + new Vector3(0.5f), player.transform.position) < add_distance) return;
        var target = new Int3((int)cell.X, (int)cell.Y, (int)cell.Z);
        if (requests != null && requests.Place(number, target, player?.transform.eulerAngles.Y ?? 0f)) return;
        var objects = ObjectManager.instance;
        if (objects == null) return;
        var at = npc ? cell : cell + new Vector3(0.5f, 0, 0.5f);
        var placed = objects.Spawn(number, at, Quaternion.Identity, true);
        if (placed == null) return;
        history.Begin();
        history.NoteObject(number, placed);
        history.Commit();
    }
}
