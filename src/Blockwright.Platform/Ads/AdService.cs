namespace Blockwright.Platform.Ads;

/// <summary>A stand-in advertising service serving the game's own house adverts.</summary>
public sealed class AdService
{
    private readonly Engine engine;
    public bool Enabled { get; }

    public AdService(Engine engine, bool enabled)
    {
        this.engine = engine;
        Enabled = enabled;
    }

    public void Update() { }
}
