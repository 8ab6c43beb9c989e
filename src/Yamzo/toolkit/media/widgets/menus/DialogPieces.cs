// Small components the standard dialogs share: the full-screen background's parts, the brand
// restyling of a dialog (the maker's brands get a rounder body, orange-red buttons and the
// stroke; the publisher's brand its extra element), a common largest size for a group of texts,
// and a light answer button that only tints its material while pressed.
using System;
using System.Numerics;
using Engine;
using Engine.UI;
using Tiko.ToolKit.Audio;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Multithreading;
using Tiko.ToolKit.StandardMenus.Widgets;
using Tiko.ToolKit.Utilities.Gui.UI;

namespace Tiko.ToolKit.StandardMenus.Core;

/// <summary>
/// Holds independent dialog components that do not call one another. The background class only
/// stores references and offers empty layout hooks for subclasses. The brand switcher and the text
/// sizer do their work once, in Start, on the objects assigned to them. The answer button picks up
/// its material in Awake or some frames later, then follows press, exit and release through its
/// pressed flag, and subclasses supply DoAction.
/// </summary>
public class FullscreenDialogBackgroundBase : Behaviour
{
    [Serializable]
    public sealed class HeaderTextData
    {
        public RectTransform? Transform;
        public Vector2 RenderedValues;
    }

    public ButtonWidget? EscapeButton;
    public ButtonWidget? CloseButton;
    public Transform? Background;
    public Transform? HeaderBackground;
    public HeaderTextData HeaderText = new();

    public virtual void UpdateLayout(Rect cameraRect) { }

    public virtual void UpdateSortingOrder(int sortingOrder) { }
}

public class UniversalBrandStyleSwitcher : Behaviour
{
    private static readonly Color GradientTop = new(0.99f, 0.37f, 0f, 1f);
    private static readonly Color GradientBottom = new(0.86f, 0.21f, 0f, 1f);
    private static readonly Color Red = new(0.98f, 0f, 0f, 1f);

    public Transform? Body;
    public Transform? CloseButton;
    public Transform? BodyStroke;
    public Transform? Additional;
    public Transform? NoButton;

    protected override void Start()
    {
        // A reference assigned beforehand is kept, and only a null one is searched by child name.
        // Additional and NoButton are not searched for, so their styling is skipped unless they
        // are assigned.
        Body ??= Child("body");
        CloseButton ??= Child("closeButton");
        BodyStroke ??= Child("bodyStroke");
        if (!PrjSettings.IsInstalled)
        {
            EngineLog.Warning($"UniversalBrandStyleSwitcher on '{SceneObject.Name}': no project settings, so no brand style.");
            return;
        }
        SetStyle(PrjSettings.instance.Brand);
    }

    private Transform? Child(string name) => SceneObject.FindChild(name)?.Transform;

    public void SetStyle(VorlinAppBrand brand)
    {
        // A brand number outside these cases throws, also out of Start, so a new brand needs its
        // own case here.
        switch ((int)brand)
        {
            case 2 or 20 or 50: MakerStyle(); break;
            case 40: PublisherStyle(); break;
            default: throw new ArgumentOutOfRangeException(nameof(brand), brand, "Unknown brand.");
        }
    }

    private void MakerStyle()
    {
        if (BodyStroke.IsAlive()) BodyStroke!.SceneObject.SetActive(true);
        if (Additional.IsAlive())
        {
            SetChildActive(Additional!, 0, false);
            SetChildActive(Additional!, 1, true);
            if (Additional!.ChildCount > 2) SetChildActive(Additional!, 2, true);
        }
        if (Body.IsAlive() && Body!.GetComponent<RoundRectMesh>() is { } body)
        {
            var shape = body.roundRect ??= new RoundRect();
            shape.shadowPosition = Vector2.Zero;
            shape.borderRadius = 110f;
            shape.borderSize = 0f;
            // The size is reduced relative to its present value, so the maker style is meant for
            // one application per dialog: 600 x 400 becomes 550 x 350, and a second call would
            // give 500 x 300.
            body.size -= new Vector2(50f, 50f);
        }
        if (CloseButton.IsAlive())
        {
            if (CloseButton!.GetComponent<RoundRectMesh>() is { } close) Gradient(close);
            SetChildActive(CloseButton!, 0, false);
            SetChildActive(CloseButton!, 1, true);
        }
        if (NoButton.IsAlive())
        {
            if (NoButton!.GetComponent<RoundRectMesh>() is { } no)
            {
                Gradient(no);
                // Gradient has just created roundRect if it was missing, so it must run before
                // this line.
                no.roundRect!.borderColor = Red;
            }
            if (NoButton!.ChildCount > 0 && NoButton.GetChild(0).GetComponent<Renderer>() is { } label)
                label.Material.SetColor("_UnderlayColor", Red);
        }
    }

    private void PublisherStyle()
    {
        if (Additional.IsAlive() && Additional!.ChildCount > 3) SetChildActive(Additional!, 3, true);
    }

    private static void Gradient(RoundRectMesh mesh)
    {
        var shape = mesh.roundRect ??= new RoundRect();
        shape.gradientColor0 = GradientTop;
        shape.gradientColor1 = GradientBottom;
    }

    private static void SetChildActive(Transform parent, int index, bool active)
    {
        // An index beyond the last child is ignored, so templates with fewer children pass
        // through.
        if (index < parent.ChildCount) parent.GetChild(index).SceneObject.SetActive(active);
    }
}

public class UniversalTextAdaptiveSize : Behaviour
{
    public SceneObject?[] TextObjects = Array.Empty<SceneObject?>();

    protected override void Start()
    {
        var texts = new System.Collections.Generic.List<TextMesh>();
        foreach (var so in TextObjects ?? Array.Empty<SceneObject?>())
            if (so.IsAlive() && so!.GetComponent<TextMesh>() is { } text) texts.Add(text);
        if (texts.Count == 0) return;
        // The smallest size in use becomes the upper limit for the whole group, at most 500: texts
        // using 36, 28 and 40 all get a maximum of 28. The sizes are read once, so a text changed
        // later does not alter the limit.
        float m = 500f;
        foreach (var text in texts) m = MathF.Min(m, text.UsedFontSize);
        foreach (var text in texts) text.FontSizeMax = m;
    }
}

/// <summary>An answer button: tints its material while pressed and runs DoAction on release over it.
/// There is no touch counter, refusal or reaction.</summary>
public class BaseSelectedButtonWidget : Behaviour
{
    public Renderer? renderObject;
    public Color selectingColor = new(0.5f, 0.5f, 0.5f, 1f);
    public int waitFrameBeforeInit;

    /// <summary>
    /// Null until Initialize has run. A press during the waiting frames is still accepted and can
    /// run DoAction; only the tint is missing.
    /// </summary>
    private Material? material;
    private Color baseColor = Color.White;
    private bool pressed;

    protected override void Awake() => Create();

    /// <summary>Initialises at once, or after waitFrameBeforeInit frames.</summary>
    protected virtual void Create()
    {
        if (waitFrameBeforeInit < 1) Initialize();
        else StartRoutine(RoutineHelper.WaitThenCallback(waitFrameBeforeInit, Initialize));
    }

    private void Initialize()
    {
        if (!renderObject.IsAlive()) renderObject = GetComponent<Renderer>();
        material = renderObject.IsAlive() ? renderObject!.Material : null;
        // The resting colour is read before any tint is applied; without a "_Color" property it
        // stays white and Tint does nothing.
        if (material.IsAlive() && material!.HasProperty("_Color")) baseColor = material.GetColor("_Color");
    }

    /// <summary>The answer's action.</summary>
    protected virtual void DoAction() { }

    public void OnMouseDownMT()
    {
        pressed = true;
        Tint(selectingColor);
    }

    public void OnMouseExitMT()
    {
        pressed = false;
        Tint(baseColor);
    }

    public void OnMouseUpAsButtonMT()
    {
        // The release counts only if the press began here and the pointer has not left since:
        // OnMouseExitMT clears the flag, and coming back does not set it again.
        if (!pressed) return;
        Audio.Audio.PlayClick(1f);
        DoAction();
        pressed = false;
        Tint(baseColor);
    }

    private void Tint(Color color)
    {
        if (material.IsAlive() && material!.HasProperty("_Color")) material.SetColor("_Color", color);
    }
}
