// Shows the object that belongs to the language and hides the others of the table. A language
// without an entry shows the none entry in uniMode, else the default language's object.
using System;
using Engine;
using Tiko.ToolKit;
using Tiko.ToolKit.Serialization;

namespace Tiko.Legacy.ToolKit;

[Serializable] public sealed class VorlinAppUILangAndSceneObjectDictionary : SerializableDictionaryBase<VorlinAppUILang, SceneObject?> { }

public class ObjectLangSwitcher : BaseLangSwitcher
{
    public VorlinAppUILangAndSceneObjectDictionary? langObjects;
    public bool uniMode;
    public VorlinAppUILang _curentLang;

    public override void OnChangeLangUI(VorlinAppUILang newLang)
    {
        if (langObjects == null || (newLang != VorlinAppUILang.none && newLang == _curentLang)) return;
        if (!langObjects.ContainsKey(newLang))
            newLang = uniMode ? VorlinAppUILang.none : Tiko.ToolKit.Configuration.AppSettings.instance.ui.defaultLang;
        _curentLang = newLang;
        foreach (var obj in langObjects.Values)
            if (obj.IsAlive()) obj!.SetActive(false);
        if (langObjects.TryGetValue(newLang, out var shown))
        {
            if (shown.IsAlive()) shown!.SetActive(true);
        }
        else if (langObjects.TryGetValue(VorlinAppUILang.none, out var uni) && uni.IsAlive())
        {
            uni!.SetActive(true);
        }
    }
}
