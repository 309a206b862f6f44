using System.Numerics;
using Blockwright.Entities;
using Blockwright.Platform;
using Blockwright.Platform.UI;

namespace Blockwright.Net;

/// <summary>
/// Another player as this side draws them: a character model where their poses say they were a
/// moment ago, walking with swinging limbs as fast as it moves, turned as they look, with their
/// name on screen above the head. Driving, the model sits in the seat and carries the vehicle along,
/// so the vehicle stays under the driver instead of trailing after its own, later news.
/// </summary>
public sealed class RemoteAvatar : Behaviour
{
    /// <summary>The player's id in the session.</summary>
    public int player;
    /// <summary>Their name, shown above the model.</summary>
    public Text? label;
    /// <summary>Height of the name above the feet.</summary>
    public float label_height = 2.35f;
    /// <summary>Farther than this the name is not shown (the model still is).</summary>
    public float label_range = 64f;
    /// <summary>Finds a thing of the world by its id (the vehicle a player drives); null when there is none.</summary>
    public Func<uint, SceneObject?>? vehicles;

    /// <summary>What a sent position is above the feet: the middle of the player's capsule.</summary>
    public const float FeetBelow = 0.9f;
    /// <summary>Seated, the hips are on the seat point: the feet below it by the model's hip height.</summary>
    public const float SeatedFeetBelow = 0.8f;

    [NotCloned] public readonly SnapshotBuffer buffer = new();
    /// <summary>The vehicle of the newest pose: 0 for none.</summary>
    [NotCloned] public uint vehicle;
    [NotCloned] private Animator? animator;
    [NotCloned] private Vector3 lastFeet;
    [NotCloned] private bool drawn;
    [NotCloned] private float speed;

    public override void Awake() => animator = GetComponent<Animator>();

    /// <summary>Takes one of the player's poses, heard at this side's time now.</summary>
    public void Hear(in PlayerPoseMessage m, double now)
    {
        var pose = new Pose(m.position, Euler.FromEuler(0, m.yaw, 0));
        if (buffer.Push(m.stamp, pose, now)) vehicle = m.vehicle;
    }

    public override void LateUpdate()
    {
        if (!buffer.TrySample(Time.unscaledTime, out var pose))
        {
            ShowLabel(false);
            return;
        }
        var car = vehicle != 0 ? vehicles?.Invoke(vehicle) : null;
        var feet = pose.position - new Vector3(0, car != null ? SeatedFeetBelow : FeetBelow, 0);
        transform.SetPositionAndRotation(feet, pose.rotation);
        if (car != null) Carry(car, pose);

        // The legs swing at the speed it moves across the ground, eased so that jitter does not twitch them.
        float dt = Time.unscaledDeltaTime;
        if (drawn && dt > 0)
        {
            var step = feet - lastFeet;
            step.Y = 0;
            float now = car != null ? 0f : step.Length() / dt;
            speed += (now - speed) * MathF.Min(1f, dt * 10f);
        }
        lastFeet = feet;
        drawn = true;
        animator?.SetFloat("speed", speed);
        PlaceLabel(feet);
    }

    /// <summary>Puts the vehicle where it is when its seat is where the driver sits.</summary>
    private static void Carry(SceneObject car, in Pose driver)
    {
        car.GetComponent<EntityProxy>()?.Carried();
        var seat = car.GetComponent<Vehicle>()?.drive_position?.transform.localPosition ?? Vector3.Zero;
        car.transform.SetPositionAndRotation(driver.position - Vector3.Transform(seat, driver.rotation), driver.rotation);
    }

    private void PlaceLabel(Vector3 feet)
    {
        if (label == null) return;
        var camera = Engine.Scene.MainCamera;
        var top = feet + new Vector3(0, label_height, 0);
        var screen = camera?.WorldToScreenPoint(top) ?? new Vector3(0, 0, -1);
        bool visible = screen.Z > 0 && camera != null && Vector3.Distance(camera.transform.position, top) <= label_range;
        ShowLabel(visible);
        if (visible) label.GetRectTransform().position = new Vector2(screen.X, screen.Y);
    }

    private void ShowLabel(bool shown)
    {
        if (label != null && label.gameObject.activeSelf != shown) label.gameObject.SetActive(shown);
    }

    public override void OnDestroy()
    {
        if (label != null && !label.gameObject.IsDestroyed) Engine.Destroy(label.gameObject);
    }
}
