// The debug console creates its commands without the container; they get their dependencies
// here. The container is the one that made this factory (eagerly, when the shell's container is
// built). A type is bound once: a second request returns the same instance instead of adding
// a second binding that would make every later request ambiguous.
using System;
using Engine;
using Engine.Injection;

namespace Zoriri.Infrastructure.Edition
{
    public sealed class DebugConsoleCommandFactory
    {
        private static DiContainer? container;

        static DebugConsoleCommandFactory() => EngineLoop.AddResetAction(static () => container = null);

        public DebugConsoleCommandFactory(DiContainer container)
            => DebugConsoleCommandFactory.container = container ?? throw new ArgumentNullException(nameof(container));

        public static T CreateCommand<T>() where T : class
        {
            var c = container ?? throw new InvalidOperationException(
                $"The debug console asked for {typeof(T).Name} before the shell's container made the command factory.");
            if (!c.HasBinding<T>()) c.Bind<T>().AsSingle();
            return c.Resolve<T>();
        }
    }
}
