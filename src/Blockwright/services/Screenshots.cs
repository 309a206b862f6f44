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
        bool? written = null;
        Engine.Screen.RequestCapture(PathOf(name), ok => written = ok);
        while (written == null) yield return null;
        Report(name, written.Value);
    }

    private IEnumerator Clean()
    {
        yield return WaitForEndOfFrame.Instance;
        string name = Engine.ProductName + "_" + "feature" + ".png";
        bool? written = null;
        Engine.Screen.RequestCapture(PathOf(name), ok => written = ok);
        // The interface stays hidden until the frame without it has been written.
        while (written == null) yield return null;
        Report(name, written.Value);
        canvas_obj?.SetActive(true);
    }

    /// <summary>Captures go into the data folder, beside the saves.</summary>
    private string PathOf(string name) => Path.Combine(Engine.Paths.PersistentDataPath, name);

    private void Report(string name, bool written) =>
        Log.Write((written ? "screen saved: " : "screen not saved: ") + name);
}
