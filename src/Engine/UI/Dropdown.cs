// A drop-down: a caption showing the chosen option, and on click a list built from a hidden
// template (a copy of it, one copy of its item toggle per option, stacked by the item's
// height) with a full-canvas blocker beneath it, so that a click anywhere else closes the list.
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine.UI;

public class Dropdown : Selectable, IPointerClickHandler
{
    public sealed class OptionData
    {
        public string Text = "";
        public Sprite? Image;

        public OptionData() { }
        public OptionData(string text, Sprite? image = null) { Text = text; Image = image; }
    }

    [SerializeField] private RectTransform? template;
    [SerializeField] private UIText? captionText;
    [SerializeField] private Image? captionImage;
    [SerializeField] private int value;
    [SerializeField] private List<OptionData> options = new();

    private SceneObject? list, blocker;

    public UIEvent<int> OnValueChanged { get; } = new();

    /// <summary>The hidden list to copy; it holds a Toggle (with a UIText, and optionally an Image, below it) as the item.</summary>
    public RectTransform? Template { get => template; set => template = value; }
    public UIText? CaptionText { get => captionText; set { captionText = value; RefreshShownValue(); } }
    public Image? CaptionImage { get => captionImage; set { captionImage = value; RefreshShownValue(); } }
    public List<OptionData> Options => options;

    public bool IsExpanded => list.IsAlive();

    public int Value { get => value; set => Set(value, true); }

    public void SetValueWithoutNotify(int v) => Set(v, false);

    private void Set(int v, bool notify)
    {
        v = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        bool changed = v != value;
        value = v;
        RefreshShownValue();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) options.Add(new OptionData(t));
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<OptionData> data)
    {
        options.AddRange(data);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        value = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        var option = value >= 0 && value < options.Count ? options[value] : null;
        if (captionText.IsAlive()) captionText!.Text = option?.Text ?? "";
        if (captionImage.IsAlive())
        {
            captionImage!.Sprite = option?.Image;
            captionImage.Enabled = option?.Image is not null;
        }
    }

    protected internal override void Start()
    {
        if (template.IsAlive()) template!.SceneObject.SetActive(false);
        RefreshShownValue();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || !IsInteractable()) return;
        Show();
    }

    /// <summary>Opens the list (does nothing when open already or without a template).</summary>
    public void Show()
    {
        if (IsExpanded || !IsActiveAndEnabled || !template.IsAlive()) return;
        var root = GetComponentInParent<Canvas>()?.RootCanvas
            ?? throw new InvalidOperationException($"Dropdown '{Name}' is not on a canvas.");
        var itemTemplate = template!.SceneObject.GetComponentInChildren<Toggle>(true)
            ?? throw new InvalidOperationException($"The template of dropdown '{Name}' holds no Toggle to use as its item.");

        blocker = new SceneObject("Blocker");
        var brt = (RectTransform)blocker.AddComponent(typeof(RectTransform));
        brt.SetParent(root.Transform, false);
        brt.AnchorMin = Vector2.Zero;
        brt.AnchorMax = Vector2.One;
        brt.SizeDelta = Vector2.Zero;
        brt.AnchoredPosition = Vector2.Zero;
        blocker.AddComponent<Image>().Color = Color.Clear;
        blocker.AddComponent<Button>().OnClick.AddListener(Hide);

        var copy = EngineObject.Instantiate(template.SceneObject, template.Parent, false);
        copy.Name = "Dropdown List";
        copy.Transform.SetParent(root.Transform, true);   // above everything, the blocker included
        copy.SetActive(true);
        list = copy;

        var item = FindCopy(copy.Transform, template, itemTemplate.Transform);
        var itemRect = (RectTransform)item;
        float step = itemRect.Rect.Height;
        var start = itemRect.AnchoredPosition;
        for (int i = 0; i < options.Count; i++)
        {
            var so = EngineObject.Instantiate(item.SceneObject, item.Parent, false);
            so.Name = $"Item {i}: {options[i].Text}";
            var rt = (RectTransform)so.Transform;
            rt.AnchoredPosition = start - new Vector2(0f, step * i);
            so.SetActive(true);
            var label = so.GetComponentInChildren<UIText>(true);
            if (label is not null) label.Text = options[i].Text;
            var picture = FindItemImage(so, so.GetComponent<Toggle>()!);
            if (picture is not null) { picture.Sprite = options[i].Image; picture.Enabled = options[i].Image is not null; }
            var toggle = so.GetComponent<Toggle>()!;
            toggle.SetIsOnWithoutNotify(i == value);
            int index = i;
            toggle.OnValueChanged.AddListener(_ => Choose(index));
        }
        item.SceneObject.SetActive(false);
    }

    // The object in the copy at the same path below the root as the original below its root.
    private static Transform FindCopy(Transform copyRoot, Transform originalRoot, Transform original)
    {
        var path = new List<int>();
        for (var t = original; t != originalRoot; t = t.Parent!) path.Add(t.GetSiblingIndex());
        var c = copyRoot;
        for (int i = path.Count - 1; i >= 0; i--) c = c.GetChild(path[i]);
        return c;
    }

    // An item's picture: an Image below it that is neither its background nor its mark.
    private static Image? FindItemImage(SceneObject item, Toggle toggle)
    {
        foreach (var img in item.GetComponentsInChildren<Image>(true))
            if (img.SceneObject != item && img != toggle.Graphic && img != toggle.TargetGraphic) return img;
        return null;
    }

    private void Choose(int index)
    {
        Hide();
        Value = index;
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        if (list.IsAlive()) EngineObject.Destroy(list!);
        if (blocker.IsAlive()) EngineObject.Destroy(blocker!);
        list = null;
        blocker = null;
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }
}
