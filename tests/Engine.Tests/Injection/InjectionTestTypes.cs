/*
 * Supplies small classes for a container to build, fill and drive, whose dependencies arrive
 * through constructor parameters, [Inject] members or a Construct method. What happened to them is
 * read back from properties such as Used, or from the static counters and lists Made, Journal and
 * Woken. Those statics outlive a single test, so a test that compares them has to clear them or
 * work from a starting value. The two plain greeters answer "hello" and "HELLO", so the text alone
 * shows which binding was used.
 */
using System;
using System.Collections.Generic;
using System.IO;

namespace Engine.Injection.Tests;

public interface IGreeter
{
    string Greet();
}

public interface IFarewell
{
}

public sealed class PlainGreeter : IGreeter, IFarewell
{
    public string Greet() => "hello";
}

public sealed class LoudGreeter : IGreeter
{
    public string Greet() => "HELLO";
}

/// <summary>Wraps whatever greeter the bindings give.</summary>
public sealed class ExclaimingGreeter : IGreeter
{
    private readonly IGreeter inner;

    public ExclaimingGreeter(IGreeter inner) => this.inner = inner;

    public string Greet() => inner.Greet() + "!";
}

public sealed class NeedsGreeter
{
    public NeedsGreeter(IGreeter greeter) => Greeter = greeter;

    public IGreeter Greeter { get; }
}

public sealed class NeedsNeedsGreeter
{
    public NeedsNeedsGreeter(NeedsGreeter inner) => Inner = inner;

    public NeedsGreeter Inner { get; }
}

/// <summary>
/// Cannot be built by constructor injection: it needs a finished CycleB, which in turn needs a
/// finished CycleA.
/// </summary>
public sealed class CycleA
{
    public CycleA(CycleB b) { }
}

public sealed class CycleB
{
    public CycleB(CycleA a) { }
}

/// <summary>
/// The same loop through fields, where both objects can exist before either field is filled. The
/// null! only quiets the compiler; B is null until something sets it.
/// </summary>
public sealed class FieldCycleA
{
    [Inject] public FieldCycleB B = null!;
}

public sealed class FieldCycleB
{
    [Inject] public FieldCycleA A = null!;
}

/// <summary>Every kind of inject point, to see each is filled, in order.</summary>
public class PointsBase
{
    public readonly List<string> Calls = new();

    /// <summary>
    /// Protected and declared on the base class, so filling it takes a walk up the inheritance
    /// chain. BaseField lets a test read it.
    /// </summary>
    [Inject] protected IGreeter? baseField;

    public IGreeter? BaseField => baseField;

    public void Construct(IGreeter greeter) => Calls.Add("base Construct " + greeter.Greet());
}

public sealed class PointsDerived : PointsBase
{
    [Inject] public IGreeter? Field;

    [Inject] public IFarewell? Property { get; private set; }

    [Inject(Optional = true)] public NeedsNeedsGreeter? Missing;

    [Inject(Id = "loud")] public IGreeter? Loud;

    /// <summary>
    /// Private, and it logs whether Field was already filled: the entry ends in "field set True"
    /// only when fields are set before this method runs.
    /// </summary>
    [Inject]
    private void Setup(IGreeter greeter) => Calls.Add("Setup " + greeter.Greet() + " field set " + (Field is not null));

    /// <summary>
    /// An overload of the base Construct, not an override, so both exist on this type. With a
    /// LoudGreeter and the default count it logs "Construct HELLO 7".
    /// </summary>
    public void Construct([Inject(Id = "loud")] IGreeter loud, int count = 7) => Calls.Add($"Construct {loud.Greet()} {count}");
}

public sealed class ConstructorChoice
{
    public ConstructorChoice() => Used = "none";

    public ConstructorChoice(IGreeter greeter) => Used = "one";

    public ConstructorChoice(IGreeter greeter, IFarewell farewell) => Used = "two";

    public string Used { get; }
}

/// <summary>
/// The marked constructor has fewer parameters than the other, so Used separates a choice by
/// attribute from a choice by parameter count.
/// </summary>
public sealed class MarkedConstructorChoice
{
    [Inject]
    public MarkedConstructorChoice(IGreeter greeter) => Used = "marked";

    public MarkedConstructorChoice(IGreeter greeter, IFarewell farewell) => Used = "most";

    public string Used { get; }
}

public sealed class Counted
{
    public static int Made;

    public Counted() => Made++;
}

/// <summary>A logger that knows which class asked for it.</summary>
public sealed class TaggedLog
{
    public TaggedLog(string owner) => Owner = owner;

    public string Owner { get; }
}

public sealed class LogUserOne
{
    public LogUserOne(TaggedLog log) => Log = log;

    public TaggedLog Log { get; }
}

public sealed class LogUserTwo
{
    [Inject] public TaggedLog Log = null!;
}

public sealed class GreeterFactory : IFactory<IGreeter>
{
    public static int Made;

    public IGreeter Create()
    {
        Made++;
        return new LoudGreeter();
    }
}

public sealed class ThrowingConstructor
{
    public ThrowingConstructor(IGreeter g) => throw new InvalidOperationException("boom in ctor");
}

/// <summary>Writes down what happens to it, in one shared journal.</summary>
public class Journaled : IInitializable, ITickable, IDisposable, ILateDisposable
{
    public static readonly List<string> Journal = new();

    /// <summary>
    /// Uses the runtime type, so a LoggingSetup writes "init LoggingSetup" although the code sits
    /// in the base class.
    /// </summary>
    protected virtual string Label => GetType().Name;

    public int Ticks { get; private set; }

    public void Initialize() => Journal.Add("init " + Label);

    /// <summary>
    /// Counts each tick but journals the first alone: three ticks give Ticks 3 and one entry, which
    /// keeps expected journals short.
    /// </summary>
    public void Tick()
    {
        Ticks++;
        if (Ticks == 1) Journal.Add("tick " + Label);
    }

    public void Dispose() => Journal.Add("dispose " + Label);

    public void LateDispose() => Journal.Add("late " + Label);
}

[InitializeOrder(-20)]
public sealed class LoggingSetup : Journaled { }

public sealed class AppConfigSetup : Journaled { }

public sealed class DefaultService : Journaled { }

public sealed class LaterService : Journaled { }

/// <summary>A component that records whether it was injected before it woke.</summary>
public sealed class InjectProbe : Behaviour
{
    public static readonly List<InjectProbe> Woken = new();

    public IGreeter? Greeter;
    public bool InjectedBeforeAwake;
    public int ConstructCalls;

    public void Construct(IGreeter greeter)
    {
        Greeter = greeter;
        ConstructCalls++;
    }

    /// <summary>
    /// Compares against Greeter, so the flag is true only if Construct ran with a greeter before
    /// waking.
    /// </summary>
    protected internal override void Awake()
    {
        InjectedBeforeAwake = Greeter is not null;
        Woken.Add(this);
    }
}

public sealed class GreeterSettings : SettingsAsset
{
    public string word = "";
}
