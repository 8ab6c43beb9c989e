// Watches one value that is polled once per frame and calls back on the first value and on
// every change. Values compare by their own equality (exact components for vectors and boxes,
// value for numbers, flags and enumerations), objects by identity; nothing is boxed.
using System;
using System.Collections.Generic;

namespace Tiko.ToolKit.LegacyDrawing;

public sealed class ChangeListener<T>
{
    private readonly Action callback;

    public ChangeListener(Action callback)
    {
        this.callback = callback ?? throw new ArgumentNullException(nameof(callback));
    }

    /// <summary>Starts initialised with <paramref name="value"/>: only a later change calls back.</summary>
    public ChangeListener(Action callback, T value) : this(callback)
    {
        SavedValue = value;
        IsInitialized = true;
    }

    public T SavedValue { get; private set; } = default!;

    public bool IsInitialized { get; private set; }

    /// <summary>The last <see cref="Update"/> saw a change.</summary>
    public bool IsChanged { get; private set; }

    public void Update(T value)
    {
        IsChanged = false;
        if (!IsInitialized)
        {
            SavedValue = value;
            callback();
            IsInitialized = true;
            return;
        }
        if (Same(value, SavedValue)) return;
        IsChanged = true;
        // The callback still sees the old value; a failing callback leaves it for the next poll.
        callback();
        SavedValue = value;
    }

    private static bool Same(T a, T b)
        => typeof(T).IsValueType ? EqualityComparer<T>.Default.Equals(a, b) : ReferenceEquals(a, b);
}
