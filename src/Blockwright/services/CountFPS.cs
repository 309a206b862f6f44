using System.Globalization;
using Blockwright.Platform;
using Blockwright.Platform.UI;

namespace Blockwright.Services;

/// <summary>
/// Counts frames for about a second, then shows the count on its text for one frame (which is
/// not counted) and starts again.
/// </summary>
public sealed class CountFPS : Behaviour
{
    public int frames;
    public float timer;

    public override void Update()
    {
        if (timer < 1f)
        {
            timer += Time.deltaTime;
            frames++;
            return;
        }
        var text = GetComponent<Text>();
        if (text != null) text.text = frames.ToString(CultureInfo.InvariantCulture);
        frames = 0;
        timer = 0;
    }
}
