namespace Blockwright.Platform.UI;

/// <summary>A graphic found under a screen point.</summary>
public struct RaycastResult
{
    public Graphic? graphic;
    public readonly SceneObject? gameObject => graphic?.gameObject;
    public readonly bool isValid => graphic != null;

    public RaycastResult(Graphic? graphic) => this.graphic = graphic;
}
