// Routines for plain classes that receive a runner from the container, and the wait object of
// routines that wait on an outcome: a routine yielding a YieldTask resumes at the first check
// after its owner set Status away from Undefine.
using System.Collections;
using Engine;

namespace Tiko.ToolKit.Core.Engine.Threading.Routines;

public interface IRoutineRunner
{
    Routine StartRoutine(IEnumerator routine);

    void StopRoutine(Routine? routine);
}

public enum InstructionStatus
{
    Undefine = 0,
    Canceled = 1,
    Completed = 2,
    Faulted = 4,
}

public class YieldTask : CustomYieldInstruction
{
    public InstructionStatus Status { get; set; } = InstructionStatus.Undefine;

    public override bool KeepWaiting => Status == InstructionStatus.Undefine;
}
