using Blockwright.Platform;

namespace Blockwright.Entities;

/// <summary>Marks a placed thing, character or vehicle, and names its template by number.</summary>
public sealed class StandaloneObject : Behaviour
{
    /// <summary>The template number: 1 + the template's place in the object catalogue.</summary>
    public int block_index;
    /// <summary>Character-like: placed by hand it stands upright with no turn.</summary>
    public bool npc;
    /// <summary>The picture the inventory shows for this template.</summary>
    public Texture? img;
    /// <summary>The manager whose limit this spawned object counts against; null on templates.</summary>
    [NotCloned] internal ObjectManager? countedBy;

    public override void OnDestroy()
    {
        countedBy?.Released(gameObject);
        countedBy = null;
    }
}
