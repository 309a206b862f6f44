using Blockwright.Core;
using Blockwright.Platform;
using Blockwright.Platform.UI;

namespace Blockwright.Services;

/// <summary>
/// The sound and music switches, kept in the preferences, and playing sounds by name from the
/// audio sources under this object. Sounds asked for before it starts, or by a name nothing
/// carries, play nothing.
/// </summary>
public sealed class SoundManager : Behaviour
{
    /// <summary>Every playable source, own object first; filled once, before the first frame.</summary>
    public static List<AudioSource>? sounds;

    public SceneObject? sound_button;
    public Sprite? sound_on;
    public Sprite? sound_off;
    public SceneObject? music_button;
    public Sprite? music_on;
    public Sprite? music_off;
    [NotCloned] private List<AudioSource>? mine;

    /// <summary>Every world starts with its music, if music is on.</summary>
    public override void Awake() => WorldEvents.Started.Register(this, _ => StartMusic(SoundBank.Music));

    public override void Start()
    {
        var found = new List<AudioSource>();
        gameObject.GetComponentsInChildren(found);
        sounds = mine = found;
        GlobalVars.sounds = !Prefs.HasKey("soundoff");
        GlobalVars.music = !Prefs.HasKey("musicoff");
        SetImage(sound_button, GlobalVars.sounds ? sound_on : sound_off);
        SetImage(music_button, GlobalVars.music ? music_on : music_off);
    }

    /// <summary>Forgets the playable sources until the next manager starts.</summary>
    public static void ResetSounds() => sounds = null;

    public override void OnDestroy()
    {
        // A later scene's manager fills the list again; until then nothing of this one plays.
        if (ReferenceEquals(sounds, mine)) sounds = null;
    }

    public void ToggleSound()
    {
        if (GlobalVars.sounds)
        {
            GlobalVars.sounds = false;
            SetImage(sound_button, sound_off);
            Prefs.SetInt("soundoff", 0);
        }
        else
        {
            GlobalVars.sounds = true;
            SetImage(sound_button, sound_on);
            Prefs.DeleteKey("soundoff");
        }
        Prefs.Save();
    }

    /// <summary>Only the switch: music already playing goes on playing.</summary>
    public void ToggleMusic()
    {
        if (GlobalVars.music)
        {
            GlobalVars.music = false;
            SetImage(music_button, music_off);
            Prefs.SetInt("musicoff", 0);
        }
        else
        {
            GlobalVars.music = true;
            SetImage(music_button, music_on);
            Prefs.DeleteKey("musicoff");
        }
        Prefs.Save();
    }

    /// <summary>Plays every sound of that name from the start, if sound effects are on.</summary>
    public static void Play(string str)
    {
        if (GlobalVars.sounds) PlayAll(str, null);
    }

    /// <summary>As <see cref="Play(string)"/>, setting each one's pitch first; the pitch stays.</summary>
    public static void Play(string str, float pitch)
    {
        if (GlobalVars.sounds) PlayAll(str, pitch);
    }

    /// <summary>Plays every sound of that name from the start, if music is on.</summary>
    public static void StartMusic(string str)
    {
        if (GlobalVars.music) PlayAll(str, null);
    }

    private static void PlayAll(string str, float? pitch)
    {
        var list = sounds;
        if (list == null) return;
        foreach (var source in list)
        {
            if (source.gameObject.IsDestroyed || source.gameObject.name != str) continue;
            if (pitch.HasValue) source.pitch = pitch.Value;
            source.Play();
        }
    }

    private static void SetImage(SceneObject? button, Sprite? sprite)
    {
        var image = button?.GetComponent<Image>();
        if (image != null) image.sprite = sprite;
    }
}
