using Blockwright.Core;
using Blockwright.Platform;

namespace Blockwright.Player;

/// <summary>
/// Gathers the steering buttons and a few keys into the static steering values the controller
/// reads every physics step; switches walking and flying, and mirrors the steering pad for
/// players who want it on the other side (remembered across launches).
/// </summary>
public sealed class MyInput : Behaviour
{
    public static MyInput? instance => Singleton<MyInput>.Current;
    public static float my_steering_v;
    public static float my_steering_h;
    public static float my_steering_up_down;
    public static bool jump;
    /// <summary>The run toggle is on or the run key held: the controller moves at its running speed.</summary>
    public static bool run;
    /// <summary>How many times the chosen speed flight goes at; 1 where no controls publish one.</summary>
    public static float flight_factor = 1f;

    public SteeringButton? b_left, b_right, b_forward, b_backward, b_jump, b_up, b_down;
    public SteeringButtonToggle? b_run;
    public bool fly_mode;
    /// <summary>Flight covers ground faster than a walk: this many times the walking or running speed.</summary>
    public float flight_speed_factor = 1f;
    public int side_modifier = 1;
    public SceneObject? switch_steering_button;

    public override void Awake() => Singleton<MyInput>.Claim(this);

    public override void OnDestroy() => Singleton<MyInput>.Release(this);

    /// <summary>No steering held, as at a fresh launch.</summary>
    public static void ResetSteering()
    {
        my_steering_h = my_steering_v = my_steering_up_down = 0;
        jump = false;
        run = false;
        flight_factor = 1f;
    }

    public override void Start()
    {
        my_steering_h = 0;
        my_steering_v = 0;
        ShowVerticalButtons(fly_mode);
        if (Prefs.HasKey("side_steering"))
        {
            side_modifier = Prefs.GetInt("side_steering");
            if (side_modifier == -1)
            {
                SwitchSteeringSides();
                switch_steering_button?.GetComponent<SteeringButtonToggleText>()?.Swap();
            }
        }
        else side_modifier = 1;
    }

    public override void Update()
    {
        my_steering_h = 0;
        my_steering_v = 0;
        my_steering_up_down = 0;
        if (Pressed(b_right)) my_steering_h = 1;
        if (Pressed(b_left)) my_steering_h = -1;
        if (Pressed(b_backward)) my_steering_v = -1;
        if (Pressed(b_forward)) my_steering_v = 1;
        if (Pressed(b_up)) my_steering_up_down = 1;
        if (Pressed(b_down)) my_steering_up_down = -1;
        jump = Pressed(b_jump);

        if (Input.GetKey(Key.Space)) jump = true;
        if (Input.GetKey(Key.W)) my_steering_v = 1;
        // Ctrl+S saves: the S of the shortcut must not walk the player back while the world is written.
        bool control = Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl);
        if (Input.GetKey(Key.S) && !control) my_steering_v = -1;
        if (Input.GetKey(Key.D)) my_steering_h = 1;
        if (Input.GetKey(Key.A)) my_steering_h = -1;
        if (Input.GetKey(Key.R)) my_steering_up_down = 1;
        if (Input.GetKey(Key.F)) my_steering_up_down = -1;
        // Flying as desktop players expect it: Space rises, Left Shift or C sinks (sinking wins, as on the pad).
        if (fly_mode)
        {
            if (Input.GetKey(Key.Space)) my_steering_up_down = 1;
            if (Input.GetKey(Key.LeftShift) || Input.GetKey(Key.C)) my_steering_up_down = -1;
        }
        my_steering_h *= side_modifier;

        // Left Control runs in both modes; Left Shift only while walking, since flying it sinks.
        run = (b_run != null && b_run.is_pressed) || Input.GetKey(Key.LeftControl) || (!fly_mode && Input.GetKey(Key.LeftShift));
        flight_factor = flight_speed_factor;
    }

    public override void OnApplicationQuit()
    {
        Prefs.SetInt("side_steering", side_modifier);
        Prefs.Save();
    }

    /// <summary>Switches between walking and flying.</summary>
    public void ToogleFlyMode()
    {
        fly_mode = !fly_mode;
        ShowVerticalButtons(fly_mode);
        var controller = Engine.Scene.FindObjectOfType<FPController>();
        if (controller != null) controller.fly_mode = fly_mode;
    }

    /// <summary>Mirrors the steering pad, so its buttons swap sides of the screen.</summary>
    public void SwitchSteeringSides()
    {
        var pad = b_left?.transform.Parent;
        if (pad == null) return;
        if (pad.localScale.X == 1f)
        {
            pad.localScale = new System.Numerics.Vector3(-1, 1, 1);
            side_modifier = -1;
        }
        else
        {
            pad.localScale = System.Numerics.Vector3.One;
            side_modifier = 1;
        }
    }

    private void ShowVerticalButtons(bool flying)
    {
        b_jump?.gameObject.SetActive(!flying);
        b_up?.gameObject.SetActive(flying);
        b_down?.gameObject.SetActive(flying);
    }

    private static bool Pressed(SteeringButton? b) => b != null && b.is_pressed;
}
