// A localised text on an object: while enabled it follows the manager's re-localise event and,
// each time (and when enabled), translates its term, hands the text to every component of its
// object that takes localised text (ILocalizeTarget), raises LocalizeEvent and calls the
// callback method, when one is named, on the callback target.
// A term without translation leaves the targets as they are and logs once (the manager does).
using System;
using System.Reflection;

namespace Engine.Localization;

/// <summary>A component that shows localised text (a text renderer, a label).</summary>
public interface ILocalizeTarget
{
    void SetLocalizedText(string text);
}

public sealed class Localize : Behaviour
{
    [SerializeField] private string term = "";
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
                if (c is ILocalizeTarget t) t.SetLocalizedText(Translation);
        LocalizeEvent?.Invoke();
        CallCallback();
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
