// The button that makes its language the interface language; a tap on the current language's
// button is refused, so it plays no click.
using Tiko.ToolKit;
using Tiko.ToolKit.StandardMenus.Widgets;
using Tiko.ToolKit.State;

namespace Tiko.Legacy.ToolKit;

public class SelectLangButton : ButtonWidget
{
    public VorlinAppUILang lang;

    private AppState? appState;

    protected override void DoAwake() => appState = AppState.Instance;

    protected override bool DoBreakTouch() => base.DoBreakTouch() || appState == null || appState.currentLang == lang;

    protected override void DoTouch() => appState!.currentLang = lang;
}
