// Swaps the object's texture for the language's: "<rootLocation>/<object name>_<language>",
// optionally under the platform's and store's folders. A language without any texture keeps
// the one shown.
using Engine;
using Tiko.ToolKit;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Extensions;

namespace Tiko.Legacy.ToolKit;

public class TextureLangSwitcher : BaseLangSwitcher
{
    public string rootLocation = "UI/Textures";
    public bool splitPlatform;
    public string _suffixTextureUri = "";
    public Renderer? _renderer;

    protected override void DoInitAwake()
    {
        string prefix = rootLocation + "/" + SceneObject.Name + "_";
        if (splitPlatform)
            prefix = EnumExtensions.Platform.ConvertToString() + "/" + AppSettings.instance.activePlatform.AppStore.ConvertToString() + "/" + prefix;
        _suffixTextureUri = prefix;
        _renderer = GetComponent<Renderer>();
    }

    public override void OnChangeLangUI(VorlinAppUILang newLang)
    {
        if (string.IsNullOrEmpty(rootLocation)) return;
        var texture = LoadWithFallbacks<Texture>(_suffixTextureUri, LangName(newLang), "", skipUniWhenUni: true, out string foundAt);
        if (texture == null || _renderer == null) return;
        SetTextures(_renderer.Material, texture, _suffixTextureUri, foundAt);
    }
}
