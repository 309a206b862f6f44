using Blockwright.Platform;
using Blockwright.Platform.UI;

namespace Blockwright.UI;

/// <summary>
/// Shows its parent's text again, a little up and to the left, in its own colour and fading as the
/// parent fades: the parent is then a dark shadow under it, so a message stays readable over a
/// bright sky or snow.
/// </summary>
public sealed class TextEcho : Behaviour
{
    public Color face;
    [NotCloned] private Text? own, source;
    [NotCloned] private float sourceAlpha = -1f;

    public override void Start() => Follow();

    public override void LateUpdate() => Follow();

    private void Follow()
    {
        own ??= GetComponent<Text>();
        source ??= transform.Parent?.gameObject.GetComponent<Text>();
        if (own == null || source == null) return;
        if (sourceAlpha < 0f) sourceAlpha = source.color.a;
        own.text = source.text;
        var c = face;
        c.a = sourceAlpha > 0f ? face.a * Math.Clamp(source.color.a / sourceAlpha, 0f, 1f) : 0f;
        own.color = c;
    }
}
