using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Blockwright.World;

/// <summary>
/// The vertex colours of a mesh under construction, kept as one byte per vertex, the corner-shading
/// level and the lamp light together (an index into <see cref="AmbientOcclusion.Palette"/>), and
/// read back as the colours they stand for. A
/// chunk's solid mesh has tens of thousands of vertices: a byte each instead of four floats keeps
/// the mesher's writes small, and a mesh takes the levels as they are (see
/// <see cref="Platform.Mesh.SetPaletteColours"/>).
/// </summary>
public sealed class ShadeBuffer : IReadOnlyList<Vector4>
{
    /// <summary>The level of an unshaded, unlit vertex: its colour is plain white.</summary>
    public const byte White = 3;

    private readonly GrowBuffer<byte> levels = new();

    public int Count => levels.Count;

    public Vector4 this[int index] => AmbientOcclusion.Palette[levels[index] & 63];

    public void Clear() => levels.Clear();

    /// <summary>Room for the levels of n more vertices, as a reference to the first (see <see cref="GrowBuffer{T}.AppendRef"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ref byte AppendRef(int n) => ref levels.AppendRef(n);

    /// <summary>n more vertices in plain white.</summary>
    public void AppendWhite(int n) => levels.Append(n).Fill(White);

    /// <summary>The bytes as they are, for adding lamp light to vertices already written.</summary>
    public Span<byte> Items => levels.Items;

    /// <summary>The colours, one per vertex, as a mesh takes them.</summary>
    public Vector4[] ToArray()
    {
        var from = levels.Span;
        if (from.Length == 0) return Array.Empty<Vector4>();
        var colours = AmbientOcclusion.Palette;
        var to = GC.AllocateUninitializedArray<Vector4>(from.Length);
        for (int i = 0; i < to.Length; i++) to[i] = colours[from[i] & 63];
        return to;
    }

    /// <summary>The bytes, one per vertex: indices into <see cref="AmbientOcclusion.Palette"/>.</summary>
    public byte[] LevelsToArray() => levels.ToArray();

    public IEnumerator<Vector4> GetEnumerator()
    {
        for (int i = 0; i < Count; i++) yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
