/*
 * Checks how MessageUtility derives a state machine event name from a pointer message name, and
 * whom a sent message reaches. Receivers write into static lists: PointerLog.Log is emptied when
 * PointerWorld is built, ParameterReceiver.Calls by the test constructor, so a test reads its own
 * entries. Sending is judged by the order and number of those entries.
 */
using System;
using System.Collections.Generic;
using Engine;
using Tiko.ToolKit.LegacyInput.Internal;
using Xunit;

namespace Tiko.ToolKit.LegacyInput.Tests;

public sealed class ThrowingReceiver : Behaviour
{
    private void OnMouseDownMT() => throw new InvalidOperationException("broken receiver");
}

public sealed class ParameterReceiver : Behaviour
{
    public static readonly List<string> Calls = new();
    private void OnMouseDownMT(int count) => Calls.Add("with parameter " + count);
}

public sealed class MessageUtilityTests : IDisposable
{
    private readonly PointerWorld world = new();

    public MessageUtilityTests() => ParameterReceiver.Calls.Clear();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(InputMT.MouseDownName, "MouseMT/Down")]
    [InlineData(InputMT.MouseUpAsButtonName, "MouseMT/UpAsButton")]
    [InlineData(InputMT.MouseNavigateLeftName, "MouseMT/NavigateLeft")]
    public void TheMachineEventIsTheMessagesShortName(string message, string eventName) =>
        Assert.Equal(eventName, MessageUtility.EventNameOf(message));

    /// <summary>
    /// Assert.Throws accepts this exact exception type, so a derived one would fail the test as
    /// well.
    /// </summary>
    [Fact]
    public void ANameTooShortToBeAPointerMessageIsRefused() =>
        Assert.Throws<ArgumentException>(() => MessageUtility.EventNameOf("Tap"));

    [Fact]
    public void EveryReceiverAndMachineOfTheObjectHearsItEvenPastAFailingReceiverButNotItsChildren()
    {
        var apple = world.Touchable("Apple", 0f, machine: true);
        apple.AddComponent<ThrowingReceiver>();
        apple.AddComponent<ParameterReceiver>();
        apple.AddComponent<PointerLog>(); // a second logger after the failing one
        var child = world.Touchable("Seed", 0f);
        child.Transform.SetParent(apple.Transform, false);
        world.Host.Step();

        MessageUtility.Send(apple, InputMT.MouseDownName);
        // Touchable adds the first logger and the test the second, which sits behind
        // ThrowingReceiver and so shows that its exception does not stop delivery. The machine's
        // entry comes last, and a "Seed down" would betray delivery to the child.
        Assert.Equal(new[] { "Apple down", "Apple down", "Apple fsm Down" }, PointerLog.Log);
        Assert.Empty(ParameterReceiver.Calls); // only parameterless methods receive
    }

    [Fact]
    public void AnObjectWithoutReceiversOrAMissingObjectTakesAMessageQuietly()
    {
        var bare = new SceneObject("Bare");
        MessageUtility.Send(bare, InputMT.MouseDownName);
        MessageUtility.Send(null, InputMT.MouseDownName);
        // The variable still holds a reference afterwards, so the last Send covers a destroyed
        // object, a separate case from null. The test passes when nothing throws.
        EngineObject.DestroyImmediate(bare);
        MessageUtility.Send(bare, InputMT.MouseDownName);
    }
}
