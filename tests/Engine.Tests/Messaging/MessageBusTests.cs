/*
 * Checks named messages: listeners subscribe under a name with typed arguments, and publishing
 * calls them in the order they were added. MessageBus is static, so tests use the same bus and
 * need it empty at the start; each test instance makes its own EngineTestHost and log and disposes
 * the host afterwards. Listeners write to the log, and the assertions compare it with the expected
 * order. The test of changes during a publish uses its own MessageTable instead. Subscribe and
 * Publish turn the type names in the theory rows into calls with those type arguments.
 */
using System;
using System.Collections.Generic;
using Engine.Testing;
using Xunit;

namespace Engine.Messaging.Tests;

public class MessageBusTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each theory row gets a new
    /// host and an empty log.
    /// </summary>
    private readonly EngineTestHost host = new();
    private readonly List<string> log = new();

    /// <summary>
    /// xUnit calls this after each case, also when an assertion failed.
    /// </summary>
    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(0, "first: second:")]
    [InlineData(1, "first:1 second:1")]
    [InlineData(2, "first:1,b second:1,b")]
    [InlineData(3, "first:1,b,2.5 second:1,b,2.5")]
    [InlineData(4, "first:1,b,2.5,True second:1,b,2.5,True")]
    [InlineData(5, "first:1,b,2.5,True,e second:1,b,2.5,True,e")]
    public void PublishReachesListenersInSubscriptionOrderWithItsArguments(int arity, string expected)
    {
        // A foreach variable is new in each round, so each lambda keeps its own name. With an
        // arity of 1 the log becomes "first:1 second:1".
        foreach (var who in new[] { "first", "second" })
        {
            switch (arity)
            {
                case 0: MessageBus.AddListener("m", () => log.Add(who + ":")); break;
                case 1: MessageBus.AddListener<int>("m", a => log.Add($"{who}:{a}")); break;
                case 2: MessageBus.AddListener<int, string>("m", (a, b) => log.Add($"{who}:{a},{b}")); break;
                case 3: MessageBus.AddListener<int, string, float>("m", (a, b, c) => log.Add($"{who}:{a},{b},{c}")); break;
                case 4: MessageBus.AddListener<int, string, float, bool>("m", (a, b, c, d) => log.Add($"{who}:{a},{b},{c},{d}")); break;
                case 5: MessageBus.AddListener<int, string, float, bool, string>("m", (a, b, c, d, e) => log.Add($"{who}:{a},{b},{c},{d},{e}")); break;
            }
        }
        // The type arguments are inferred from the literals and must match those of the listeners:
        // 1 is an int and 2.5f a float.
        switch (arity)
        {
            case 0: MessageBus.Publish("m"); break;
            case 1: MessageBus.Publish("m", 1); break;
            case 2: MessageBus.Publish("m", 1, "b"); break;
            case 3: MessageBus.Publish("m", 1, "b", 2.5f); break;
            case 4: MessageBus.Publish("m", 1, "b", 2.5f, true); break;
            case 5: MessageBus.Publish("m", 1, "b", 2.5f, true, "e"); break;
        }
        Assert.Equal(expected, string.Join(" ", log));
        // Publishing does not use listeners up; both are still subscribed.
        Assert.Equal(2, MessageBus.ListenerCount("m"));
        Assert.False(MessageBus.HasListener("M")); // names are case-sensitive
    }

    // Three listeners A, B, C on "m"; A (or B) changes the table during the first publish.
    [Theory]
    [InlineData("A removes C", "A B", "A B")]
    [InlineData("B removes itself", "A B C", "A C")]
    [InlineData("B removes A", "A B C", "B C")]
    [InlineData("A adds D", "A B C", "A B C D")]
    [InlineData("A clears the bus", "A", "")]
    [InlineData("A publishes again after removing C", "A A2 B B", "A2 B")]
    public void ChangesDuringAPublishApplyFromTheNextListener(string change, string firstPublish, string secondPublish)
    {
        // A table of its own lets one row clear it without touching the static bus.
        var table = new MessageTable();
        // Lets the change happen once, so the second publish shows the table that the change left
        // behind.
        bool changed = false;
        // Declared before the lambdas because they refer to each other. Captured variables are
        // read when a lambda runs, so a sees the c that is assigned later.
        Action a = null!, b = null!, c = null!;
        Action d = () => log.Add("D");
        a = () =>
        {
            // Once A has made its change, its later runs are logged as A2 in the row that
            // publishes again, which tells the nested call from the outer one.
            log.Add(changed && change.StartsWith("A publishes") ? "A2" : "A");
            // The space after A keeps out the rows where B makes the change.
            if (changed || !change.StartsWith("A ")) return;
            changed = true;
            switch (change)
            {
                case "A removes C": table.RemoveListener("m", c); break;
                // A listener added during a publish waits for the next one: the first log is "A B
                // C" and D appears in the second.
                case "A adds D": table.AddListener("m", d); break;
                case "A clears the bus": table.Clear(); break;
                case "A publishes again after removing C":
                    table.RemoveListener("m", c);
                    // The nested publish runs to its end before the outer one goes on: A, then A2
                    // and B from inside, then the outer B. C is already gone for both, which gives
                    // "A A2 B B".
                    table.Publish("m");
                    break;
            }
        };
        b = () =>
        {
            log.Add("B");
            // Removing the running listener shifts the ones after it, yet C must still be called.
            if (change == "B removes itself" && !changed) { changed = true; table.RemoveListener("m", b); }
            // A has already run and stands before B, so its removal must not make the outer
            // publish skip C.
            if (change == "B removes A" && !changed) { changed = true; table.RemoveListener("m", a); }
        };
        c = () => log.Add("C");
        table.AddListener("m", a);
        table.AddListener("m", b);
        table.AddListener("m", c);

        table.Publish("m");
        Assert.Equal(firstPublish, string.Join(" ", log));
        log.Clear();
        table.Publish("m");
        Assert.Equal(secondPublish, string.Join(" ", log));
        // Splitting an empty string yields one empty entry, so the cleared table needs its own
        // case to expect 0.
        Assert.Equal(secondPublish.Length == 0 ? 0 : secondPublish.Split(' ').Length, table.ListenerCount("m"));
    }

    /// <summary>
    /// Types are compared position by position, generic arguments included, so a swapped order or
    /// another list element type is a mismatch. Two types both called Timer appear with their
    /// namespaces, since the short name would not tell them apart.
    /// </summary>
    public static TheoryData<string, string, string> SignaturePairs => new()
    {
        // listener's arguments, other side's arguments, the lists as the error names them
        { "none", "int", "no arguments|(Int32)" },
        { "int", "string", "(Int32)|(String)" },
        { "int,string", "string,int", "(Int32, String)|(String, Int32)" },
        { "string,EngineObject", "string,SceneObject", "(String, EngineObject)|(String, SceneObject)" },
        { "List<int>", "List<string>", "(List<Int32>)|(List<String>)" },
        { "System.Threading.Timer", "System.Timers.Timer", "(System.Threading.Timer)|(System.Timers.Timer)" },
        { "int", "int,int,int,int,int", "(Int32)|(Int32, Int32, Int32, Int32, Int32)" },
    };

    [Theory]
    [MemberData(nameof(SignaturePairs))]
    public void PublishWithOtherArgumentTypesIsAnErrorNamingTheMessageAndBothLists(string listener, string published, string lists)
    {
        Subscribe("Score.Changed", listener);
        // The types are checked before the first call, so a mismatch throws with the log still
        // empty.
        var e = Assert.Throws<MessageSignatureException>(() => Publish("Score.Changed", published));
        var parts = lists.Split('|');
        Assert.Equal($"Message 'Score.Changed': published with {parts[1]}, but its listeners take {parts[0]}.", e.Message);
        Assert.Equal("Score.Changed", e.MessageName);
        Assert.Empty(log); // nobody was called
    }

    [Theory]
    [MemberData(nameof(SignaturePairs))]
    public void AddingAListenerOfOtherArgumentTypesIsAnError(string first, string second, string lists)
    {
        Subscribe("Score.Changed", first);
        var e = Assert.Throws<MessageSignatureException>(() => Subscribe("Score.Changed", second));
        var parts = lists.Split('|');
        Assert.Equal($"Message 'Score.Changed': cannot add a listener taking {parts[1]}: its listeners take {parts[0]}.", e.Message);
        // The rejected listener must not be left in the list; the first one stays alone.
        Assert.Equal(1, MessageBus.ListenerCount("Score.Changed"));
    }

    [Fact]
    public void ANameWithoutListenersTakesAnyArgumentsAndPublishingItDoesNothing()
    {
        Action<int> onInt = i => log.Add($"int:{i}");
        // Publishing to a name without listeners does not fix its argument types, so the int
        // listener can still be added next.
        MessageBus.Publish("m", "nobody listens", 3); // no listener: nothing, no error
        MessageBus.AddListener("m", onInt);
        Assert.True(MessageBus.HasListener("m"));
        Assert.Equal(new[] { typeof(int) }, MessageBus.ArgumentTypes("m"));
        MessageBus.RemoveListener("m", onInt);
        Assert.False(MessageBus.HasListener("m"));
        // Removing the last listener also forgets the argument types; null stands for a name with
        // none.
        Assert.Null(MessageBus.ArgumentTypes("m"));
        MessageBus.Publish("m", "still nobody");

        MessageBus.AddListener<string>("m", s => log.Add($"string:{s}")); // freed by the last removal
        MessageBus.Publish("m", "x");
        Assert.Equal(new[] { "string:x" }, log);
        // The name now takes a string, so even a removal with an int listener is a type error
        // rather than being ignored.
        Assert.Throws<MessageSignatureException>(() => MessageBus.RemoveListener("m", onInt));
    }

    [Fact]
    public void AThrowingListenerIsLoggedAndTheOthersStillRun()
    {
        MessageBus.AddListener<int>("Hit", i => log.Add($"before:{i}"));
        MessageBus.AddListener<int>("Hit", _ => throw new InvalidOperationException("boom"));
        MessageBus.AddListener<int>("Hit", i => log.Add($"after:{i}"));
        // The exception does not reach the publisher. It is logged once, with the message name and
        // the exception's text, and the third listener still runs.
        MessageBus.Publish("Hit", 7);
        Assert.Equal(new[] { "before:7", "after:7" }, log);
        var error = Assert.Single(EngineLog.Errors);
        Assert.Contains("'Hit'", error);
        Assert.Contains("boom", error);
    }

    [Fact]
    public void AListenerOfADestroyedComponentIsDroppedNotCalled()
    {
        var kept = host.Add<Listener>("kept");
        var gone = host.Add<Listener>("gone");
        // The doomed component subscribes first, so dropping it must not make the publish skip the
        // one behind it.
        MessageBus.AddListener<string>("Paint", gone.OnPaint);
        MessageBus.AddListener<string>("Paint", kept.OnPaint);
        // Destroying the scene object takes its component with it, although nobody removed the
        // subscription by hand.
        EngineObject.DestroyImmediate(gone.SceneObject);
        MessageBus.Publish("Paint", "red");
        Assert.Equal(new[] { "red" }, kept.Seen);
        Assert.Empty(gone.Seen);
        Assert.Equal(1, MessageBus.ListenerCount("Paint"));
    }

    [Fact]
    public void RemovingOneOfTwoEqualSubscriptionsKeepsTheOther()
    {
        // The same delegate added twice makes two entries. Message 1 therefore arrives twice, and
        // after one removal message 2 arrives once.
        Action<int> l = i => log.Add($"l:{i}");
        MessageBus.AddListener("m", l);
        MessageBus.AddListener("m", l);
        MessageBus.Publish("m", 1);
        MessageBus.RemoveListener("m", l);
        MessageBus.Publish("m", 2);
        MessageBus.RemoveListener("m", l);
        // Removing from a name without listeners is harmless, unlike a removal whose argument
        // types differ from those in use.
        MessageBus.RemoveListener("m", l); // nothing left: no error
        MessageBus.Publish("m", 3);
        Assert.Equal(new[] { "l:1", "l:1", "l:2" }, log);
    }

    [Fact]
    public void AnEngineResetEmptiesTheBus()
    {
        MessageBus.AddListener("m", () => log.Add("old world"));
        EngineState.Reset();
        Assert.False(MessageBus.HasListener("m"));
        MessageBus.Publish("m");
        Assert.Empty(log);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void PublishingAllocatesNothing(int arity)
    {
        // The listeners are delegates kept in static fields and the publish lambdas capture
        // nothing, so the test code itself adds no garbage to the count.
        MessageBus.AddListener("a0", Counter.Zero);
        MessageBus.AddListener<int>("a1", Counter.One);
        MessageBus.AddListener<float, string>("a2", Counter.Two);
        Action publish = arity switch
        {
            0 => static () => MessageBus.Publish("a0"),
            1 => static () => MessageBus.Publish("a1", 5),
            _ => static () => MessageBus.Publish("a2", 1.5f, "s"),
        };
        // The first calls may allocate for one-time work, such as compiling methods or filling
        // caches, so they run before the measurement.
        for (int i = 0; i < 100; i++) publish(); // warm up
        Counter.Calls = 0;
        // Counts this thread's allocations only, so work on other threads does not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) publish();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Proves that the listener really ran; a publish that did nothing would also allocate
        // nothing.
        Assert.Equal(1000, Counter.Calls);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Type arguments must be known at compile time, so each text from the rows has its own case.
    /// It serves both columns of SignaturePairs, and an unknown text throws, so a new row needs a
    /// case here.
    /// </summary>
    private void Subscribe(string name, string types)
    {
        switch (types)
        {
            case "none": MessageBus.AddListener(name, () => log.Add("called")); break;
            case "int": MessageBus.AddListener<int>(name, _ => log.Add("called")); break;
            case "string": MessageBus.AddListener<string>(name, _ => log.Add("called")); break;
            case "int,string": MessageBus.AddListener<int, string>(name, (_, _) => log.Add("called")); break;
            case "string,int": MessageBus.AddListener<string, int>(name, (_, _) => log.Add("called")); break;
            case "string,EngineObject": MessageBus.AddListener<string, EngineObject>(name, (_, _) => log.Add("called")); break;
            case "string,SceneObject": MessageBus.AddListener<string, SceneObject>(name, (_, _) => log.Add("called")); break;
            case "List<int>": MessageBus.AddListener<List<int>>(name, _ => log.Add("called")); break;
            case "List<string>": MessageBus.AddListener<List<string>>(name, _ => log.Add("called")); break;
            case "System.Threading.Timer": MessageBus.AddListener<System.Threading.Timer>(name, _ => log.Add("called")); break;
            case "System.Timers.Timer": MessageBus.AddListener<System.Timers.Timer>(name, _ => log.Add("called")); break;
            case "int,int,int,int,int": MessageBus.AddListener<int, int, int, int, int>(name, (_, _, _, _, _) => log.Add("called")); break;
            default: throw new ArgumentException(types);
        }
    }

    /// <summary>
    /// Covers the second column of SignaturePairs, the published side, so a new row may need a case
    /// here as well.
    /// </summary>
    private static void Publish(string name, string types)
    {
        switch (types)
        {
            case "int": MessageBus.Publish(name, 1); break;
            case "string": MessageBus.Publish(name, "s"); break;
            case "string,int": MessageBus.Publish(name, "s", 1); break;
            // A null gives no type to infer, so the type arguments are written out. The check
            // therefore goes by the declared types and not by the value passed.
            case "string,SceneObject": MessageBus.Publish<string, SceneObject>(name, "s", null!); break;
            case "List<string>": MessageBus.Publish(name, new List<string>()); break;
            case "System.Timers.Timer": MessageBus.Publish<System.Timers.Timer>(name, null!); break;
            case "int,int,int,int,int": MessageBus.Publish(name, 1, 2, 3, 4, 5); break;
            default: throw new ArgumentException(types);
        }
    }

    /// <summary>
    /// Counts calls without a log, because building strings would spoil the allocation measurement.
    /// Calls is static and must be set back to zero after the warm-up.
    /// </summary>
    private static class Counter
    {
        public static int Calls;
        public static readonly Action Zero = static () => Calls++;
        public static readonly Action<int> One = static _ => Calls++;
        public static readonly Action<float, string> Two = static (_, _) => Calls++;
    }
}

/// <summary>
/// A component that records what it receives. Each instance has its own list, which shows whether
/// the kept or the destroyed one was called.
/// </summary>
public sealed class Listener : Behaviour
{
    public readonly List<string> Seen = new();
    public void OnPaint(string colour) => Seen.Add(colour);
}
