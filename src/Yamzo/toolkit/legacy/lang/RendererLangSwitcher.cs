// Enables renderers only for their language (first table) or disables them only for their
// language (second table), for pictures that differ by a detail between languages.
using System.Collections.Generic;
using Engine;
using Tiko.ToolKit;

namespace Tiko.Legacy.ToolKit;

public class RendererLangSwitcher : BaseLangSwitcher
{
    public VorlinAppUILangAndSceneObjectDictionary? activateRendererCurrLang;
    public VorlinAppUILangAndSceneObjectDictionary? deactivateRendererCurrLang;

    private readonly List<(VorlinAppUILang lang, Renderer renderer)> activated = new();
    private readonly List<(VorlinAppUILang lang, Renderer renderer)> deactivated = new();

    protected override void DoInitAwake()
    {
        Collect(activateRendererCurrLang, activated);
        Collect(deactivateRendererCurrLang, deactivated);
    }

    private static void Collect(VorlinAppUILangAndSceneObjectDictionary? table, List<(VorlinAppUILang, Renderer)> into)
    {
        into.Clear();
        if (table == null) return;
        foreach (var (lang, obj) in table)
            if (obj.IsAlive() && obj!.GetComponent<Renderer>() is { } renderer) into.Add((lang, renderer));
    }

    public override void OnChangeLangUI(VorlinAppUILang newLang)
    {
        foreach (var (lang, renderer) in activated) renderer.Enabled = lang == newLang;
        foreach (var (lang, renderer) in deactivated) renderer.Enabled = lang != newLang;
    }
}
