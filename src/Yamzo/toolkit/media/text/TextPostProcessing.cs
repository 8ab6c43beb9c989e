// Runs the text filters beside a distance-field text over it when it starts and every time the
// text regenerates, so a localised label gets its per-language size, position, outline, strike
// colour or curve whatever text it is given. Filters change the text themselves, which
// regenerates it again in the middle of a pass: the pass flag keeps that from recursing.
using System;
using System.Collections.Generic;
using Engine;

namespace Tiko.ToolKit.Utilities.TextFilters;

public class TextPostProcessing : Behaviour
{
    /// <summary>The filters, applied in list order; empty entries are skipped.</summary>
    public List<TextFilter?> filters = new();

    private TextMesh? text;
    private bool isApplyingNow;
    private Action<TextMesh>? onTextChanged;

    protected override void OnEnable()
    {
        text = GetComponent<TextMesh>();
        onTextChanged ??= OnTextChanged;
        TextMesh.TextChanged += onTextChanged;
    }

    protected override void OnDisable()
    {
        if (onTextChanged != null) TextMesh.TextChanged -= onTextChanged;
    }

    protected override void Start() => ApplyFilters();

    private void OnTextChanged(TextMesh sender)
    {
        if (ReferenceEquals(sender, text)) ApplyFilters();
    }

    private void ApplyFilters()
    {
        if (isApplyingNow || !text.IsAlive()) return;
        isApplyingNow = true;
        try
        {
            foreach (var filter in filters)
            {
                if (filter.IsAlive()) filter!.Apply(text!);
            }
        }
        finally
        {
            isApplyingNow = false;
        }
    }
}
