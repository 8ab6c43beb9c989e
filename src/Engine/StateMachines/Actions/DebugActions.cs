// Debug output from a machine through EngineLog: a text at a log level, prefixed with the
// machine and the state it came from.
namespace Engine.StateMachines;

public sealed class DebugLog : FsmStateAction
{
    public LogType logLevel = LogType.Log;
    public FsmString text = new();

    public override void Reset()
    {
        logLevel = LogType.Log;
        text = new FsmString();
    }

    public override void OnEnter()
    {
        var message = $"{Fsm.Name} ({State.Name}): {text.Value}";
        switch (logLevel)
        {
            case LogType.Warning: EngineLog.Warning(message); break;
            case LogType.Error or LogType.Assert or LogType.Exception: EngineLog.Error(message); break;
            default: EngineLog.Info(message); break;
        }
        Finish();
    }
}
