using Blockwright.Core;
using Blockwright.Platform;
using Blockwright.Services;

namespace Blockwright.Scenes;

/// <summary>Builds the "init" scene: one object whose behaviour counts the launch and opens the game.</summary>
public static class InitScene
{
    public static void Build(Engine engine)
    {
        var root = engine.CreateTemplate("Init");
        root.AddComponent<Init>();
        root.SetActive(true);
        engine.MakeLive(root);

        // The advert glue lives across scene loads; a later load of "init" finds it still there.
        if (AdsManager.instance == null) engine.CreateObject("AdsManager").AddComponent<AdsManager>();
    }
}
