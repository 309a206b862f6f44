/*
 * Checks the settings panel through the real game scene: the stored shadows value, the scene's
 * light, and the button's caption and face have to agree, both at start and after each tap. Taps
 * go through simulated pointer input at the button's centre on the screen, so the panel must be
 * open and laid out first. The last test follows the way into the settings and back with Escape.
 */
using Blockwright.Platform;
using Blockwright.Player;
using Blockwright.Services;
using Blockwright.Tests.Support;

namespace Blockwright.Tests.Game.Services;

public class OptionsTests
{
    /// <summary>
    /// A missing key and a stored 0 both give shadows off, and 1 gives hard shadows. The last row
    /// shows that an unknown value such as 2 is neither applied nor corrected.
    /// </summary>
    [Theory]
    [InlineData(null, LightShadows.None, "shadows off")]
    [InlineData(0, LightShadows.None, "shadows off")]
    [InlineData(1, LightShadows.Hard, "shadows on")]
    [InlineData(2, LightShadows.Hard, "shadows on")] // not ours to read: the scene's light and button stand
    public void TheStoredValueSetsTheSunAndTheButton(int? stored, LightShadows expected, string caption)
    {
        // The value is stored before the scene starts, since that is when it is read.
        using var game = new GameSceneFixture(e => { if (stored.HasValue) e.Prefs.SetInt("shadows", stored.Value); });
        Assert.Equal(expected, game.Engine.Scene.FindObjectOfType<Light>()!.shadows);
        Assert.Equal(caption, Caption(game));
        Assert.Same(expected == LightShadows.Hard ? Lit(game) : Dark(game), Face(game));
        // Starting must not write the setting back: an absent key stays absent and an odd value
        // stays as it was.
        if (stored.HasValue) Assert.Equal(stored.Value, game.Engine.Prefs.GetInt("shadows"));
        else Assert.False(game.Engine.Prefs.HasKey("shadows"));
    }

    /// <summary>The shadows switch's face, lit like the sound switch's while shadows are on.</summary>
    private static Sprite? Face(GameSceneFixture game) => game.Object("btn_shadows").GetComponent<Blockwright.Platform.UI.Image>()!.sprite;
    private static Sprite? Lit(GameSceneFixture game) => game.Engine.Scene.FindObjectOfType<Options>()!.shadows_on;
    private static Sprite? Dark(GameSceneFixture game) => game.Engine.Scene.FindObjectOfType<Options>()!.shadows_off;

    /// <summary>The shadows switch's caption as the player sees it, on the settings panel.</summary>
    public static string Caption(GameSceneFixture game)
    {
        // The settings panel is opened and given a frame before the caption is read. It stays open
        // afterwards, so callers find the game on that panel.
        game.Panels.SetPanel("pnl_settings");
        game.Host.Frames(1);
        return game.Object("btn_shadows").GetComponent<SteeringButtonToggleText>()!.text!.text;
    }

    [Fact]
    public void TheSwitchFlipsTheSunTheKeyAndTheCaptionTogether()
    {
        using var game = new GameSceneFixture();
        var sun = game.Engine.Scene.FindObjectOfType<Light>()!;
        var button = game.Object("btn_shadows");
        game.Panels.SetPanel("pnl_settings");
        game.Host.Frames(1);
        // Press and release fall in separate frames so that the button sees the pointer go down
        // and then up, which makes one tap.
        void Tap()
        {
            var at = game.ScreenCentre("btn_shadows");
            game.Engine.Input.SetPointer(3, at, true);
            game.Host.Frames(1);
            game.Engine.Input.SetPointer(3, at, false);
            game.Host.Frames(1);
        }
        Tap();
        Assert.Equal((LightShadows.Hard, 1), (sun.shadows, game.Engine.Prefs.GetInt("shadows")));
        Assert.Equal("shadows on", button.GetComponent<SteeringButtonToggleText>()!.text!.text);
        Assert.Same(Lit(game), Face(game));
        Tap();
        Assert.Equal((LightShadows.None, 0), (sun.shadows, game.Engine.Prefs.GetInt("shadows")));
        Assert.Equal("shadows off", button.GetComponent<SteeringButtonToggleText>()!.text!.text);
        Assert.Same(Dark(game), Face(game));
        // If both faces were the same sprite, the comparisons above would pass without proving
        // anything.
        Assert.NotSame(Lit(game), Dark(game));

        sun.shadows = LightShadows.Soft; // soft counts as on
        // The method is called directly here because only its reading of the light matters: soft
        // is not none, so the toggle switches off instead of going to hard.
        game.Engine.Scene.FindObjectOfType<Options>()!.ToggleShadows();
        Assert.Equal(LightShadows.None, sun.shadows);
    }

    [Fact]
    public void TheSettingsControlOpensTheSettingsAndEscapeGoesBack()
    {
        using var game = new GameSceneFixture();
        game.StartEmpty();
        var at = game.ScreenCentre("btn_settings");
        game.Engine.Input.SetPointer(4, at, true);
        game.Host.Frames(1);
        game.Engine.Input.SetPointer(4, at, false);
        game.Host.Frames(1);
        Assert.Equal("pnl_settings", game.Panels.curr_pnl);
        Assert.True(game.Object("pnl_settings").activeSelf);
        // The settings were opened from the running game, so Escape has to lead back there and not
        // to the title.
        game.Engine.Input.Press(Key.Escape);
        game.Host.Frames(1);
        Assert.Equal("pnl_running", game.Panels.curr_pnl);
    }
}
