// Whether any face of one direction inside a box can face the camera.
using System.Numerics;
using Blockwright.World;

namespace Blockwright.Desktop.Drawing;

public static class FacingCull
{
    /// <summary>
    /// Faces of direction k whose planes lie between min and max show their fronts only to a camera
    /// on their outer side; a camera beyond the box's far side sees only their backs, which are
    /// never drawn, so the whole group can stay back. Group 6 (anything) always may show.
    /// </summary>
    public static bool MayFace(int k, Vector3 min, Vector3 max, Vector3 camera) => k switch
    {
        CubeFaces.MinusZ => camera.Z < max.Z,
        CubeFaces.PlusZ => camera.Z > min.Z,
        CubeFaces.Top => camera.Y > min.Y,
        CubeFaces.Bottom => camera.Y < max.Y,
        CubeFaces.PlusX => camera.X > min.X,
        CubeFaces.MinusX => camera.X < max.X,
        _ => true,
    };
}
