namespace Blockwright.Platform.UI;

/// <summary>
/// A visible UI widget. Its rectangle comes from the object's rect transform; graphics with
/// <see cref="raycastTarget"/> catch pointers (even when fully transparent), the others let them
/// through to whatever lies below.
/// </summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;
    public bool raycastTarget = true;

    // A multiplier a button puts on its graphic while pressed or disabled; never the game's colour.
    internal Color tint = Color.White;

    /// <summary>Fills the command's kind-specific fields; the rectangle and base colour are already set.</summary>
    internal abstract bool Fill(ref UiDrawCommand cmd, in UiSpace space);

    internal static void SetUv(ref UiDrawCommand cmd, float u0, float v0, float u1, float v1)
    {
        if (cmd.mirrorX) (u0, u1) = (u1, u0);
        if (cmd.mirrorY) (v0, v1) = (v1, v0);
        cmd.u0 = u0;
        cmd.v0 = v0;
        cmd.u1 = u1;
        cmd.v1 = v1;
    }
}
