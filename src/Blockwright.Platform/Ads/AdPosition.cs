// Where on the screen a banner sits.
namespace Blockwright.Platform.Ads;

public enum AdPosition
{
    Bottom,
    Top,
}
