using Blockwright.Platform;

namespace Blockwright.UI;

/// <summary>Removes a development-only control from the player's build.</summary>
public sealed class HideSaveEdit : Behaviour
{
    public override void Start()
    {
        if (!Engine.IsEditor) Engine.Destroy(gameObject);
    }
}
