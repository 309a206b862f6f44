using System.Numerics;
using Blockwright.Editing;
using Blockwright.Platform;
using Blockwright.Platform.UI;
using Blockwright.UI;

namespace Blockwright.Scenes;

/// <summary>
/// The buttons on the running panel that act on what the crosshair aims at: push, talk, get in and
/// get out. The editing behaviour shows and hides them every frame; each has its key in its caption.
/// </summary>
public static class ActionButtons
{
    public const Key PushKey = Key.Q;
    public const Key TalkKey = Key.T;
    /// <summary>One key in and out of a vehicle: the two buttons are never shown together.</summary>
    public const Key VehicleKey = Key.V;

    private static readonly Vector2 RightMiddle = new(1, 0.5f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Size = new(96, 96);

    public static void Build(UiFactory f, SceneObject running, AddDelCubes editor)
    {
        // Push and talk share a place, as do get in and get out: neither pair is ever shown at once.
        // The upper pair's captions stay clear of the lower pair's buttons.
        editor.btn_push = Make(f, running, "btn_push", "push", "push (Q)", PushKey, new Vector2(-80, 130), editor.AddForce);
        editor.btn_talk = Make(f, running, "btn_talk", "talk", "talk (T)", TalkKey, new Vector2(-80, 130), editor.Talk);
        editor.btn_get_in_car = Make(f, running, "btn_get_in_car", "car_in", "get in (V)", VehicleKey, new Vector2(-80, 0), editor.GetInCar);
        editor.btn_get_out_car = Make(f, running, "btn_get_out_car", "car_out", "get out (V)", VehicleKey, new Vector2(-80, 0), editor.GetOutCar);
    }

    private static SceneObject Make(UiFactory f, SceneObject panel, string name, string icon, string caption, Key key, Vector2 position, Action action)
    {
        var o = f.Rect(panel, name, RightMiddle, Centre, position, Size);
        var image = f.Picture(o, f.Sprites.Get(icon, false), sliced: true);
        var button = o.AddComponent<Button>();
        button.targetGraphic = image;
        button.pressedColor = new Color(1f, 0.85f, 0.4f);
        button.onClick.AddListener(action);
        o.AddComponent<KeyShortcut>().key = key;
        f.Label(o, "caption", caption, 16, TextAnchor.UpperCenter, new Vector2(0.5f, 0), new Vector2(0, -16), new Vector2(140, 24));
        // Shown only while there is something to act on.
        o.SetActive(false);
        return o;
    }
}
