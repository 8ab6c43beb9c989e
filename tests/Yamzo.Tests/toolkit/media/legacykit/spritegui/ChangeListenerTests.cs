/*
 * Checks when ChangeListener calls back and how it compares values. Update compares the new value
 * with SavedValue, runs the callback on a difference and only then stores the new value.
 */
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Xunit;

namespace Tiko.ToolKit.LegacyDrawing.Tests;

public sealed class ChangeListenerTests
{
    [Fact]
    public void ListenerWithoutValueCallsBackOnTheFirstUpdate()
    {
        int calls = 0;
        var listener = new ChangeListener<int>(() => calls++);
        listener.Update(3);
        // With no starting value the first Update always calls back, but it counts as
        // initialisation, so IsChanged stays false.
        Assert.Equal((1, true, false, 3), (calls, listener.IsInitialized, listener.IsChanged, listener.SavedValue));
        listener.Update(3);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void ListenerWithValueCallsBackOnlyOnAChangeAndSeesTheOldValueMeanwhile()
    {
        var seen = new List<Vector2>();
        // Declared before it is assigned because the callback reads the listener itself, to record
        // the value saved during the call.
        ChangeListener<Vector2>? listener = null;
        listener = new ChangeListener<Vector2>(() => seen.Add(listener!.SavedValue), Vector2.One);
        listener.Update(Vector2.One);
        Assert.Empty(seen);
        listener.Update(new Vector2(1f, 2f));
        Assert.Equal(new[] { Vector2.One }, seen);
        Assert.True(listener.IsChanged);
        Assert.Equal(new Vector2(1f, 2f), listener.SavedValue);
        // IsChanged describes only the latest Update, so repeating the value resets it.
        listener.Update(new Vector2(1f, 2f));
        Assert.False(listener.IsChanged);
    }

    [Fact]
    public void ObjectsCompareByIdentity()
    {
        int calls = 0;
        var listener = new ChangeListener<string>(() => calls++, "ab");
        // Builds a second string with equal text. It still counts as a change, because references
        // are compared and not contents.
        listener.Update(new string("ab"));
        Assert.Equal(1, calls);
    }

    [Fact]
    public void BoxesCompareExactly()
    {
        int calls = 0;
        var box = new Bounds(Vector3.Zero, Vector3.One);
        var listener = new ChangeListener<Bounds>(() => calls++, box);
        listener.Update(new Bounds(Vector3.Zero, Vector3.One));
        // The equal box above causes no call, but an offset of a millionth does, so there is no
        // tolerance.
        listener.Update(new Bounds(new Vector3(1e-6f, 0f, 0f), Vector3.One));
        Assert.Equal(1, calls);
    }
}
