/*
 * Checks how the static instance slots follow the life of their components and engines. The first
 * test creates and destroys two holders of one slot, the second inspects the declared nullability
 * of the accessors by reflection, and the third installs the game flow in a second engine while
 * the first still exists.
 */
using Blockwright.Core;
using Blockwright.Editing;
using Blockwright.Platform;
using Blockwright.Player;
using Blockwright.Scenes;
using Blockwright.Tests.Support;

namespace Blockwright.Tests.Game.Core;

public class SingletonLifecycleTests
{
    [Fact]
    public void ASlotNamesItsNewestLiveHolderOrNothing()
    {
        using var t = new TestEngine();
        var older = t.Engine.CreateObject("older").AddComponent<MyInput>();
        var newer = t.Engine.CreateObject("newer").AddComponent<MyInput>();
        Assert.Same(newer, MyInput.instance);

        // The older one going does not empty a slot it no longer holds; the holder going does.
        t.Engine.DestroyImmediate(older.gameObject);
        Assert.Same(newer, MyInput.instance);
        t.Engine.DestroyImmediate(newer.gameObject);
        // The slot does not fall back to an earlier holder; once the newest is destroyed it is
        // empty.
        Assert.Null(MyInput.instance);
    }

    /// <summary>Any slot can be empty, so every accessor says so in its type.</summary>
    [Fact]
    public void EveryInstanceAccessorIsNullable()
    {
        var nullability = new System.Reflection.NullabilityInfoContext();
        var accessors = typeof(GameCore).Assembly.GetTypes()
            .Select(t => t.GetProperty("instance", System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
            .OfType<System.Reflection.PropertyInfo>().ToList();
        // Guards the next check, which would pass on an empty list if the lookup found nothing.
        Assert.Contains(accessors, p => p.DeclaringType == typeof(GameCore));
        Assert.Empty(accessors.Where(p => nullability.Create(p).ReadState != System.Reflection.NullabilityState.Nullable).Select(p => p.DeclaringType!.Name));
    }

    [Fact]
    public void StartingTheGameFlowInANewEngineForgetsEverythingOfTheOldOne()
    {
        using var old = new TestEngine();
        old.Engine.CreateObject("editor").AddComponent<AddDelCubes>();
        // Each static is moved off the value expected after the install, so the later assertions
        // cannot pass by chance.
        GlobalVars.gamestate = GlobalVars.GAME_RUNNING;
        GlobalVars.first_launch = false;
        MyInput.jump = true;
        MyInput.my_steering_v = 1;

        var engine = new Engine(new EngineOptions { DataDir = old.DataDir, InMemoryPrefs = true, AdvertsEnabled = false });
        GameBoot.Install(engine);

        // Checked before any frame runs, so the install itself must have emptied the slot.
        Assert.Null(AddDelCubes.instance);
        Assert.Equal((GlobalVars.GAME_READY, true), (GlobalVars.gamestate, GlobalVars.first_launch));
        Assert.Equal((false, 0f), (MyInput.jump, MyInput.my_steering_v));
        for (int i = 0; i < 3; i++) engine.Frame(TestEngine.Dt);
        // After three frames the slot is filled again, and comparing engines proves the holder is
        // not the old editor.
        Assert.Same(engine, AddDelCubes.instance!.Engine);
    }
}
