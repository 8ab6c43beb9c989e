// The base of state actions that need application services. The first awake step of an
// action instance in play has the project container inject it (its public Construct method
// receives the services); later awake steps, and any awake step in edit mode, do nothing.
// A resolution error reaches the caller of the awake step; the action is not injected again.
using Engine;
using Engine.Injection;
using Engine.StateMachines;

namespace Zoriri.Runtime;

public abstract class FsmInjectAction : FsmStateAction
{
    protected bool wasInjected;

    public override void Awake()
    {
        if (!Application.IsPlaying) return;
        if (wasInjected) return;
        wasInjected = true;
        ProjectContext.Instance.Container.Inject(this);
    }
}
