// Buttons that open an address (a web page, a store page, a mail), always behind the parental
// gate: their parentalGate setting cannot turn it off, since a scene (a downloaded one too) could
// otherwise put a page one tap away from a child. Each opening is counted under the button's class name. An empty address
// does nothing, without asking the gate. UriOpenButton takes the address of the running platform
// from its dictionary (defaultUri where it has none); UrlHomeButton opens the brand's home page.
using System;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Extensions;
using System.Collections.Generic;
using Tiko.ToolKit.Serialization;
using Tiko.ToolKit.StandardMenus.Widgets.UIView;
using Tiko.ToolKit.Utilities.Links;

namespace Tiko.ToolKit.StandardMenus.Widgets.Standard;

[Serializable] public sealed class VorlinAppPlatformAndStringDictionary : SerializableDictionaryBase<VorlinAppPlatform, string> { }

public class BaseOpenUrlButton : ButtonWidget
{
    public bool ignoreLockWidget;

    protected override bool DoBreakTouch() =>
        (!ignoreLockWidget && UIViewEvents.App is { lockWidgets: true }) || !Settings.canExecute;

    protected override void DoTouch()
    {
        var address = GetUri();
        if (string.IsNullOrEmpty(address)) return;
        OpenBehindGate(() => UriUtilities.OpenUriWithAudit(this, address));
    }

    /// <summary>Runs <paramref name="open"/> once the parental gate succeeds; whatever the settings say, the gate is asked.</summary>
    protected static void OpenBehindGate(Action open) => WidgetGate.Ask(open, static () => { });

    /// <summary>The address to open; empty in the base.</summary>
    protected virtual string GetUri() => "";
}

public class UriOpenButton : BaseOpenUrlButton
{
    public string defaultUri = "";
    private VorlinAppPlatformAndStringDictionary? _uri;

    public VorlinAppPlatformAndStringDictionary uri
    {
        get
        {
            _uri ??= new VorlinAppPlatformAndStringDictionary();
            if (_uri.Count == 0)
            {
                _uri.Add(VorlinAppPlatform.ios, defaultUri);
                _uri.Add(VorlinAppPlatform.android, defaultUri);
            }
            return _uri;
        }
        set => _uri = value;
    }

    protected override string GetUri()
    {
        var table = uri;
        table.TryAdd(EnumExtensions.Platform, defaultUri);
        return table[EnumExtensions.Platform] ?? "";
    }
}

public class UrlHomeButton : BaseOpenUrlButton
{
    protected override string GetUri() => AppConfig.HomeUrl;
}
