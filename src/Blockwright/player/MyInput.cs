using Blockwright.Platform;

namespace Blockwright.Player;

/// <summary>Gathers the steering buttons and keys into the steering values the controller reads.</summary>
public sealed class MyInput : Behaviour
{
    public static MyInput? instance;
    public static float my_steering_v;
    public static float my_steering_h;
    public static float my_steering_up_down;
    public static bool jump;
}
