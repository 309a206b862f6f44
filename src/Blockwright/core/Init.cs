using Blockwright.Platform;

namespace Blockwright.Core;

/// <summary>The one behaviour of the "init" scene: counts this launch, then moves on to the game.</summary>
public class Init : Behaviour
{
    public override void Start()
    {
        int count = Prefs.HasKey("launches") ? Prefs.GetInt("launches") + 1 : 1;
        Prefs.SetInt("launches", count);
        Prefs.Save();
        GlobalVars.launches = count;
        Engine.LoadScene("game");
    }
}
