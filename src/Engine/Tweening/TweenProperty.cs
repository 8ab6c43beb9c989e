// How a tween reads and writes one property of a target. Make one static instance per property
// (static lambdas, so nothing is allocated per tween): a new target kind is then one line,
// e.g. `Tween.To(material, MaterialColor, end, duration)`.
using System;

namespace Engine.Tweening;

public abstract class TweenAccessor<T> where T : struct
{
    internal abstract T Get(object target);
    internal abstract void Set(object target, T value);
}

public sealed class TweenProperty<TTarget, T> : TweenAccessor<T> where TTarget : class where T : struct
{
    private readonly Func<TTarget, T> get;
    private readonly Action<TTarget, T> set;

    public TweenProperty(Func<TTarget, T> get, Action<TTarget, T> set)
    {
        this.get = get ?? throw new ArgumentNullException(nameof(get));
        this.set = set ?? throw new ArgumentNullException(nameof(set));
    }

    internal override T Get(object target) => get((TTarget)target);

    internal override void Set(object target, T value) => set((TTarget)target, value);
}
