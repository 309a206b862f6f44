/*
 * Drives the settings panel in a running game and checks each setting in up to three places: the
 * control's own value or caption, its effect on the game, and what is stored. OpenSettings boots
 * the game, starts an empty world and shows the panel; SliderOf, Caption and Applied then look
 * things up by preference key, and StoredAfterRestart reads the file on disk. The last tests
 * compare the keys pages with the table KeyTable parses from the readme, and test that parser on a
 * small sample.
 */
using System.Numerics;
using Blockwright.Platform;
using Blockwright.Platform.UI;
using Blockwright.Player;
using Blockwright.Services;
using Blockwright.Tests.Support;
using Blockwright.UI;

namespace Blockwright.Tests.Game.Services;

/// <summary>The settings panel's sliders, the mouse's up and down and the keys page, as a player uses them.</summary>
public class SettingsPanelTests
{
    private const int Mouse = Input.MouseId;

    /// <summary>
    /// Stored settings have to be seeded in beforeBoot, because they are applied while the game
    /// starts. The world comes before the panel so that the player's controller and the camera
    /// exist for Applied to read.
    /// </summary>
    private static GameSceneFixture OpenSettings(Action<Engine>? beforeBoot = null)
    {
        var game = new GameSceneFixture(beforeBoot);
        game.StartEmpty();
        game.Panels.SetPanel("pnl_settings");
        game.Host.Frames(1);
        return game;
    }

    /// <summary>
    /// The preference key is part of the object names, "slider_" + key and key + "_caption", so
    /// changing a key's value also means renaming those objects.
    /// </summary>
    private static Slider SliderOf(GameSceneFixture game, string key) => game.Object("slider_" + key).GetComponent<Slider>()!;
    private static string Caption(GameSceneFixture game, string key) => game.Object(key + "_caption").GetComponent<Text>()!.text;

    /// <summary>What each setting has made of the game: the turn per pixel, the camera's angle, the output's volume.</summary>
    private static float Applied(GameSceneFixture game, string key) => key switch
    {
        MouseLook.SensitivityKey => game.Engine.Scene.FindObjectOfType<FPController>()!.mouse_sensitivity * 1000f,
        FieldOfView.PrefKey => game.Engine.Scene.MainCamera!.fieldOfView,
        MasterVolume.PrefKey => game.Engine.Audio.masterVolume * 100f,
        _ => throw new ArgumentException(key),
    };

    /// <summary>
    /// Each row gives the default, the two ends and their captions. Slider values are whole
    /// numbers: a sensitivity of 25 stands for 0.025 degrees per pixel, which Applied multiplies by
    /// 1000 to get 25 again, and volume 100 stands for a masterVolume of 1.
    /// </summary>
    [Theory]
    [InlineData(MouseLook.SensitivityKey, 150, 25, 500, "0.025°", "0.500°")]
    [InlineData(FieldOfView.PrefKey, 70, 50, 110, "50°", "110°")]
    [InlineData(MasterVolume.PrefKey, 100, 0, 100, "volume 0 %", "volume 100 %")]
    public void DraggingASliderAppliesItsValueAtOnceAndKeepsItWhenLetGo(string key, int start, int low, int high, string lowCaption, string highCaption)
    {
        using var game = OpenSettings();
        var slider = SliderOf(game, key);
        Assert.Equal((float)start, slider.value);
        Assert.Equal((float)start, Applied(game, key), 2);
        var track = slider.GetRectTransform().GetScreenRect();
        int saves = game.Engine.Prefs.SaveCount;

        // Down on the far left, dragged past the right end, back to the left end, let go.
        var input = game.Engine.Input;
        // A tenth of a pixel inside the track, so that the press hits the slider but still gives
        // its lowest value.
        input.SetPointer(Mouse, new Vector2(track.x + 0.1f, track.center.Y), true);
        game.Host.Frames(1);
        Assert.Equal((float)low, slider.value);
        Assert.Equal((float)low, Applied(game, key), 2);
        Assert.Contains(lowCaption, Caption(game, key));
        // The pointer is now 50 pixels past the end and 30 off the track's middle line. The slider
        // must keep following the drag it began and hold its value at the maximum.
        input.SetPointer(Mouse, new Vector2(track.max.X + 50, track.center.Y + 30), true);
        game.Host.Frames(1);
        Assert.Equal((float)high, Applied(game, key), 2);
        Assert.Contains(highCaption, Caption(game, key));
        Assert.Equal(saves, game.Engine.Prefs.SaveCount); // nothing written while the drag goes on
        // Back past the left end with the button still down; the release is a separate step
        // because that is what writes the value.
        input.SetPointer(Mouse, new Vector2(track.x - 50, track.center.Y), true);
        game.Host.Frames(1);
        input.SetPointer(Mouse, new Vector2(track.x - 50, track.center.Y), false);
        game.Host.Frames(1);
        Assert.Equal(low, game.Engine.Prefs.GetInt(key));
        // Only some increase is required, so the number of saves one release makes is left open.
        Assert.True(game.Engine.Prefs.SaveCount > saves);
        Assert.Equal((float)low, Applied(game, key), 2);
    }

    /// <summary>
    /// A value out of range is replaced by the default, not moved to the nearest end: a sensitivity
    /// of 9000 gives 150 rather than 500, and a volume of -1 gives 100 rather than 0.
    /// </summary>
    [Theory]
    [InlineData(300, 90, 40, 300, 90, 40)]
    [InlineData(5, 10, 500, 150, 70, 100)]     // beyond what the sliders offer: the defaults
    [InlineData(9000, 111, -1, 150, 70, 100)]
    public void StoredSettingsAreAppliedAtStartAndShownOnTheSliders(int mouse, int fov, int volume, int mouseShown, int fovShown, int volumeShown)
    {
        using var game = OpenSettings(e =>
        {
            e.Prefs.SetInt(MouseLook.SensitivityKey, mouse);
            e.Prefs.SetInt(FieldOfView.PrefKey, fov);
            e.Prefs.SetInt(MasterVolume.PrefKey, volume);
        });
        // The slider and the effect are checked separately, since a rejected value could be
        // corrected in one and still reach the other.
        foreach (var (key, shown) in new[] { (MouseLook.SensitivityKey, mouseShown), (FieldOfView.PrefKey, fovShown), (MasterVolume.PrefKey, volumeShown) })
        {
            Assert.Equal((float)shown, SliderOf(game, key).value);
            Assert.Equal((float)shown, Applied(game, key), 2);
        }
    }

    [Fact]
    public void InvertingTheMouseTurnsItsUpAndDownAroundAndIsKept()
    {
        using var game = OpenSettings();
        var invert = game.Object("btn_invert_mouse");
        Assert.Equal("invert mouse Y: off", invert.GetComponentInChildren<Text>()!.text);
        invert.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal("invert mouse Y: on", invert.GetComponentInChildren<Text>()!.text);
        Assert.Equal(1, game.Engine.Prefs.GetInt(MouseLook.InvertKey));
        // The line above reads the preferences in memory; this reads the file, so the change must
        // already have been written.
        Assert.Equal(1, StoredAfterRestart(game, MouseLook.InvertKey));

        // Up the screen looks up normally; inverted it looks down (a positive pitch).
        game.Panels.SetPanel("pnl_running");
        game.Host.Frames(1);
        var input = game.Engine.Input;
        // A click in the world captures the mouse.
        var middle = new Vector2(game.Engine.Screen.width / 2f, game.Engine.Screen.height / 2f);
        // The click is given both as a pointer and as the MouseLeft key, and both are let go again
        // before the mouse is moved.
        input.SetPointer(Mouse, middle, true);
        input.Press(Key.MouseLeft);
        game.Host.Frames(1);
        input.SetPointer(Mouse, middle, false);
        input.Release(Key.MouseLeft);
        game.Host.Frames(1);
        Assert.True(input.cursorLocked);
        input.mouseDelta = new Vector2(0, 100);
        game.Host.Frames(1);
        // 100 pixels at the default 0.15 degrees per pixel make 15 degrees, positive because the
        // inverted mouse looks down.
        Assert.Equal(15f, Euler.ToEuler(game.Engine.Scene.MainCamera!.transform.localRotation).X, 2);

        invert.GetComponent<Button>()!.onClick.Invoke();
        // Switching the inversion off removes the key instead of storing 0.
        Assert.False(game.Engine.Prefs.HasKey(MouseLook.InvertKey));
        input.mouseDelta = new Vector2(0, 100);
        game.Host.Frames(1);
        // The same movement now takes the 15 degrees back. Rounding may leave the angle just under
        // a full turn, such as 359.999, so it is shifted by 180, wrapped and shifted back to read
        // as -0.001.
        Assert.Equal(0f, Euler.Wrap(Euler.ToEuler(game.Engine.Scene.MainCamera!.transform.localRotation).X + 180f) - 180f, 2);
    }

    [Fact]
    public void TheHorizonAndTimeOfDayControlsStepThroughTheirChoices()
    {
        using var game = OpenSettings();
        var horizon = game.Object("btn_horizon");
        // A local function, so that the caption is read afresh after each click.
        string HorizonCaption() => horizon.GetComponentInChildren<Text>()!.text;
        Assert.Equal("horizon 1024", HorizonCaption());
        var camera = game.Engine.Scene.MainCamera!;
        Assert.Equal(1024f, camera.fogEnd);
        horizon.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal("horizon 2048", HorizonCaption());
        Assert.Equal(2048, StoredAfterRestart(game, Blockwright.World.HorizonDistance.PrefKey));
        Assert.Equal(2048f, camera.fogEnd);
        horizon.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal("horizon off", HorizonCaption());
        // Switching far land off must also pull the fog in, or the edge of the built ground would
        // show.
        Assert.True(camera.fogEnd < 128f, "without far land the fog closes in at the disc again");

        // The clock jumps as F5 makes it: from noon to dusk, then midnight; the caption follows.
        var time = game.Object("btn_time_of_day");
        var clock = game.Engine.Scene.FindObjectOfType<Blockwright.World.DayClock>()!;
        time.GetComponent<Button>()!.onClick.Invoke();
        // The clock counts in hours with fractions, so 17.5 reads as 17:30 in the caption.
        Assert.Equal(17.5f, clock.hours, 2);
        Assert.Equal("time 17:30", time.GetComponentInChildren<Text>()!.text);
        time.GetComponent<Button>()!.onClick.Invoke();
        game.Host.Frames(1);
        Assert.Equal("time 00:00", time.GetComponentInChildren<Text>()!.text);
    }

    /// <summary>The value the preference file holds, as the next launch reads it.</summary>
    private static int StoredAfterRestart(GameSceneFixture game, string key)
    {
        var stored = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(Path.Combine(game.Host.DataDir, "prefs.json")))!;
        // An absent key gives -1, which keeps it apart from a stored 0.
        return stored.GetValueOrDefault(key, -1);
    }

    [Fact]
    public void TheKeysPagesShowEveryRowOfTheReadmesKeyTableInItsOrder()
    {
        using var game = OpenSettings();
        game.Object("btn_settings_keys").GetComponent<Button>()!.onClick.Invoke();
        game.Host.Frames(1);
        var readme = File.ReadAllText(Path.Combine(RepositoryRoot(), "README.md"));
        var rows = KeyTable.Parse(readme);
        // Two rows known to be in the readme guard against a parse that finds nothing, which could
        // otherwise match empty pages.
        Assert.Contains(rows, r => r.Keys == "O");
        Assert.Contains(rows, r => r.Keys == "F4");

        var flip = game.Object("settings_keys").GetComponent<PageFlip>()!;
        var shown = new List<(string keys, string does)>();
        // The first page is showing at the start, so press p leads to page p + 1 and the last
        // press wraps round. With 3 pages the captions run "keys 2 / 3", "keys 3 / 3", "keys 1 /
        // 3".
        for (int p = 0; p < flip.pages.Count; p++)
        {
            game.Object("btn_keys_next").GetComponent<Button>()!.onClick.Invoke();
            game.Host.Frames(1);
            var page = flip.pages[(p + 1) % flip.pages.Count];
            Assert.True(page.activeInHierarchy);
            Assert.Equal($"keys {(p + 1) % flip.pages.Count + 1} / {flip.pages.Count}", game.Object("keys_page_caption").GetComponent<Text>()!.text);
        }
        foreach (var page in flip.pages)
        {
            var texts = new List<Text>();
            page.GetComponentsInChildren(texts, includeInactive: true);
            // The texts of a page come in pairs, keys and then description, so this relies on
            // their order in the hierarchy. Hidden pages are included because just one is active
            // at a time.
            for (int i = 0; i + 1 < texts.Count; i += 2) shown.Add((texts[i].text, texts[i + 1].text));
        }
        Assert.Equal(rows.Select(r => (r.Keys, KeyTable.Description(r))), shown);
    }

    /// <summary>
    /// The sample holds one case per rule: the table before the heading is ignored, the row with
    /// two cells is skipped without ending the table, an empty middle cell is kept, and the plain
    /// line ends the table so that X is left out.
    /// </summary>
    [Fact]
    public void TheKeyTableIsTheFirstTableUnderItsHeadingWithoutHeaderOrCodeMarks()
    {
        const string text = """
            | not | this | one |
            |---|---|---|
            | A | b | c |

            ### Keys

            Some words first.

            | key | where | does |
            |---|:---|---|
            | `F4` | running game | view `distance` |
            | too | few |
            | Q |  | push |
            after the table
            | X | y | z |
            """;
        var rows = KeyTable.Parse(text);
        Assert.Equal([new KeyTable.Row("F4", "running game", "view distance"), new KeyTable.Row("Q", "", "push")], rows);
        Assert.Equal("push", KeyTable.Description(rows[1]));
        // Without the heading, even a well-formed table gives no rows.
        Assert.Empty(KeyTable.Parse("| a | b | c |\n|---|---|---|\n| d | e | f |"));
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test binaries towards the drive's root until a folder holds the solution
        // file; Parent is null at the root, which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Blockwright.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("no repository root above " + AppContext.BaseDirectory);
    }
}
