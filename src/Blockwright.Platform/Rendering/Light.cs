// The sun of the scene: a directional light with a colour and a shadow mode.
namespace Blockwright.Platform;

/// <summary>A directional light: the sun. Its forward axis is the direction the light travels.</summary>
public sealed class Light : Component
{
    public Color color = Color.White;
    public float intensity = 1f;
    public LightShadows shadows = LightShadows.None;
}
