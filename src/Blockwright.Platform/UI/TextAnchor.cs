namespace Blockwright.Platform.UI;

/// <summary>Where text sits in its rectangle: vertical band (upper/middle/lower) and horizontal (left/center/right).</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}
