// The application's bridge from pipe progress to the scene's state machines: the flow listener
// that the application's animation and sub-system listeners derive from. It routes like the
// kit's, writes no log, and removes its handler only while the message type has listeners.
using Tiko.ToolKit.GameSystems.WaterWriting;

public class PipeSystemFlowListener : FlowListenerCore
{
    protected override string EventType => Zoriri.PipeSystem.progressEventType;

    protected override bool RemoveOnlyWhileListened => true;
}
