namespace Blockwright.Platform.UI;

/// <summary>
/// A clickable control: <see cref="onClick"/> runs when a pointer goes down and comes up over it.
/// While held (and the pointer is over it) its graphic is tinted with <see cref="pressedColor"/>;
/// a button that is not interactable shows <see cref="disabledColor"/> and ignores clicks.
/// </summary>
public class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    public UiEvent onClick = new();

    /// <summary>The graphic that takes the tint; null uses the first graphic on the button's object.</summary>
    public Graphic? targetGraphic;
    public bool tintGraphic = true;
    public Color pressedColor = new(0.784f, 0.784f, 0.784f);
    public Color disabledColor = new(0.784f, 0.784f, 0.784f, 0.5f);

    private bool isInteractable = true;
    [NotCloned] private int holds;
    [NotCloned] private int hovers;

    public bool interactable
    {
        get => isInteractable;
        set
        {
            isInteractable = value;
            RefreshTint();
        }
    }

    /// <summary>True while a pointer that went down on the button is held.</summary>
    public bool isHeld => holds > 0;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        holds++;
        RefreshTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (holds > 0) holds--;
        RefreshTint();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (isInteractable && enabled) onClick.Invoke();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        hovers++;
        RefreshTint();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        if (hovers > 0) hovers--;
        RefreshTint();
    }

    protected internal override void OnCloned() => onClick = new UiEvent(onClick);

    private void RefreshTint()
    {
        var g = targetGraphic ?? gameObject.GetComponent<Graphic>();
        if (g == null) return;
        if (!tintGraphic) g.tint = Color.White;
        else if (!isInteractable) g.tint = disabledColor;
        else if (holds > 0 && hovers > 0) g.tint = pressedColor;
        else g.tint = Color.White;
    }
}
