/*
 * Reads the text's colour in Start, blends it each frame towards the same colour at zero alpha,
 * and destroys the whole object, not just the text, once the time is up.
 */
using Blockwright.Platform;
using Blockwright.Platform.UI;

namespace Blockwright.UI;

/// <summary>Fades a text out over a fixed time, then removes it.</summary>
public sealed class FadeTextAlpha : Behaviour
{
    public Color clr_start;
    public Color clr_end;
    public float fade_time = 2f;
    public float perc;
    public float timer;
    private Text? label;

    public override void Start()
    {
        timer = 0;
        label = GetComponent<Text>();
        clr_start = label?.color ?? Color.White;
        clr_end = clr_start;
        clr_end.a = 0;
    }

    public override void Update()
    {
        timer += Time.deltaTime;
        // A time of zero or less gives 2, so the first update removes the object.
        perc = fade_time > 0 ? timer / fade_time : 2f;
        if (label != null) label.color = Color.Lerp(clr_start, clr_end, perc);
        if (perc > 1f) Engine.Destroy(gameObject);
    }
}
