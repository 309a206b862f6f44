using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Blockwright.Platform;

namespace Blockwright.World;

/// <summary>
/// Builds a chunk's three meshes from its grid in one visit of every cell (x outermost, then z, then
/// y): solid cubes without their hidden faces, see-through cubes whole, shaped blocks with their box,
/// water surfaces and crossed plant quads. Output goes into caller-owned buffers that are reused;
/// beside the solid mesh it lists the cube faces it wrote there (<see cref="ChunkSurface"/>). The
/// walk also notes the light-giving cells; when the chunk or its neighbours have any, their light
/// is flooded (<see cref="LampLight"/>) and added to the faces already written, so lamps cost
/// nothing in the many chunks without one.
/// </summary>
public static class ChunkMesher
{
    /// <summary>
    /// For rotation byte D, the atlas-row indices of (column, row) per face: each quarter turn carries
    /// the four side pictures one face further round the block; top and bottom stay.
    /// </summary>
    public static readonly int[][] TileTurn =
    {
        new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11 },
        new[] { 10, 11, 8, 9, 4, 5, 6, 7, 0, 1, 2, 3 },
        new[] { 2, 3, 0, 1, 4, 5, 6, 7, 10, 11, 8, 9 },
        new[] { 8, 9, 10, 11, 4, 5, 6, 7, 2, 3, 0, 1 },
    };

    /// <summary>A shape-mesh vertex (third coordinate up) turned by D quarter turns, relative to the cell-floor centre.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 TurnShapeVertex(Vector3 p, int d) => (d & 3) switch
    {
        0 => new Vector3(p.X, p.Z, -p.Y),
        1 => new Vector3(-p.Y, p.Z, -p.X),
        2 => new Vector3(-p.X, p.Z, p.Y),
        _ => new Vector3(p.Y, p.Z, p.X),
    };

    /// <summary>Builds all three meshes of the grid into the buffers (cleared first).</summary>
    /// <param name="t">One tile's share of the atlas, 1 / uvsize.</param>
    /// <param name="shapes">Shape meshes by shape index; a missing one leaves just the box.</param>
    /// <param name="neighbours">The chunks around this one, for the lamp light that crosses its sides; null lights it by its own lamps only.</param>
    public static void Build(BlockGrid g, BlockClassTable classes, float t, IReadOnlyList<Mesh?>? shapes, ChunkMeshBuffers into,
        LampNeighbours? neighbours = null)
    {
        into.Clear();
        var solid = into.solid;
        var surface = into.surface;
        surface.Begin(g, classes.exposing, t);
        var faceList = surface.faces;
        var data = g.Ids;
        int sx = g.size_x, sy = g.size_y, sz = g.size_z;
        int strideX = g.StrideX, strideZ = g.StrideZ;
        var kind = classes.kind;
        var exposing = classes.exposing;
        var rows = classes.rows;
        var glow = classes.glow;
        var lamps = surface.lamps;
        // Lamps are listed by byte coordinates, as the faces are.
        bool listLamps = sx <= ChunkSurface.Builder.MaxEdge && sy <= ChunkSurface.Builder.MaxEdge && sz <= ChunkSurface.Builder.MaxEdge;
        // The shading of a face reads the cells around it while the face is written: no second pass.
        Span<int> deltas = stackalloc int[AmbientOcclusion.RingOffsets.Length / 3];
        var ringOffsets = AmbientOcclusion.RingOffsets;
        for (int o = 0; o < deltas.Length; o++)
            deltas[o] = ringOffsets[3 * o] * strideX + ringOffsets[3 * o + 1] + ringOffsets[3 * o + 2] * strideZ;
        var around = new Occluders(data, classes.occluding, sx, sy, sz, strideX, strideZ, deltas);

        // The lamps are found before the walk (a vector search of the grid, nearly free), so their
        // light is flooded first and each column's faces lit right after it is written, still in the
        // cache. They are lit in a loop of their own, not as each face is written: the faces' code
        // then stays the same with lamps or without (the JIT shapes it for the many chunks without
        // light), and the light's reads run in a small loop of their own.
        if (listLamps) FindLamps(g, glow, lamps);
        var light = listLamps && (lamps.Count > 0 || NeighbourLampsReach(neighbours, sx, sz)) ? Flood(g, classes, neighbours, into) : null;

        for (int x = 0; x < sx; x++)
        for (int z = 0; z < sz; z++)
        {
            int column = x * strideX + z * strideZ;
            // The heights of this column whose faces can read lamp light: the rest skip the look.
            var (litFrom, litCount) = light != null ? light.FaceRows(x, z) : (0, 0);
            // The column's faces still to be lit, and the colour of their first vertex.
            int unlit = faceList.Count, unlitColour = solid.colors.Count;
            for (int y = 0; y < sy; y++)
            {
                int i = column + y;
                byte b = data[i];
                if (b == 0) continue;
                switch (kind[b])
                {
                    case BlockClass.Opaque:
                    {
                        // Neighbours outside the chunk read as empty, so the chunk's outer faces are always drawn.
                        int faces = (exposing[z > 0 ? data[i - strideZ] : 0] ? 1 : 0)
                            | (exposing[z < sz - 1 ? data[i + strideZ] : 0] ? 2 : 0)
                            | (exposing[y < sy - 1 ? data[i + 1] : 0] ? 4 : 0)
                            | (exposing[y > 0 ? data[i - 1] : 0] ? 8 : 0)
                            | (exposing[x < sx - 1 ? data[i + strideX] : 0] ? 16 : 0)
                            | (exposing[x > 0 ? data[i - strideX] : 0] ? 32 : 0);
                        // Most cells of a hill are buried: they cost only the six lookups above.
                        if (faces != 0)
                        {
                            bool inner = x > 0 && x < sx - 1 && y > 0 && y < sy - 1 && z > 0 && z < sz - 1;
                            OpaqueCube(solid, faceList, ref around, x, y, z, i, inner, faces, rows[b], TileTurn[g.RotationAt(i) & 3], t);
                        }
                        break;
                    }
                    case BlockClass.SeeThrough:
                        SeeThroughCube(solid, faceList, x, y, z, rows[b], t, classes.foliage[b] ? ChunkSurface.Face.Foliage : 0);
                        break;
                    case BlockClass.Shaped:
                    {
                        int s = classes.shape[b];
                        var mesh = shapes != null && s < shapes.Count ? shapes[s] : null;
                        var origin = new Vector3(x, y, z);
                        if (mesh != null)
                        {
                            // The shape's vertices have no face: the faces before them are lit first.
                            if (litCount > 0) LightFaces(solid, faceList, light!, unlit, unlitColour, litFrom, litCount);
                            int first = solid.tris.Count, firstVertex = solid.verts.Count;
                            AppendShape(solid, mesh, origin, g.RotationAt(i));
                            // A shape's vertices take the light of its cell.
                            if (light != null && light.At(x, y, z) is > 0 and var lit)
                                foreach (ref byte c in solid.colors.Items[firstVertex..]) c = (byte)((c & 3) | lit << 2);
                            if (solid.tris.Count > first)
                            {
                                surface.shapes.Add(first);
                                surface.shapes.Add(solid.tris.Count - first);
                            }
                            unlit = faceList.Count;
                            unlitColour = solid.colors.Count;
                        }
                        // The invisible box makes the whole cell solid for walking and aiming.
                        for (int k = 0; k < 6; k++) Face(solid, faceList, x, y, z, k, 0, 0, t, 0);
                        break;
                    }
                    case BlockClass.Water:
                    {
                        byte above = y < sy - 1 ? data[i + 1] : (byte)0;
                        if (above != b)
                        {
                            WaterSurface(into.water, new Vector3(x, y, z), rows[b], t);
                            if (listLamps) into.waterCells.Add(LampLight.Pack(x, y, z, 0));
                        }
                        break;
                    }
                    case BlockClass.Plant:
                        Plant(into.plants, new Vector3(x, y, z), rows[b], t);
                        if (listLamps) into.plantCells.Add(LampLight.Pack(x, y, z, 0));
                        break;
                }
            }
            if (litCount > 0) LightFaces(solid, faceList, light!, unlit, unlitColour, litFrom, litCount);
        }
        if (light != null)
        {
            into.plantsLit = light.LightCells(into.plants.colors.Items, into.plantCells.Span, LampLight.PlantVertices);
            into.waterLit = light.LightCells(into.water.colors.Items, into.waterCells.Span, LampLight.WaterVertices);
            light.End();
        }
    }

    // Lists the grid's light-giving cells in the walk's order (x, then z, then y, as the cells lie).
    private static void FindLamps(BlockGrid g, byte[] glow, GrowBuffer<int> lamps)
    {
        Span<byte> ids = stackalloc byte[256];
        int n = 0;
        for (int b = 1; b < 256; b++)
            if (glow[b] != 0) ids[n++] = (byte)b;
        if (n == 0) return;
        ReadOnlySpan<byte> glowing = ids[..n];
        var data = g.IdArray.AsSpan(0, g.size_x * g.StrideX);
        for (int at = 0; ;)
        {
            var rest = data[at..];
            int found = rest.IndexOfAny(glowing);
            if (found < 0) return;
            at += found;
            int x = at / g.StrideX, z = at % g.StrideX / g.StrideZ, y = at % g.StrideZ;
            lamps.Add(LampLight.Pack(x, y, z, glow[data[at]]));
            at++;
        }
    }

    /// <summary>Whether a lamp of a neighbour lights this chunk (sx × sz cells) or the cells right around it.</summary>
    public static bool NeighbourLampsReach(LampNeighbours? around, int sx, int sz)
    {
        if (around == null) return false;
        for (int n = 0; n < 9; n++)
        {
            if (n == LampNeighbours.Centre || around.surfaces[n] is not { } s || s.sizeX != sx || s.sizeZ != sz) continue;
            int dx = (n / 3 - 1) * sx, dz = (n % 3 - 1) * sz;
            foreach (int p in s.Lamps)
            {
                var (x, _, z, level) = LampLight.Unpack(p);
                if (LampLight.Reaches(x + dx, z + dz, level, -1, sx, -1, sz)) return true;
            }
        }
        return false;
    }

    // Floods the light of the chunk's lamps and of its neighbours' that reach it, ready for the faces
    // and shapes to be lit as they are written: the vertices' colour bytes and the face list.
    private static LampLight Flood(BlockGrid g, BlockClassTable classes, LampNeighbours? around, ChunkMeshBuffers into)
    {
        int sx = g.size_x, sz = g.size_z;
        var light = into.light ??= new LampLight();
        var surface = into.surface;
        light.Begin(g, around, classes.exposing);
        foreach (int p in surface.lamps.Span)
        {
            var (x, y, z, level) = LampLight.Unpack(p);
            light.AddSource(x, y, z, level);
        }
        if (around != null)
            for (int n = 0; n < 9; n++)
            {
                if (n == LampNeighbours.Centre || around.surfaces[n] is not { } s || s.sizeX != sx || s.sizeZ != sz) continue;
                int dx = (n / 3 - 1) * sx, dz = (n % 3 - 1) * sz;
                foreach (int p in s.Lamps)
                {
                    var (x, y, z, level) = LampLight.Unpack(p);
                    if (LampLight.Reaches(x + dx, z + dz, level, -1, sx, -1, sz)) light.AddSource(x + dx, y, z + dz, level);
                }
            }
        light.Flood();
        surface.reach = light.Reached;
        return light;
    }

    // Face bit k set: draw face k, showing the pair the rotation's turn table gives it, its corners
    // shaded by the blocks in front of them.
    private static void OpaqueCube(MeshBuffers m, GrowBuffer<ChunkSurface.Face> list, ref Occluders around, int x, int y, int z, int i, bool inner,
        int faces, int[] row, int[] turn, float t)
    {
        var origin = new Vector3(x, y, z);
        var shading = AmbientOcclusion.Shading;
        for (int k = 0; k < 6; k++)
        {
            if ((faces & (1 << k)) == 0) continue;
            int ring = inner ? around.Ring(i, k) : around.RingAtEdge(x, y, z, k);
            var corners = CubeFaces.Corners[k];
            int c = row[turn[2 * k]], r = row[turn[2 * k + 1]], shade = shading[k * 256 + ring];
            QuadWriter.AddShaded(m, origin + corners[0], origin + corners[1], origin + corners[2], origin + corners[3],
                c, r, t, CubeFaces.Normals[k], shade);
            list.AppendRef(1) = new ChunkSurface.Face(x, y, z, k, c, r, shade & 0xFF, (shade >> 8 & 1) | ChunkSurface.Face.Opaque);
        }
    }

    // Lights the faces from index face on (each cube face owns four vertices, their colours from
    // index colour on) whose cells lie in the heights [from, from + count) of one column, where
    // lamp light can fall: the lamp light of their corners into the face records and into the
    // vertices' colours (shade in bits 0-1, light in 2-5). Fully optimized at once, as the flood's
    // loops are (see LampLight.Flood): it runs only in chunks with light.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void LightFaces(MeshBuffers m, GrowBuffer<ChunkSurface.Face> list, LampLight light, int face, int colour, int from, int count)
    {
        var faces = list.Items;
        var colours = m.colors.Items;
        for (int f = face; f < faces.Length && colour + 4 <= colours.Length; f++, colour += 4)
        {
            ref var written = ref faces[f];
            if ((uint)(written.y - from) >= (uint)count) continue;
            int lamp = light.CornersInRows(written.x, written.y, written.z, written.k);
            // Written also when dark (the shade bits stay): a test here would be one more jump that
            // goes either way from face to face.
            ref byte c = ref colours[colour];
            c = (byte)((c & 3) | (lamp & 15) << 2);
            Unsafe.Add(ref c, 1) = (byte)((Unsafe.Add(ref c, 1) & 3) | ((lamp >> 4) & 15) << 2);
            Unsafe.Add(ref c, 2) = (byte)((Unsafe.Add(ref c, 2) & 3) | ((lamp >> 8) & 15) << 2);
            Unsafe.Add(ref c, 3) = (byte)((Unsafe.Add(ref c, 3) & 3) | ((lamp >> 12) & 15) << 2);
            written = written.WithLamp(lamp);
        }
    }

    /// <summary>Which of the eight cells ringing the cell in front of a face darken its corners, as a bit mask.</summary>
    private readonly ref struct Occluders(ReadOnlySpan<byte> data, bool[] occluding, int sx, int sy, int sz, int strideX, int strideZ, ReadOnlySpan<int> deltas)
    {
        private readonly ReadOnlySpan<byte> data = data;
        private readonly ReadOnlySpan<int> deltas = deltas;

        // Cells away from the grid's edge reach every ring cell by a fixed index step. Read without
        // bounds checks: the steps stay inside the grid for such cells, and the class table has an
        // entry for every byte. This runs for every drawn face, so the checks were a good share of it.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public int Ring(int i, int k)
        {
            ref byte cell = ref Unsafe.Add(ref MemoryMarshal.GetReference(data), i);
            ref int d = ref Unsafe.Add(ref MemoryMarshal.GetReference(deltas), k * 8);
            ref byte occ = ref Unsafe.As<bool, byte>(ref MemoryMarshal.GetArrayDataReference(occluding));
            return Unsafe.Add(ref occ, Unsafe.Add(ref cell, d))
                | Unsafe.Add(ref occ, Unsafe.Add(ref cell, Unsafe.Add(ref d, 1))) << 1
                | Unsafe.Add(ref occ, Unsafe.Add(ref cell, Unsafe.Add(ref d, 2))) << 2
                | Unsafe.Add(ref occ, Unsafe.Add(ref cell, Unsafe.Add(ref d, 3))) << 3
                | Unsafe.Add(ref occ, Unsafe.Add(ref cell, Unsafe.Add(ref d, 4))) << 4
                | Unsafe.Add(ref occ, Unsafe.Add(ref cell, Unsafe.Add(ref d, 5))) << 5
                | Unsafe.Add(ref occ, Unsafe.Add(ref cell, Unsafe.Add(ref d, 6))) << 6
                | Unsafe.Add(ref occ, Unsafe.Add(ref cell, Unsafe.Add(ref d, 7))) << 7;
        }

        // At the edge, cells outside the chunk read as empty, as they do for face hiding.
        public int RingAtEdge(int x, int y, int z, int k)
        {
            // The chunk's outer walls face out of the grid: their whole front layer lies outside, so
            // nothing darkens them. They are most of the edge faces of a hill.
            var (nx, ny, nz) = CubeFaces.Neighbour[k];
            if ((uint)(x + nx) >= (uint)sx || (uint)(y + ny) >= (uint)sy || (uint)(z + nz) >= (uint)sz) return 0;
            var off = AmbientOcclusion.RingOffsets;
            int mask = 0;
            for (int r = 0; r < 8; r++)
            {
                int o = (k * 8 + r) * 3;
                int ax = x + off[o], ay = y + off[o + 1], az = z + off[o + 2];
                if ((uint)ax < (uint)sx && (uint)ay < (uint)sy && (uint)az < (uint)sz && occluding[data[ax * strideX + az * strideZ + ay]])
                    mask |= 1 << r;
            }
            return mask;
        }
    }

    private static void SeeThroughCube(MeshBuffers m, GrowBuffer<ChunkSurface.Face> list, int x, int y, int z, int[] row, float t, int flags)
    {
        for (int k = 0; k < 6; k++) Face(m, list, x, y, z, k, row[2 * k], row[2 * k + 1], t, flags);
    }

    // An unshaded cube face, listed as seen-through: no neighbour hides it.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Face(MeshBuffers m, GrowBuffer<ChunkSurface.Face> list, int x, int y, int z, int k, int c, int r, float t, int flags)
    {
        var origin = new Vector3(x, y, z);
        var corners = CubeFaces.Corners[k];
        QuadWriter.AddTile(m, origin + corners[0], origin + corners[1], origin + corners[2], origin + corners[3], c, r, t, CubeFaces.Normals[k]);
        list.AppendRef(1) = new ChunkSurface.Face(x, y, z, k, c, r, ChunkSurface.Face.FullyLit, flags);
    }

    private static void AppendShape(MeshBuffers m, Mesh shape, Vector3 origin, int d)
    {
        int n = m.verts.Count;
        var place = origin + new Vector3(0.5f, 0f, 0.5f);
        foreach (var v in shape.vertices) m.verts.Add(TurnShapeVertex(v, d) + place);
        // The turn is a rotation, so it carries the shape's own normals along unchanged in length.
        var normals = shape.normals;
        for (int i = 0; i < shape.vertices.Length; i++)
            m.normals.Add(i < normals.Length ? TurnShapeVertex(normals[i], d) : Vector3.UnitY);
        shape.uv.CopyTo(m.uvs.Append(shape.uv.Length));
        foreach (int index in shape.triangles) m.tris.Add(index + n);
        m.colors.AppendWhite(shape.vertices.Length);
    }

    // The surface sits 0.9 up its cell, seen from above and from below; water has no sides.
    private static void WaterSurface(MeshBuffers m, Vector3 o, int[] row, float t)
    {
        float h = o.Y + 0.9f;
        var a = new Vector3(o.X, h, o.Z);
        var b = new Vector3(o.X + 1, h, o.Z);
        var c = new Vector3(o.X + 1, h, o.Z + 1);
        var d = new Vector3(o.X, h, o.Z + 1);
        QuadWriter.AddTile(m, a, b, c, d, row[4], row[5], t, Vector3.UnitY);
        QuadWriter.AddTile(m, a, d, c, b, row[4], row[5], t, -Vector3.UnitY);
    }

    // Two crossed planes through the cell's centre, each drawn from both sides.
    private static void Plant(MeshBuffers m, Vector3 o, int[] row, float t)
    {
        float x = o.X, y = o.Y, z = o.Z, xm = x + 0.5f, zm = z + 0.5f;
        QuadWriter.AddTile(m, new(x, y, zm), new(x + 1, y, zm), new(x + 1, y + 1, zm), new(x, y + 1, zm), row[0], row[1], t, CubeFaces.Normals[0]);
        QuadWriter.AddTile(m, new(x + 1, y, zm), new(x, y, zm), new(x, y + 1, zm), new(x + 1, y + 1, zm), row[2], row[3], t, CubeFaces.Normals[1]);
        QuadWriter.AddTile(m, new(xm, y, z), new(xm, y, z + 1), new(xm, y + 1, z + 1), new(xm, y + 1, z), row[8], row[9], t, CubeFaces.Normals[4]);
        QuadWriter.AddTile(m, new(xm, y, z + 1), new(xm, y, z), new(xm, y + 1, z), new(xm, y + 1, z + 1), row[10], row[11], t, CubeFaces.Normals[5]);
    }
}
