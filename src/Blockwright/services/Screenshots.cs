using System.Collections;
using System.Globalization;
using Blockwright.Platform;

namespace Blockwright.Services;

/// <summary>
/// Development captures, only with the development flag: K saves a numbered picture of the
/// screen, L a clean one with the interface hidden (the same file each time, for store pages).
/// </summary>
public sealed class Screenshots : Behaviour
{
    public int scr_i;
    public SceneObject? canvas_obj;

    public override void Update()
    {
        if (!Engine.IsEditor) return;
        if (Input.GetKeyDown(Key.K)) StartCoroutine(Numbered());
        if (Input.GetKeyDown(Key.L))
        {
            canvas_obj?.SetActive(false);
            StartCoroutine(Clean());
        }
    }

    private IEnumerator Numbered()
    {
        yield return WaitForEndOfFrame.Instance;
        var inv = CultureInfo.InvariantCulture;
        string name = Engine.ProductName + "_" + Engine.Screen.width.ToString(inv) + "x" + Engine.Screen.height.ToString(inv)
            + "_" + scr_i.ToString(inv) + "_" + ".png";
        // Counted when named, so two presses in a row never share a number.
        scr_i++;
        var capture = Engine.Captures.Capture(name);
        while (!capture.IsDone) yield return null;
        Log.Write("screen saved: " + name);
    }

    private IEnumerator Clean()
    {
        yield return WaitForEndOfFrame.Instance;
        string name = Engine.ProductName + "_" + "feature" + ".png";
        var capture = Engine.Captures.Capture(name);
        // The interface stays hidden until the frame without it has been written.
        while (!capture.IsDone) yield return null;
        Log.Write("screen saved: " + name);
        canvas_obj?.SetActive(true);
    }
}
