using System;
using System.Collections.Generic;
using Engine;

namespace Common.Scripts.Modules.PrivacyBanner.Services.Tests;

/// <summary>The parental gate answered as a test says, and the addresses the program asked the browser to open.</summary>
public sealed class PrivacyBannerGateScript
{
    public PrivacyBannerGateScript(bool gatePassed)
    {
        Application.UrlOpener = url => { Opened.Add(url); return true; };
        Tiko.ToolKit.StandardMenus.Widgets.WidgetGate.Show = (success, refused) =>
        {
            Asked++;
            if (gatePassed) success(); else refused();
            return true;
        };
    }

    public List<string> Opened { get; } = new();

    public int Asked { get; private set; }
}
