using Blockwright.Platform;

namespace Blockwright.Core;

/// <summary>The game's text assets (atlas table, structures), embedded in the game assembly.</summary>
public static class TextAssets
{
    /// <summary>The asset of this file name under assets/, or null when there is none.</summary>
    public static TextAsset? Load(string fileName)
    {
        var asm = typeof(TextAssets).Assembly;
        using var stream = asm.GetManifestResourceStream("Blockwright.assets." + fileName);
        if (stream == null) return null;
        using var reader = new StreamReader(stream);
        return new TextAsset(Path.GetFileNameWithoutExtension(fileName), reader.ReadToEnd());
    }
}
