/*
 * Checks sound and music from the stored switches to the play counts of single sources. The
 * manager gathers the audio sources beneath it when it starts and keeps them in a static list,
 * which the static play calls search by name. That list and the switches in GlobalVars outlive a
 * single test, so tests that change them by hand set them back or clear them first. Small tests
 * use a bare engine with named sources; the others run the real game and count what was played.
 */
using Blockwright.Core;
using Blockwright.Platform;
using Blockwright.Platform.UI;
using Blockwright.Player;
using Blockwright.Services;
using Blockwright.Tests.Support;

namespace Blockwright.Tests.Game.Services;

public class SoundManagerTests
{
    /// <summary>A manager with sources of the given names under it (each a clip of one second), started.</summary>
    private static (TestEngine t, SoundManager sound, List<AudioSource> sources) Standalone(params string[] names)
    {
        var t = new TestEngine();
        var root = t.Engine.CreateObject("SoundManager");
        var sources = new List<AudioSource>();
        foreach (var n in names)
        {
            // The sources are added before the manager and the frame below starts it, so it finds
            // them all in place.
            var child = root.AddChild(n);
            var s = child.AddComponent<AudioSource>();
            // 1000 samples at 1000 per second make a clip of one second, all of it silence.
            s.clip = new AudioClip(n, 1000, new float[1000]);
            sources.Add(s);
        }
        var sound = root.AddComponent<SoundManager>();
        t.Frames(1);
        return (t, sound, sources);
    }

    [Fact]
    public void FirstLaunchHasSoundAndMusicOnAndShadowsOffWithTheButtonFlipped()
    {
        using var game = new GameSceneFixture();
        Assert.True(GlobalVars.sounds);
        Assert.True(GlobalVars.music);
        var sound = game.Engine.Scene.FindObjectOfType<SoundManager>()!;
        Assert.Same(sound.sound_on, game.Object("btn_sound").GetComponent<Image>()!.sprite);
        Assert.Same(sound.music_on, game.Object("btn_music").GetComponent<Image>()!.sprite);
        Assert.Equal(LightShadows.None, game.Engine.Scene.FindObjectOfType<Light>()!.shadows);
        // The shadows button begins in its "off" state to match the light, since shadows are off
        // by default while sound and music are on.
        Assert.False(game.Object("btn_shadows").GetComponent<SteeringButtonToggleText>()!.is_pressed);
        Assert.Equal("shadows off", OptionsTests.Caption(game));
        // Every synthesised clip has its source, the music looping.
        Assert.Equal(SoundBank.All.Keys.Order(), SoundManager.sounds!.Select(s => s.name).Order());
        Assert.True(SoundManager.sounds!.Single(s => s.name == SoundBank.Music).loop);
    }

    /// <summary>
    /// Off is stored as a key with the value 0, and on as no key at all, so it is the key's
    /// presence that counts.
    /// </summary>
    [Fact]
    public void SwitchingOffAndOnAgainLeavesNoKeyAndSavesEachTime()
    {
        using var game = new GameSceneFixture();
        var sound = game.Engine.Scene.FindObjectOfType<SoundManager>()!;
        var prefs = game.Engine.Prefs;
        int saves = prefs.SaveCount;
        sound.ToggleSound();
        sound.ToggleMusic();
        Assert.Equal((false, false), (GlobalVars.sounds, GlobalVars.music));
        // The fallback of -1 tells a stored 0 from a missing key, which would otherwise both read
        // as 0.
        Assert.Equal((0, 0), (prefs.GetInt("soundoff", -1), prefs.GetInt("musicoff", -1)));
        Assert.Same(sound.sound_off, game.Object("btn_sound").GetComponent<Image>()!.sprite);
        sound.ToggleSound();
        sound.ToggleMusic();
        Assert.False(prefs.HasKey("soundoff"));
        Assert.False(prefs.HasKey("musicoff"));
        // Four toggles have to make four saves, one each, so that a switch survives even if the
        // game ends right after it.
        Assert.Equal(saves + 4, prefs.SaveCount);
        Assert.Same(sound.sound_on, game.Object("btn_sound").GetComponent<Image>()!.sprite);
    }

    [Fact]
    public void AStoredSwitchIsReadAtTheNextStartWhateverItsValue()
    {
        // 7 is a value the game never writes itself; sound is still off, because only the key's
        // presence is read.
        using var game = new GameSceneFixture(e => e.Prefs.SetInt("soundoff", 7));
        Assert.False(GlobalVars.sounds);
        Assert.True(GlobalVars.music);
    }

    [Fact]
    public void EveryMatchPlaysAndAPitchGivenStays()
    {
        // Two sources share the name "step" to show that a call plays every match and not just the
        // first.
        var (t, _, sources) = Standalone("step", "step", "jump");
        using var _t = t;
        GlobalVars.sounds = true;
        SoundManager.Play("step", 1.25f);
        Assert.Equal(new[] { 1, 1, 0 }, sources.Select(s => s.playCount));
        Assert.True(sources[0].isPlaying && sources[1].isPlaying);
        SoundManager.Play("step");
        // The second call gave no pitch, so the source keeps the 1.25 from the call before instead
        // of going back to 1.
        Assert.Equal(1.25f, sources[1].pitch);
        SoundManager.Play("Step"); // names match exactly
        SoundManager.Play("nothing");
        Assert.Equal(new[] { 2, 2, 0 }, sources.Select(s => s.playCount));

        // The switch is static, so it is turned on again at the end of the test for whatever runs
        // next.
        GlobalVars.sounds = false;
        SoundManager.Play("jump");
        Assert.Equal(0, sources[2].playCount);
        GlobalVars.sounds = true;
    }

    [Fact]
    public void MusicSwitchedOffWhilePlayingGoesOnAndIsNotStartedAgain()
    {
        var (t, sound, sources) = Standalone("music");
        using var _t = t;
        var music = sources[0];
        music.loop = true;
        SoundManager.StartMusic("music");
        sound.ToggleMusic();
        // The loop flag matters here: the clip lasts one second, so after two seconds of frames
        // only a looping source is still playing.
        t.Frames(120);
        Assert.True(music.isPlaying);
        SoundManager.StartMusic("music");
        // The count is still 1 from before the switch, so the second start was refused while the
        // music was off.
        Assert.Equal(1, music.playCount);
        // This puts the static music switch back on for later tests.
        sound.ToggleMusic();
    }

    [Fact]
    public void NothingPlaysBeforeTheManagerStartsOrAfterItIsGone()
    {
        using var t = new TestEngine();
        var root = t.Engine.CreateObject("SoundManager");
        var source = root.AddChild("click").AddComponent<AudioSource>();
        source.clip = new AudioClip("click", 1000, new float[10]);
        root.AddComponent<SoundManager>();
        // An earlier test may have left its list behind, so it is cleared to stand for a game
        // whose manager has not started yet.
        SoundManager.sounds = null;
        SoundManager.Play("click");
        Assert.Equal(0, source.playCount);
        // This frame starts the manager and fills the list, so the null checked at the end can
        // only come from its removal.
        t.Frames(1);
        t.Engine.DestroyImmediate(root);
        SoundManager.Play("click");
        Assert.Null(SoundManager.sounds);
    }

    [Fact]
    public void TheGameRunsItsFramesWithTheSilentOutputAndPlaysWherePlayersExpect()
    {
        using var game = new GameSceneFixture();
        // Sources still report playing and count their plays with the silent output, and the
        // checks below depend on that.
        Assert.False(game.Engine.Audio.Audible);
        game.StartEmpty();
        var music = SoundManager.sounds!.Single(s => s.name == SoundBank.Music);
        Assert.True(music.isPlaying);
        // Down on the ground, then a walk and a jump.
        game.Host.Frames(240);
        game.Engine.Input.Press(Key.W);
        game.Host.Frames(120);
        game.Engine.Input.Press(Key.Space);
        game.Host.Frames(30);
        game.Engine.Input.Release(Key.Space);
        game.Engine.Input.Release(Key.W);
        game.Host.Frames(30);
        int Played(string n) => SoundManager.sounds!.Where(s => s.name == n).Sum(s => s.playCount);
        // The terrain decides which surface is underfoot, so the steps on grass and on stone are
        // added up.
        Assert.True(Played("step_grass") + Played("step_stone") >= 2, "no footsteps");
        Assert.True(Played("jump") >= 1, "no jump");
        Assert.True(music.isPlaying);
        Assert.DoesNotContain(game.Engine.Log.Lines, l => l.Contains("failed", StringComparison.Ordinal));

        // A tap on a switch ticks.
        var sides = game.ScreenCentre("btn_sides");
        game.Engine.Input.SetPointer(5, sides, true);
        game.Host.Frames(1);
        game.Engine.Input.SetPointer(5, sides, false);
        game.Host.Frames(1);
        // The count covers the whole run, so a 1 also shows that walking and jumping made no
        // click.
        Assert.Equal(1, Played("click"));
    }

    [Fact]
    public void TheInventoryItsEntriesAndItsControlTickLikeEveryOtherControl()
    {
        using var game = new GameSceneFixture();
        game.StartEmpty();
        int Played() => SoundManager.sounds!.Where(s => s.name == "click").Sum(s => s.playCount);
        void Press(SceneObject control)
        {
            // The position is read anew for each press, since opening the inventory or changing
            // its page moves or creates controls.
            var at = control.GetRectTransform().GetScreenRect().center;
            game.Engine.Input.SetPointer(Input.MouseId, at, true);
            // Pointer and mouse button are set together, so controls that listen to either one
            // notice the press.
            game.Engine.Input.Press(Key.MouseLeft);
            game.Host.Frames(1);
            game.Engine.Input.SetPointer(Input.MouseId, at, false);
            game.Engine.Input.Release(Key.MouseLeft);
            game.Host.Frames(1);
        }
        SceneObject Under(string parent, string child) => game.Object(parent).transform.Find(child)!.gameObject;

        Press(Under("slot_1", "entry")); // a quick-bar entry, used in the game
        // From here on the running total goes up by exactly one per press, which catches a missing
        // tick as well as a double one.
        Assert.Equal(1, Played());
        Press(game.Object("btn_inventory"));
        Assert.Equal("pnl_inventory", game.Panels.curr_pnl);
        Assert.Equal(2, Played());
        // The tab is found by its caption, and the click belongs to the parent that holds the
        // text. Single fails if the caption is missing or appears twice.
        var things = game.Engine.Scene.FindObjectsOfType<Text>().Single(t => t.text == "Things").transform.Parent!.gameObject;
        Press(things); // the tab of the page of things
        Assert.Equal(3, Played());
        var entry = Under("obj_1", "box").transform.Find("entry")!.gameObject;
        // The ray confirms that nothing covers the entry at its centre, so a missing tick below
        // could not be blamed on a press that landed elsewhere.
        Assert.Same(entry, game.Engine.Ui.Raycast(entry.GetRectTransform().GetScreenRect().center).gameObject);
        Press(entry); // an entry that a generating box made
        Assert.Equal(4, Played());
    }
}
