using System.Numerics;
using Blockwright.Core;
using Blockwright.Editing;
using Blockwright.Player;
using Blockwright.Scenes;
using Blockwright.UI;
using Blockwright.Platform;
using Blockwright.Platform.UI;

namespace Blockwright.Tests.Support;

/// <summary>
/// The real game as a player starts it: the "init" scene, then the "game" scene with its
/// interface, on a headless engine. Process-wide state starts as at a fresh launch (the test engine
/// and the game flow both reset it).
/// </summary>
public sealed class GameSceneFixture : IDisposable
{
    public readonly TestEngine Host;

    /// <param name="dataDir">A data folder to start on (a later launch of the same player); null makes a fresh one.</param>
    public GameSceneFixture(Action<Engine>? beforeBoot = null, string? dataDir = null, bool isEditor = false)
    {
        Host = new TestEngine(dataDir: dataDir, isEditor: isEditor);
        beforeBoot?.Invoke(Engine);
        GameBoot.Install(Engine);
        if (!Host.RunUntil(() => GameCore.instance?.IsStarted == true, 10))
            throw new InvalidOperationException("the game scene did not come up");
    }

    public Engine Engine => Host.Engine;
    public GameCore Core => GameCore.instance ?? throw new InvalidOperationException("no live game core");
    public ManageUI Panels => Engine.Scene.FindObjectOfType<ManageUI>()!;
    public MyInput Input => MyInput.instance!;
    public AddDelCubes Editor => AddDelCubes.instance ?? throw new InvalidOperationException("no live editor");

    public SceneObject Object(string name) =>
        Engine.Scene.FindIncludingInactive(name) ?? throw new InvalidOperationException("no object " + name);

    /// <summary>Starts an empty world through the title panel's start control.</summary>
    public void StartEmpty()
    {
        if (!GameBoot.Autostart(Engine, "empty")) throw new InvalidOperationException("could not start");
        Host.Frames(1);
    }

    /// <summary>A quick tap of a key; see <see cref="TestEngine.Tap"/>.</summary>
    public void Tap(Key key, int times = 1, int framesAfter = 1) => Host.Tap(key, times, framesAfter);

    /// <summary>
    /// What the main camera shows at a screen point within reach: the cell of the block it hits and
    /// the free cell in front of the face it hits. Fails the test when it shows nothing.
    /// </summary>
    public (Vector3 block, Vector3 free) CellAt(Vector2 screen, float reach = 40f)
    {
        var ray = Engine.Scene.MainCamera!.ScreenPointToRay(screen);
        Xunit.Assert.True(Engine.Physics.Raycast(ray, out var hit, reach), $"the view at {screen} shows no ground");
        return (Floor(hit.point - hit.normal / 2f), Floor(hit.point + hit.normal / 2f));
    }

    private static Vector3 Floor(Vector3 p) => new(MathF.Floor(p.X), MathF.Floor(p.Y), MathF.Floor(p.Z));

    /// <summary>The centre of a control on screen, for pointer scripts.</summary>
    public Vector2 ScreenCentre(string objectName) => Object(objectName).GetRectTransform().GetScreenRect().center;

    public void Dispose() => Host.Dispose();
}
