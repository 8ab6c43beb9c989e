// The older stand-alone tap button: the same touch machine as ButtonWidget with its own touch
// counter, shared by these buttons only, no Touched event, and the widget's own scale always as
// the rest scale. Its settings are expected from the scene; when they are missing the defaults
// are used and the object is named in an error.
using System;
using Engine;

namespace Tiko.ToolKit.StandardMenus.Widgets.Standard;

public class ButtonWidgetStd : ButtonWidgetCore<ButtonWidgetStd.ButtonWidgetSettings>
{
    [Serializable]
    public sealed class ButtonWidgetSettings : ButtonWidgetSettingsBase
    {
    }

    /// <summary>Runs the action; an exception is logged, never passed on.</summary>
    protected void TryDoTouch() => Guarded(DoTouch);

    private protected sealed override void RunAction() => TryDoTouch();

    private protected sealed override void MissingSettings() =>
        EngineLog.Error($"ButtonWidgetStd on '{SceneObject.Name}' has no settings; using the defaults.");
}
