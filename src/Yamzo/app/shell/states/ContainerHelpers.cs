// Small helpers of the container layer: a deferred lookup that asks the container on every
// read, and feature objects that carry the container they were made for.
using System;
using Engine.Injection;

namespace Zoriri.Infrastructure.StateMachine
{
    public sealed class LazyResolve<T>
    {
        private Func<T>? resolver;

        public LazyResolve<T> With(DiContainer container)
        {
            ArgumentNullException.ThrowIfNull(container);
            resolver = container.Resolve<T>;
            return this;
        }

        /// <summary>Resolved anew on every read; a single-instance binding gives the same object each time.</summary>
        public T Value => (resolver ?? throw new InvalidOperationException($"LazyResolve<{typeof(T).Name}> was read before With(container).")).Invoke();
    }

    public interface IDiContainerHolder
    {
        DiContainer Container { get; set; }
    }

    public static class DiContainerExtensions
    {
        public static T BindFeature<T>(this DiContainer container) where T : IDiContainerHolder, new()
        {
            ArgumentNullException.ThrowIfNull(container);
            return new T { Container = container };
        }
    }
}
