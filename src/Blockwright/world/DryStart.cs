using Blockwright.Core;
using Blockwright.Platform;

namespace Blockwright.World;

/// <summary>
/// Chooses a new world's seed so the player, set down above the origin, lands on dry ground: seeds
/// whose origin column lies at or below the water level are drawn again (see <see cref="TerrainGenerator.DrySeed"/>).
/// </summary>
public sealed class DryStart : Behaviour, ISeedChooser
{
    public int ChooseSeed(Func<int> draw)
    {
        var core = GetComponent<GameCore>() ?? GameCore.instance;
        return core == null ? draw() : TerrainGenerator.DrySeed(Chunk.SettingsFor(core, 0, 0, 1, 1), draw);
    }
}
