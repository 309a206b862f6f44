using Blockwright.Core;
using Blockwright.Platform;

namespace Blockwright.Tests.Support;

/// <summary>
/// A headless engine with its own temporary data folder, stepped with a fixed frame time. The
/// game's process-wide state is reset as at a launch, so nothing of an earlier test's engine
/// shows through a static.
/// </summary>
public sealed class TestEngine : IDisposable
{
    public const float Dt = 1f / 60f;

    public Engine Engine { get; }
    public string DataDir { get; }

    public TestEngine(int randomSeed = 1234, string? dataDir = null, bool isEditor = false)
    {
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "blockwright-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        ProcessState.Reset();
        Engine = new Engine(new EngineOptions { DataDir = DataDir, RandomSeed = randomSeed, IsEditor = isEditor, AdvertsEnabled = false });
    }

    public void Frames(int count, float dt = Dt)
    {
        for (int i = 0; i < count; i++) Engine.Frame(dt);
    }

    /// <summary>Presses a key for one frame and lets it go for <paramref name="framesAfter"/>, as a quick tap does; <paramref name="times"/> taps in a row.</summary>
    public void Tap(Key key, int times = 1, int framesAfter = 1)
    {
        for (int i = 0; i < times; i++)
        {
            Engine.Input.Press(key);
            Frames(1);
            Engine.Input.Release(key);
            Frames(framesAfter);
        }
    }

    /// <summary>Steps frames until the condition holds; false when it never did within maxFrames.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 2000, float dt = Dt)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Engine.Frame(dt);
        }
        return condition();
    }

    public void Dispose()
    {
        ProcessState.Reset();
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
