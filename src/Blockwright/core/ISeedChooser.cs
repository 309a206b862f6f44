namespace Blockwright.Core;

/// <summary>
/// Picks the seed of a new random world from draws of the caller's random source; the terrain side
/// provides it on the game object, so the core starts worlds without knowing the landscape.
/// </summary>
public interface ISeedChooser
{
    int ChooseSeed(Func<int> draw);
}
