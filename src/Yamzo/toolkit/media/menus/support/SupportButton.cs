// The standard support button: opens the prepared support mail, with the link buttons' refusal,
// parental gate and counted opening.
using Tiko.ToolKit.StandardMenus.Widgets.Standard;

namespace Tiko.ToolKit.StandardMenus.Support;

public class SupportButton : BaseOpenUrlButton
{
    protected override string GetUri() => SupportEngine.CreateSupportUri();
}
