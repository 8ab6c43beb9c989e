// Base of the components that adapt an object to the interface language: it applies the current
// language when created and again on every language announcement of the application state.
// Also the shared resource lookup of the texture and mesh switchers: the language's own asset,
// else the universal one, else the default language's.
using System;
using Engine;
using Engine.Messaging;
using Tiko.ToolKit;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.State;

namespace Tiko.Legacy.ToolKit;

public abstract class BaseLangSwitcher : Behaviour
{
    private Action<VorlinAppUILang>? onLang;

    /// <summary>Applies a language; the base does nothing.</summary>
    public virtual void OnChangeLangUI(VorlinAppUILang newLang) { }

    /// <summary>Prepares the component before the first language is applied; the base does nothing.</summary>
    protected virtual void DoInitAwake() { }

    protected override void Awake()
    {
        DoInitAwake();
        OnChangeLangUI(App.currentLang);
        onLang = OnChangeLangUI;
        MessageBus.AddListener(AppState.LangKey, onLang);
    }

    protected override void OnDestroy()
    {
        if (onLang != null && MessageBus.HasListener(AppState.LangKey)) MessageBus.RemoveListener(AppState.LangKey, onLang);
    }

    /// <summary>The application state the languages come from; a scene without one is a set-up error.</summary>
    protected AppState App => AppState.Instance ?? throw new InvalidOperationException($"{GetType().Name} on {SceneObject.Name} needs the application state.");

    /// <summary>The name assets carry for a language: the value's name, "uni" for none.</summary>
    public static string LangName(VorlinAppUILang lang) =>
        lang == VorlinAppUILang.none ? AppConfig.UniLanguage : lang.ConvertToString() ?? lang.ToString();

    /// <summary>The application settings' default language name.</summary>
    protected static string DefaultLangName => AppSettings.instance.ui.defaultLangStr;

    /// <summary>
    /// Loads <paramref name="prefix"/> + language + <paramref name="suffix"/>, falling back to "uni"
    /// (skipped when <paramref name="skipUniWhenUni"/> and the name already is "uni") and then to the
    /// default language; <paramref name="foundAt"/> is the name of the last try.
    /// </summary>
    protected static T? LoadWithFallbacks<T>(string prefix, string langName, string suffix, bool skipUniWhenUni, out string foundAt) where T : EngineObject
    {
        foundAt = langName;
        var asset = Resources.Load<T>(prefix + langName + suffix);
        if (asset != null) return asset;
        if (!(skipUniWhenUni && langName == AppConfig.UniLanguage))
        {
            foundAt = AppConfig.UniLanguage;
            asset = Resources.Load<T>(prefix + foundAt + suffix);
            if (asset != null) return asset;
        }
        foundAt = DefaultLangName;
        return Resources.Load<T>(prefix + foundAt + suffix);
    }

    /// <summary>Sets the material's main texture and, on the first alpha property it has, the texture's "_Alpha" companion.</summary>
    protected static void SetTextures(Material material, Texture? texture, string texturePrefix, string langName)
    {
        material.MainTexture = texture;
        foreach (var property in AppConfig.AlphaTextureShaderProperties)
        {
            if (!material.HasProperty(property)) continue;
            material.SetTexture(property, Resources.Load<Texture>(texturePrefix + langName + "_Alpha"));
            return;
        }
    }
}
