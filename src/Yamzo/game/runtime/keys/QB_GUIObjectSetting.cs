// What closes a GUI panel: the object whose state machine closes it and the event to send it.
using Engine;

namespace Zoriri.Runtime;

public sealed class QB_GUIObjectSetting : Behaviour
{
    public SceneObject? closeGUIObject;
    public string closeGUIEvent = "";
}
