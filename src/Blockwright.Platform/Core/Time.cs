namespace Blockwright.Platform;

/// <summary>Game time, advanced only by the frame loop: nothing here reads the wall clock.</summary>
public sealed class Time
{
    /// <summary>Seconds of scaled time since the engine started.</summary>
    public double time { get; internal set; }
    /// <summary>Scaled length of this frame; the step length inside a physics step.</summary>
    public float deltaTime { get; internal set; }
    /// <summary>Length of this frame before time scaling (a paused game still counts its frames).</summary>
    public float unscaledDeltaTime { get; internal set; }
    /// <summary>Seconds of unscaled time since the engine started.</summary>
    public double unscaledTime { get; internal set; }
    public float timeScale { get; set; } = 1f;
    /// <summary>Length of one physics step.</summary>
    public float fixedDeltaTime { get; set; } = 0.02f;
    public long frameCount { get; internal set; }
}
