// Lets the debug scene's camera be steered with the keyboard (W/S/A/D, Q/E up/down, arrows to look).
using System.Numerics;
using Blockwright.Platform;

namespace Blockwright.Desktop;

/// <summary>A free-flying camera for looking around the debug scene.</summary>
public sealed class DebugOrbit : Behaviour
{
    private float yaw, pitch = 28f;

    public override void Update()
    {
        var input = Engine.Input;
        float dt = Engine.Time.deltaTime;
        if (input.GetKey(Key.LeftArrow)) yaw -= 60f * dt;
        if (input.GetKey(Key.RightArrow)) yaw += 60f * dt;
        if (input.GetKey(Key.UpArrow)) pitch -= 45f * dt;
        if (input.GetKey(Key.DownArrow)) pitch += 45f * dt;
        pitch = Math.Clamp(pitch, -85f, 85f);
        transform.rotation = Euler.FromEuler(pitch, yaw, 0f);

        var move = Vector3.Zero;
        if (input.GetKey(Key.W)) move += transform.forward;
        if (input.GetKey(Key.S)) move -= transform.forward;
        if (input.GetKey(Key.D)) move += transform.right;
        if (input.GetKey(Key.A)) move -= transform.right;
        if (input.GetKey(Key.E)) move += Vector3.UnitY;
        if (input.GetKey(Key.Q)) move -= Vector3.UnitY;
        transform.position += move * 8f * dt;
    }
}
