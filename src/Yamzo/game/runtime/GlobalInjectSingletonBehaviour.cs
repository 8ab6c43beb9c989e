// A single-instance component that the project container injects once, when it becomes the
// registered instance (its base only calls DoAwake in play).
using Engine.Injection;
using Tiko.ToolKit.Singletons;

namespace Zoriri.Runtime;

public abstract class GlobalInjectSingletonBehaviour<T> : GlobalSingletonBehaviour<T> where T : GlobalInjectSingletonBehaviour<T>
{
    protected bool wasInjected;

    protected override void DoAwake()
    {
        if (wasInjected) return;
        wasInjected = true;
        ProjectContext.Instance.Container.Inject(this);
    }
}
