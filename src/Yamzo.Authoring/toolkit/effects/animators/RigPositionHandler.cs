// Authoring data for choosing a rig pose to save; it does nothing while the game runs.
using Engine;

namespace Tiko.ToolKit.AnimatorsTools;

public sealed class RigPositionHandler : Behaviour
{
    public int selectedRigIndex;
    public int selectedTabIndex;
    public bool useCustomNameToSave;
    public string customNameToSave = "";
}
