// A named text, as the game's table and structure files are handed to it.
namespace Blockwright.Platform;

/// <summary>A text asset: a name and its whole text.</summary>
public sealed class TextAsset(string name, string text)
{
    public string name { get; } = name;
    public string text { get; } = text;
}
