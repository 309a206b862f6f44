// Draws some stretches of an uploaded mesh's index list with one set-up, as Raylib's DrawMesh draws all of it.
using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Blockwright.Desktop.Drawing;

/// <summary>
/// A region part holds the triangles of up to sixteen chunks; when some of them are hidden the rest
/// are drawn as runs of the part's index list, each a plain element draw, after the shader, matrices
/// and texture have been set once exactly as DrawMesh sets them. Only for indexed meshes with a
/// vertex array object (every part the packer uploads on OpenGL 3.3); anything else goes to DrawMesh whole.
/// </summary>
public static class RangeDraw
{
    /// <summary>Draws index runs (first, count), in indices, of the mesh; false when it cannot and drew nothing.</summary>
    public static bool Draw(RlMesh mesh, RlMaterial material, Matrix4x4 transform, ReadOnlySpan<(int first, int count)> runs)
    {
        if (!Drawable(mesh)) return false;
        var batch = Batch.Begin(material);
        batch.Draw(mesh, transform, runs);
        batch.End();
        return true;
    }

    /// <summary>Whether <see cref="Batch.Draw"/> can draw the mesh: indexed, with a vertex array object.</summary>
    public static unsafe bool Drawable(RlMesh mesh) => mesh.Indices != null && mesh.VaoId != 0;

    /// <summary>
    /// Many meshes drawn with one material: the shader, its colour, view and projection and the
    /// texture are set once, and each mesh only binds its vertex array and sets its matrices. On a
    /// software renderer every switch of the shader program costs a draw's worth of set-up, and the
    /// far land draws a hundred small meshes a frame.
    /// </summary>
    public readonly unsafe struct Batch
    {
        private readonly int* locs;
        private readonly Matrix4x4 view, projection;
        private readonly uint texture;

        private Batch(int* locs, Matrix4x4 view, Matrix4x4 projection, uint texture)
        {
            this.locs = locs;
            this.view = view;
            this.projection = projection;
            this.texture = texture;
        }

        public static Batch Begin(RlMaterial material)
        {
            var shader = material.Shader;
            int* locs = shader.Locs;
            Rlgl.EnableShader(shader.Id);
            var diffuse = material.Maps[(int)MaterialMapIndex.Albedo].Color;
            int locDiffuse = locs[(int)ShaderLocationIndex.ColorDiffuse];
            if (locDiffuse != -1)
            {
                var values = new Vector4(diffuse.R / 255f, diffuse.G / 255f, diffuse.B / 255f, diffuse.A / 255f);
                Rlgl.SetUniform(locDiffuse, &values, (int)ShaderUniformDataType.Vec4, 1);
            }
            var view = Rlgl.GetMatrixModelview();
            var projection = Rlgl.GetMatrixProjection();
            if (locs[(int)ShaderLocationIndex.MatrixView] != -1) Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixView], view);
            if (locs[(int)ShaderLocationIndex.MatrixProjection] != -1) Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixProjection], projection);
            uint texture = material.Maps[(int)MaterialMapIndex.Albedo].Texture.Id;
            if (texture > 0)
            {
                int slot = 0;
                Rlgl.ActiveTextureSlot(0);
                Rlgl.EnableTexture(texture);
                Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &slot, (int)ShaderUniformDataType.Int, 1);
            }
            return new Batch(locs, view, projection, texture);
        }

        /// <summary>Draws index runs of a mesh <see cref="Drawable"/> can draw, with its own transform, exactly as DrawMesh would set it.</summary>
        public void Draw(RlMesh mesh, Matrix4x4 transform, ReadOnlySpan<(int first, int count)> runs)
        {
            if (locs[(int)ShaderLocationIndex.MatrixModel] != -1) Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixModel], transform);
            var model = Raymath.MatrixMultiply(transform, Rlgl.GetMatrixTransform());
            var modelView = Raymath.MatrixMultiply(model, view);
            if (locs[(int)ShaderLocationIndex.MatrixNormal] != -1)
                Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixNormal], Raymath.MatrixTranspose(Raymath.MatrixInvert(model)));
            Rlgl.EnableVertexArray(mesh.VaoId);
            Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(modelView, projection));
            foreach (var (first, count) in runs) Rlgl.DrawVertexArrayElements(first, count, null);
        }

        public void End()
        {
            if (texture > 0)
            {
                Rlgl.ActiveTextureSlot(0);
                Rlgl.DisableTexture();
            }
            Rlgl.DisableVertexArray();
            Rlgl.DisableVertexBuffer();
            Rlgl.DisableVertexBufferElement();
            Rlgl.DisableShader();
            Rlgl.SetMatrixModelView(view);
            Rlgl.SetMatrixProjection(projection);
        }
    }
}
