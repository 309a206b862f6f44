namespace Blockwright.Platform.UI;

/// <summary>The event system: turns pointers into events on the top-most ray-catching element.</summary>
public sealed class UiSystem
{
    private readonly Engine engine;
    public UiSystem(Engine engine) => this.engine = engine;
    public void ProcessPointers() { }
}
