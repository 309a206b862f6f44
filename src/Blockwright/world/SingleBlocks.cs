using Blockwright.Core;
using Blockwright.Platform;

namespace Blockwright.World;

/// <summary>Registry of the shape meshes of shaped blocks, in shape order: chair, table, fence, books.</summary>
public class SingleBlocks : Behaviour
{
    public static SingleBlocks? instance => Singleton<SingleBlocks>.Current;

    public List<Mesh> meshes = new();

    public override void Awake() => Singleton<SingleBlocks>.Claim(this);

    public override void OnDestroy() => Singleton<SingleBlocks>.Release(this);
}
