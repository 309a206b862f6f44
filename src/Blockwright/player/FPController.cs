using System.Numerics;
using Blockwright.Core;
using Blockwright.Platform;
using Blockwright.Platform.Physics;

namespace Blockwright.Player;

/// <summary>
/// First-person movement: turns the body and the camera from the look drag every frame and moves
/// the character mover every physics step — walking with ground contact, jumping and gravity, or
/// flying straight by the input. Does nothing while no world is running.
/// </summary>
public sealed class FPController : Behaviour, IControllerColliderHitHandler
{
    public bool m_IsWalking = true;
    public float m_WalkSpeed = 5f;
    public float m_RunSpeed = 10f;
    public float m_JumpSpeed = 10f;
    public float m_StickToGroundForce = 10f;
    public float m_GravityMultiplier = 2f;
    public Camera? m_Camera;
    public bool m_Jump;
    public Vector3 m_Input;
    public Vector3 m_MoveDir;
    public CharacterController? m_CharacterController;
    public CollisionFlags m_CollisionFlags;
    public bool m_PreviouslyGrounded;
    public bool m_Jumping;

    public float XSensitivity = 2f;
    public float YSensitivity = 2f;
    public bool clampVerticalRotation = true;
    public float MinimumX = -90f;
    public float MaximumX = 90f;
    public bool smooth;
    public float smoothTime = 5f;
    public Quaternion m_CharacterTargetRot = Quaternion.Identity;
    public Quaternion m_CameraTargetRot = Quaternion.Identity;
    public Vector3 v_shifty;
    public bool fly_mode;
    /// <summary>Degrees of turn per pixel of captured mouse movement; the desktop's mouse look sets it.</summary>
    public float mouse_sensitivity = MouseLook.DefaultSensitivity;
    /// <summary>Moving the captured mouse forward looks down instead of up (a setting).</summary>
    public bool invert_mouse_y;

    private static bool Running => GlobalVars.gamestate == GlobalVars.GAME_RUNNING;
    private readonly WaterProbe water = new();

    public override void Start()
    {
        fly_mode = false;
        m_CharacterController = GetComponent<CharacterController>();
        m_Camera = Engine.Scene.MainCamera;
        m_CharacterTargetRot = transform.localRotation;
        if (m_Camera != null) m_CameraTargetRot = m_Camera.transform.localRotation;
        v_shifty = new Vector3(0, GameCore.instance != null ? GameCore.instance.chunk_y_size : 100, 0);
    }

    public override void Update()
    {
        if (!Running) return;
        if (transform.position.Y < -10f) transform.position += v_shifty;
        if (m_Camera != null) LookRotation(transform, m_Camera.transform);
        if (fly_mode || m_CharacterController == null) return;

        bool grounded = m_CharacterController.isGrounded;
        if (!m_PreviouslyGrounded && grounded)
        {
            m_MoveDir.Y = 0;
            m_Jumping = false;
        }
        if (!grounded && !m_Jumping && m_PreviouslyGrounded) m_MoveDir.Y = 0;
        m_PreviouslyGrounded = grounded;
    }

    public override void FixedUpdate()
    {
        if (!Running || m_CharacterController == null) return;
        float step = Time.fixedDeltaTime;
        if (fly_mode)
        {
            GetInput(out float flySpeed);
            flySpeed *= MyInput.flight_factor;
            m_MoveDir = (transform.forward * m_Input.Z + transform.right * m_Input.X + transform.up * m_Input.Y) * flySpeed;
            m_CollisionFlags = m_CharacterController.Move(m_MoveDir * step);
            return;
        }

        if (Swim(step)) return;

        if (!m_Jump) m_Jump = MyInput.jump;
        GetInput(out float speed);
        var desired = transform.forward * m_Input.Z + transform.right * m_Input.X;

        // Walk along the slope under the feet, at full speed for any non-zero input.
        Vector3 n = Vector3.Zero;
        if (Engine.Physics.SphereCast(transform.position, m_CharacterController.radius, -Vector3.UnitY, out var hit,
                m_CharacterController.height / 2f, PhysicsWorld.AllLayers, queryTriggers: false))
            n = hit.normal;
        float nn = Vector3.Dot(n, n);
        if (nn >= float.Epsilon) desired -= n * (Vector3.Dot(desired, n) / nn);
        float len = desired.Length();
        desired = len > 0.00001f ? desired / len : Vector3.Zero;

        m_MoveDir.X = desired.X * speed;
        m_MoveDir.Z = desired.Z * speed;
        if (m_CharacterController.isGrounded)
        {
            m_MoveDir.Y = -m_StickToGroundForce;
            if (m_Jump)
            {
                m_MoveDir.Y = m_JumpSpeed;
                m_Jump = false;
                m_Jumping = true;
            }
        }
        else
        {
            m_MoveDir += Engine.Physics.gravity * m_GravityMultiplier * step;
            m_Jump = false; // a jump asked for in the air is dropped
        }
        m_CollisionFlags = m_CharacterController.Move(m_MoveDir * step);
    }

    /// <summary>
    /// A step in water, when the body's middle is in it, or when its feet are at the surface and
    /// it presses against a bank with swim-up and forward held, which climbs out onto a bank one
    /// block above the water. False, and nothing done, anywhere else: there walking goes on as ever.
    /// </summary>
    private bool Swim(float step)
    {
        var mover = m_CharacterController!;
        var centre = transform.position;
        float feet = centre.Y - mover.height / 2f;
        bool up = MyInput.jump || MyInput.my_steering_up_down > 0f;
        bool climb = up && MyInput.my_steering_v > 0f && (m_CollisionFlags & CollisionFlags.Sides) != 0
            && (water.InWater(centre with { Y = feet + 0.1f }) || water.InWater(centre with { Y = feet - 0.9f }));
        if (!climb && !water.InWater(centre)) return false;

        GetInput(out float speed);
        speed *= Swimming.SpeedFactor;
        var desired = transform.forward * m_Input.Z + transform.right * m_Input.X;
        float len = desired.Length();
        desired = len > 0.00001f ? desired / len : Vector3.Zero;
        m_MoveDir.X = desired.X * speed;
        m_MoveDir.Z = desired.Z * speed;
        m_MoveDir.Y = climb ? Swimming.RiseSpeed : Swimming.Vertical(m_MoveDir.Y, up, step);
        // Water takes the jump: swim-up replaces it, and a jump asked for in water is dropped.
        m_Jump = false;
        m_Jumping = false;
        m_CollisionFlags = mover.Move(m_MoveDir * step);
        return true;
    }

    private void GetInput(out float speed)
    {
        // The run toggle (or the run key) picks the running speed over the configured walking one.
        speed = m_IsWalking && !MyInput.run ? m_WalkSpeed : m_RunSpeed;
        m_Input = new Vector3(MyInput.my_steering_h, MyInput.my_steering_up_down, MyInput.my_steering_v);
        if (m_Input.LengthSquared() > 1f) m_Input = Vector3.Normalize(m_Input);
    }

    /// <summary>Turns the body (yaw) and the camera (pitch) toward the look targets.</summary>
    public void LookRotation(Transform character, Transform camera)
    {
        var area = TouchArea.instance;
        bool mouse = Input.cursorLocked;
        if (area == null && !mouse) return;
        float yRot = area != null ? area.delta_pos.X * XSensitivity : 0f;
        float xRot = area != null ? area.delta_pos.Y * YSensitivity : 0f;
        // A captured mouse turns by its own movement, once per pixel, beside the touch drag.
        if (mouse)
        {
            yRot += Input.mouseDelta.X * mouse_sensitivity;
            xRot += Input.mouseDelta.Y * mouse_sensitivity * (invert_mouse_y ? -1f : 1f);
        }
        m_CharacterTargetRot *= Euler.FromEuler(0, yRot, 0);
        m_CameraTargetRot *= Euler.FromEuler(-xRot, 0, 0);
        if (clampVerticalRotation) m_CameraTargetRot = ClampRotationAroundXAxis(m_CameraTargetRot);

        if (smooth)
        {
            float t = Math.Clamp(smoothTime * Time.deltaTime, 0f, 1f);
            character.localRotation = Quaternion.Slerp(character.localRotation, Quaternion.Normalize(m_CharacterTargetRot), t);
            camera.localRotation = Quaternion.Slerp(camera.localRotation, Quaternion.Normalize(m_CameraTargetRot), t);
        }
        else
        {
            character.localRotation = Quaternion.Normalize(m_CharacterTargetRot);
            camera.localRotation = Quaternion.Normalize(m_CameraTargetRot);
        }
    }

    /// <summary>Limits the pitch of q; the result keeps w = 1 and is not normalised.</summary>
    private Quaternion ClampRotationAroundXAxis(Quaternion q)
    {
        q.X /= q.W;
        q.Y /= q.W;
        q.Z /= q.W;
        q.W = 1f;
        float angle = 114.59156f * MathF.Atan(q.X);
        angle = Math.Clamp(angle, MinimumX, MaximumX);
        q.X = MathF.Tan(0.0087266f * angle);
        return q;
    }

    /// <summary>Pushes movable bodies that the capsule runs into.</summary>
    public void OnControllerColliderHit(ControllerColliderHit hit)
    {
        var body = hit.rigidbody;
        // The flags are those of the previous move: a ground-only move pushes nothing.
        if (m_CollisionFlags == CollisionFlags.Below) return;
        if (body == null || body.isKinematic || m_CharacterController == null) return;
        body.AddForceAtPosition(m_CharacterController.velocity * 0.1f, hit.point, ForceMode.Impulse);
    }
}
