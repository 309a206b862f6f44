// An animation controller reduced to what box models need: named float parameters that the
// moving parts of a model read every frame.
namespace Blockwright.Platform;

/// <summary>
/// Holds named float parameters for the model it sits on. Behaviours set them (a walker its
/// speed); the <see cref="PartMotion"/>s on the model's parts read them each frame. Parameters
/// are kept in a short list looked up by name or, for the parts, by a slot found once.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>Parameter names, in the order their slots were handed out.</summary>
    public List<string> parameterNames = new();
    public List<float> parameterValues = new();

    /// <summary>Sets a parameter, creating it on first use.</summary>
    public void SetFloat(string name, float value) => parameterValues[Slot(name)] = value;

    /// <summary>A parameter's value; 0 for one never set.</summary>
    public float GetFloat(string name)
    {
        int i = parameterNames.IndexOf(name);
        return i < 0 ? 0f : parameterValues[i];
    }

    /// <summary>The slot of a parameter, created at 0 when it is new; stays valid for the animator's life.</summary>
    public int Slot(string name)
    {
        int i = parameterNames.IndexOf(name);
        if (i >= 0) return i;
        parameterNames.Add(name);
        parameterValues.Add(0f);
        return parameterNames.Count - 1;
    }

    public float GetFloat(int slot) => parameterValues[slot];
}
