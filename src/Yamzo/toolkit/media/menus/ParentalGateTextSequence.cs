// The row of answer places of a number-pad dialog: places fill from the first, the last filled
// one empties on backspace; an empty place shows its placeholder instead of its text.
using System;
using Engine;
using Engine.UI;

namespace Tiko.ToolKit.StandardMenus.Gate.Dialogs;

/// <summary>
/// One answer place, which shows either its text or its placeholder. Activate and Deactivate switch
/// the two in opposite directions, and a subclass supplies only the write to its own kind of text
/// component.
/// </summary>
[Serializable]
public abstract class ParentalGateTextWithPlaceholderBase
{
    public SceneObject? placeholderObject;

    public void Activate(string text)
    {
        ActivateText(text, true);
        ActivatePlaceholder(false);
    }

    public void Deactivate()
    {
        // The text is emptied as well as disabled, so the old character cannot reappear if the
        // component is enabled by other means.
        ActivateText("", false);
        ActivatePlaceholder(true);
    }

    public abstract void ActivateText(string text, bool enable);

    public void ActivatePlaceholder(bool enable)
    {
        // The placeholder is optional; without one, an empty place simply shows nothing.
        if (placeholderObject.IsAlive()) placeholderObject!.SetActive(enable);
    }
}

[Serializable]
public sealed class ParentalGateTextWithPlaceholder : ParentalGateTextWithPlaceholderBase
{
    public TextMesh? text;

    public override void ActivateText(string value, bool enable)
    {
        // With no live text component the write is skipped, yet the base still switches the
        // placeholder.
        if (!text.IsAlive()) return;
        text!.Text = value;
        text.Enabled = enable;
    }
}

[Serializable]
public sealed class ParentalGateTextWithPlaceholderCanvasUI : ParentalGateTextWithPlaceholderBase
{
    public UIText? text;

    public override void ActivateText(string value, bool enable)
    {
        if (!text.IsAlive()) return;
        text!.Text = value;
        text.Enabled = enable;
    }
}

[Serializable]
public abstract class ParentalGateTextSequenceBase
{
    /// <summary>
    /// Index of the last filled place, -1 when all are empty; the next free place is one above it.
    /// </summary>
    [NonSerialized] public int lastPlaceIndex = -1;

    public int NumberOfPlaces { get; set; }

    public abstract ParentalGateTextWithPlaceholderBase[] TextPlaceholders { get; }

    /// <summary>
    /// Must run before the first Add: until then NumberOfPlaces is 0 and Add drops its text. The
    /// count is taken once, so a resized array needs another call.
    /// </summary>
    public void Initialize() => NumberOfPlaces = TextPlaceholders.Length;

    public void Add(string text)
    {
        // A full row ignores further input: with 4 places and lastPlaceIndex 3, 3 + 1 >= 4
        // returns.
        if (lastPlaceIndex + 1 >= NumberOfPlaces) return;
        lastPlaceIndex++;
        TextPlaceholders[lastPlaceIndex].Activate(text);
    }

    public void RemoveLastAdded()
    {
        if (lastPlaceIndex < 0) return;
        TextPlaceholders[lastPlaceIndex].Deactivate();
        lastPlaceIndex--;
    }

    public void Clear()
    {
        // Goes through the whole array, not just the filled places, so the placeholders also
        // appear on a row that was never filled.
        foreach (var place in TextPlaceholders) place.Deactivate();
        lastPlaceIndex = -1;
    }
}

[Serializable]
public sealed class ParentalGateTextSequence : ParentalGateTextSequenceBase
{
    public ParentalGateTextWithPlaceholder[] TextPlaces = Array.Empty<ParentalGateTextWithPlaceholder>();

    /// <summary>
    /// The same array seen through its base element type, not a copy; storing another subclass in
    /// it would throw ArrayTypeMismatchException.
    /// </summary>
    public override ParentalGateTextWithPlaceholderBase[] TextPlaceholders => TextPlaces;
}

[Serializable]
public sealed class ParentalGateTextSequenceCanvasUI : ParentalGateTextSequenceBase
{
    public ParentalGateTextWithPlaceholderCanvasUI[] TextPlaces = Array.Empty<ParentalGateTextWithPlaceholderCanvasUI>();

    public override ParentalGateTextWithPlaceholderBase[] TextPlaceholders => TextPlaces;
}
