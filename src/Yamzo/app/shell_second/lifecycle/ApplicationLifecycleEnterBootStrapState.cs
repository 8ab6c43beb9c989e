using System;
using Engine;
using Engine.Injection;
using Tiko.ToolKit.Logging.Core;

namespace LegacyScripts
{
    using LegacyScripts.Lifecycle;

    /// <summary>In the first scene: starts the application object when the scene starts.</summary>
    public sealed class ApplicationLifecycleEnterBootStrapState : Behaviour
    {
        private static readonly ILog Log = LogFactory.CreateFor<ApplicationLifecycleEnterBootStrapState>();
        private IApplicationLifecycle? lifecycle;

        public void Construct(IApplicationLifecycle lifecycle) => this.lifecycle = lifecycle;

        protected override void Start()
        {
            try
            {
                lifecycle ??= ProjectContext.Instance.Container.Resolve<IApplicationLifecycle>();
                lifecycle.ApplicationStart();
            }
            catch (Exception e) when (e is InjectionException or ContentException or InvalidOperationException)
            {
                // Without its shell the program shows nothing but this scene: end it with the reason.
                Log.Error("The shell cannot start; the program ends: {0}", e.Message);
                Application.Quit(1);
            }
        }
    }
}
