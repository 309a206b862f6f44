using System.Collections;
using System.Reflection;

namespace Blockwright.Platform;

/// <summary>
/// A game behaviour: a component with timed routines and delayed calls, and short-hands for the
/// engine services the game uses every frame.
/// </summary>
public abstract class Behaviour : Component
{
    public Time Time => Engine.Time;
    public Input Input => Engine.Input;
    public HostLog Log => Engine.Log;
    public PreferenceStore Prefs => Engine.Prefs;

    /// <summary>Starts a routine; it first runs at once, up to its first wait.</summary>
    public Routine StartCoroutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    public void StopAllCoroutines() => Engine.Routines.StopAll(this);

    /// <summary>Calls an operation after a delay in scaled seconds.</summary>
    public void Invoke(Action call, float delaySeconds) => Engine.Routines.Start(this, DelayedCall(call, delaySeconds));

    /// <summary>Calls a parameterless method of this behaviour, by name, after a delay in scaled seconds.</summary>
    public void Invoke(string methodName, float delaySeconds)
    {
        var method = GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (method == null)
        {
            Log.Write($"no method {methodName} to invoke");
            return;
        }
        Invoke(() => method.Invoke(this, null), delaySeconds);
    }

    private static IEnumerator DelayedCall(Action call, float delay)
    {
        yield return new WaitForSeconds(delay);
        call();
    }
}
