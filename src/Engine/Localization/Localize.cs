// A localised text on an object: while enabled it follows the manager's re-localise event and,
// each time (and when enabled), translates its term, hands the text to every component of its
// object that takes localised text (ILocalizeTarget, and the engine's TextMesh and UIText),
// raises LocalizeEvent and calls the callback method, when one is named, on the callback target.
// A term without translation leaves the targets as they are and logs once (the manager does).
// The secondary term works alongside: its translation goes to every ILocalizeSecondaryTarget of
// the object, and to the engine's texts (TextMesh, UIText), for which it names the font of the
// language (a font of the content's Fonts folder by file name, "Andika-Bold"). A font name
// that finds no font leaves the font as it is and is reported once per name.
using System;
using System.Reflection;
using Engine.UI;

namespace Engine.Localization;

/// <summary>A component that shows localised text (a text renderer, a label).</summary>
public interface ILocalizeTarget
{
    void SetLocalizedText(string text);
}

/// <summary>A component that takes the translation of the secondary term (a font name, a second text).</summary>
public interface ILocalizeSecondaryTarget
{
    void SetLocalizedSecondary(string text);
}

public sealed class Localize : Behaviour
{
    [SerializeField] private string term = "";
    [SerializeField] private string secondaryTerm = "";
    [SerializeField] private Component? callbackTarget;
    [SerializeField] private string callbackMethod = "";

    private Action? onLocalize;
    private MethodInfo? callbackInfo;
    private (Type?, string) callbackKey;

    public string Term
    {
        get => term;
        set
        {
            term = value ?? throw new ArgumentNullException(nameof(value));
            if (IsActiveAndEnabled) OnLocalize();
        }
    }

    /// <summary>The text of the last localisation; null before it and when the term has no translation.</summary>
    public string? Translation { get; private set; }

    /// <summary>The second term (by custom a font name per language); empty for none.</summary>
    public string SecondaryTerm
    {
        get => secondaryTerm;
        set
        {
            secondaryTerm = value ?? throw new ArgumentNullException(nameof(value));
            if (IsActiveAndEnabled) OnLocalize();
        }
    }

    /// <summary>The secondary term's text of the last localisation; null before it, without a secondary term and when it has no translation.</summary>
    public string? SecondaryTranslation { get; private set; }

    private string? missingFont;

    /// <summary>Raised after each localisation of this component.</summary>
    public event Action? LocalizeEvent;

    /// <summary>The component whose <see cref="CallbackMethod"/> is called after each localisation.</summary>
    public Component? CallbackTarget
    {
        get => callbackTarget;
        set => callbackTarget = value;
    }

    public string CallbackMethod
    {
        get => callbackMethod;
        set => callbackMethod = value ?? "";
    }

    protected internal override void OnEnable()
    {
        onLocalize ??= OnLocalize;
        LocalizationManager.OnLocalizeEvent += onLocalize;
        OnLocalize();
    }

    protected internal override void OnDisable()
    {
        if (onLocalize is not null) LocalizationManager.OnLocalizeEvent -= onLocalize;
    }

    /// <summary>Translates the term again and passes it on.</summary>
    public void OnLocalize()
    {
        Translation = term.Length == 0 ? null : LocalizationManager.GetTranslation(term);
        if (Translation is not null)
            foreach (var c in SceneObject.GetComponents<Component>())
            {
                if (c is ILocalizeTarget t) t.SetLocalizedText(Translation);
                else if (c is TextMesh mesh) mesh.Text = Translation;
                else if (c is UIText label) label.Text = Translation;
            }
        SecondaryTranslation = secondaryTerm.Length == 0 ? null : LocalizationManager.GetTranslation(secondaryTerm);
        if (SecondaryTranslation is not null) ApplySecondary(SecondaryTranslation);
        LocalizeEvent?.Invoke();
        CallCallback();
    }

    private void ApplySecondary(string text)
    {
        Font? font = null;
        bool fontLooked = false;
        foreach (var c in SceneObject.GetComponents<Component>())
        {
            if (c is ILocalizeSecondaryTarget t) t.SetLocalizedSecondary(text);
            if (c is not (TextMesh or UIText)) continue;
            if (!fontLooked)
            {
                fontLooked = true;
                font = text.Length == 0 ? null : Font.Find(text);
                if (font is null && missingFont != text)
                {
                    missingFont = text;
                    EngineLog.Error($"Localize on '{SceneObject.Name}': the secondary term '{secondaryTerm}' names the font '{text}', which is not in the content's Fonts folder.");
                }
            }
            if (font is null) continue;
            if (c is TextMesh mesh) mesh.Font = font;
            else ((UIText)c).Font = font;
        }
    }

    private void CallCallback()
    {
        if (callbackMethod.Length == 0 || !callbackTarget.IsAlive()) return;
        var type = callbackTarget!.GetType();
        if (callbackKey != (type, callbackMethod))
        {
            callbackKey = (type, callbackMethod);
            callbackInfo = type.GetMethod(callbackMethod, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            if (callbackInfo is null)
                EngineLog.Error($"Localize on '{SceneObject.Name}': {type.Name} has no method {callbackMethod}() to call after localising.");
        }
        if (callbackInfo is null) return;
        try { callbackInfo.Invoke(callbackTarget, null); }
        catch (TargetInvocationException e) { EngineLog.Exception(e.InnerException ?? e, $"Localize callback {type.Name}.{callbackMethod}"); }
    }
}
