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

public static class GuardedRoutine
{
    /// <summary>Runs <paramref name="routine"/> (and the routines it yields) a step at a time, so that one that throws
    /// ends only itself and <paramref name="failed"/> hears why, instead of the runner's log alone.</summary>
    public static IEnumerator Run(IEnumerator routine, System.Action<System.Exception> failed)
    {
        bool broke = false;
        void Broke(System.Exception e)
        {
            broke = true;
            failed(e);
        }
        while (true)
        {
            object? current;
            try
            {
                if (!routine.MoveNext()) yield break;
                current = routine.Current;
            }
            catch (System.Exception e)
            {
                Broke(e);
                yield break;
            }
            if (current is IEnumerator nested)
            {
                yield return Run(nested, Broke);
                if (broke) yield break;
            }
            else yield return current;
        }
    }
}

