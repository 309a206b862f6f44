namespace Blockwright.Core;

/// <summary>How a world was started: new and empty, with the prebuilt structure, from the save, or joined over the network.</summary>
public enum StartMode
{
    Empty,
    Structures,
    Save,
    Joined,
}
