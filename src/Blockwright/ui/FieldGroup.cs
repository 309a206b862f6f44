using Blockwright.Platform;

namespace Blockwright.UI;

/// <summary>
/// The fields of a form, in order, one of them with the focus: Tab goes to the next (Shift+Tab to
/// the one before), Enter to the next as well and on the last one submits the form, a click on a
/// field gives it the focus. It sits on the form and acts only while the form shows.
/// </summary>
public sealed class FieldGroup : Behaviour
{
    public List<TextField> fields = new();
    /// <summary>What Enter on the last field does: the form's main control.</summary>
    public Action? submit;

    public int FocusIndex { get; private set; }

    public void Add(TextField field)
    {
        field.group = this;
        field.focused = fields.Count == FocusIndex;
        fields.Add(field);
    }

    public void Focus(TextField field)
    {
        int i = fields.IndexOf(field);
        if (i >= 0) Focus(i);
    }

    public void Focus(int index)
    {
        if (fields.Count == 0) return;
        FocusIndex = ((index % fields.Count) + fields.Count) % fields.Count;
        for (int i = 0; i < fields.Count; i++) fields[i].focused = i == FocusIndex;
    }

    public override void Update()
    {
        if (fields.Count == 0) return;
        if (Input.GetKeyDownForText(Key.Tab))
        {
            bool back = Input.GetKeyForText(Key.LeftShift) || Input.GetKeyForText(Key.RightShift);
            Focus(FocusIndex + (back ? -1 : 1));
        }
        else if (Input.GetKeyDownForText(Key.Return))
        {
            if (FocusIndex == fields.Count - 1) submit?.Invoke();
            else Focus(FocusIndex + 1);
        }
    }
}
