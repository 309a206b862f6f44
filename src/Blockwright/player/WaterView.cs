using Blockwright.Core;
using Blockwright.Platform;

namespace Blockwright.Player;

/// <summary>
/// Sits on the camera and tells, once a frame, whether the eye is under the water surface; the
/// renderer reads <see cref="under_water"/> to tint the view and pull the fog in.
/// </summary>
public sealed class WaterView : Behaviour
{
    public bool under_water;
    private readonly WaterProbe water = new();

    public override void LateUpdate() =>
        under_water = GlobalVars.gamestate == GlobalVars.GAME_RUNNING && water.BelowSurface(transform.position);
}
