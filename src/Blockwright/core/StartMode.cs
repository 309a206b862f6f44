namespace Blockwright.Core;

/// <summary>How a world was started: new and empty, with the prebuilt structure, or from the save.</summary>
public enum StartMode
{
    Empty,
    Structures,
    Save,
}
