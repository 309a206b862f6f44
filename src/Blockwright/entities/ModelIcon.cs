/*
 * Turns a mesh into icon pixels by flat (orthographic) projection, with no perspective. Render
 * keeps two copies of the vertices: worldPts, stood upright, for lighting, and pts, turned into
 * the view and fitted to the icon, for drawing. It then passes the triangles in turn to
 * FillTriangle, which shares one depth array across them, so nearer surfaces win whatever the
 * triangle order.
 */
using System.Numerics;
using Blockwright.Platform;

namespace Blockwright.Entities;

/// <summary>
/// Renders a model into a small picture for the inventory: a three-quarter view from above,
/// textured from the atlas and shaded by face, drawn with a depth buffer on the CPU once at
/// start-up.
/// </summary>
public static class ModelIcon
{
    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(-0.4f, 1f, -0.7f));

    /// <param name="standUp">Turns a model whose third axis is up to stand upright first.</param>
    public static Texture Render(Mesh mesh, Texture atlas, int size = 64, bool standUp = true)
    {
        var icon = new Texture(mesh.name + "_icon", size, size) { pointFilter = false };
        var place = (standUp ? Euler.FromEuler(-90, 0, 0) : Quaternion.Identity);
        // Look from the front-left, somewhat from above.
        var view = Quaternion.Inverse(Euler.FromEuler(30, 35, 0));
        var pts = new Vector3[mesh.vertices.Length];
        var worldPts = new Vector3[mesh.vertices.Length];
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < pts.Length; i++)
        {
            worldPts[i] = Vector3.Transform(mesh.vertices[i], place);
            pts[i] = Vector3.Transform(worldPts[i], view);
            min = Vector2.Min(min, new Vector2(pts[i].X, pts[i].Y));
            max = Vector2.Max(max, new Vector2(pts[i].X, pts[i].Y));
        }
        float extent = MathF.Max(max.X - min.X, max.Y - min.Y);
        // With no vertices, min and max keep their starting values and extent is negative; a
        // single point gives zero. Either way the icon returns undrawn, before the division below.
        if (extent <= 0) return icon;
        // Leaves 3 pixels free at each end of the longer side: at size 64 the model spans 58, from
        // 3 to 61.
        float scale = (size - 6) / extent;
        var centre = (min + max) / 2f;
        for (int i = 0; i < pts.Length; i++)
            pts[i] = new Vector3((pts[i].X - centre.X) * scale + size / 2f, size / 2f - (pts[i].Y - centre.Y) * scale, pts[i].Z);

        var depth = new float[size * size];
        Array.Fill(depth, float.MaxValue);
        var tris = mesh.triangles;
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            // Taken from worldPts because Sun is in world axes; the view turn would make the light
            // follow the camera.
            var normal = Vector3.Cross(worldPts[b] - worldPts[a], worldPts[c] - worldPts[a]);
            if (normal.LengthSquared() < 1e-12f) continue;
            normal = Vector3.Normalize(normal);
            float light = 0.55f + 0.45f * MathF.Max(0, Vector3.Dot(normal, Sun));
            FillTriangle(icon, depth, atlas, pts[a], pts[b], pts[c], mesh.uv[a], mesh.uv[b], mesh.uv[c], light);
        }
        icon.MarkChanged();
        return icon;
    }

    private static void FillTriangle(Texture icon, float[] depth, Texture atlas, Vector3 p0, Vector3 p1, Vector3 p2,
        Vector2 t0, Vector2 t1, Vector2 t2, float light)
    {
        int size = icon.width;
        // Dividing by the signed area makes the weights of inside points positive for either
        // winding, so back faces are drawn too and depth alone hides them.
        float area = Edge(p0, p1, p2.X, p2.Y);
        if (MathF.Abs(area) < 1e-9f) return;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(p0.X, MathF.Min(p1.X, p2.X))));
        int x1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(p0.X, MathF.Max(p1.X, p2.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(p0.Y, MathF.Min(p1.Y, p2.Y))));
        int y1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(p0.Y, MathF.Max(p1.Y, p2.Y))));
        for (int y = y0; y <= y1; y++)
        for (int x = x0; x <= x1; x++)
        {
            float px = x + 0.5f, py = y + 0.5f;
            // Weights sum to 1. For corners (0,0), (4,0), (0,4) the area is 16, and pixel (0,0),
            // sampled at (0.5,0.5), gets 0.75, 0.125, 0.125.
            float w0 = Edge(p1, p2, px, py) / area, w1 = Edge(p2, p0, px, py) / area, w2 = Edge(p0, p1, px, py) / area;
            if (w0 < 0 || w1 < 0 || w2 < 0) continue;
            float z = w0 * p0.Z + w1 * p1.Z + w2 * p2.Z;
            int i = y * size + x;
            if (z >= depth[i]) continue;
            var uv = t0 * w0 + t1 * w1 + t2 * w2;
            // Texture coordinates count v from the bottom of the atlas; its pixels are stored top row first.
            int ax = Math.Clamp((int)(uv.X * atlas.width), 0, atlas.width - 1);
            int ay = Math.Clamp((int)((1f - uv.Y) * atlas.height), 0, atlas.height - 1);
            var (r, g, b, a) = atlas.GetPixel(ax, ay);
            // Must come before the depth write, or see-through texels would hide surfaces drawn
            // later behind them.
            if (a < 128) continue;
            depth[i] = z;
            icon.SetPixel(x, y, (byte)(r * light), (byte)(g * light), (byte)(b * light), 255);
        }
    }

    private static float Edge(Vector3 a, Vector3 b, float x, float y) => (b.X - a.X) * (y - a.Y) - (b.Y - a.Y) * (x - a.X);
}
