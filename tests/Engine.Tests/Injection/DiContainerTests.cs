/*
 * Pins down how DiContainer chooses, builds, shares and refuses values. Each test makes its own
 * containers, binds a few small types, then resolves or instantiates and compares object identity,
 * greetings or error text. PlainGreeter answers "hello" and LoudGreeter "HELLO", so a greeting
 * shows which binding was used. Counted.Made and GreeterFactory.Made are static and outlive a
 * test, so a test sets them to zero before it counts.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Engine.Testing;
using Xunit;

namespace Engine.Injection.Tests;

public class DiContainerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one runs inside its own
    /// host.
    /// </summary>
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The number is how many different objects three requests should yield: one shared object, or
    /// three when each request builds its own.
    /// </summary>
    public static TheoryData<string, int> Scopes => new()
    {
        { "single", 1 },
        { "cached", 1 },
        { "transient", 3 },
    };

    [Theory]
    [MemberData(nameof(Scopes))]
    public void ScopeDecidesHowManyValuesRequestsSee(string scope, int distinct)
    {
        var c = new DiContainer();
        var b = c.Bind<IGreeter>().To<PlainGreeter>();
        _ = scope switch { "single" => b.AsSingle(), "cached" => b.AsCached(), _ => b.AsTransient() };
        // Two direct requests and one through a constructor parameter, so the scope must hold for
        // injected values as well as for Resolve.
        var seen = new[] { c.Resolve<IGreeter>(), c.Resolve<IGreeter>(), c.Instantiate<NeedsGreeter>().Greeter };
        Assert.Equal(distinct, seen.Distinct().Count());
    }

    [Fact]
    public void SingleIsSharedByEveryContractOfItsTypeButCachedIsPerBinding()
    {
        var c = new DiContainer();
        c.Bind<IGreeter>().To<PlainGreeter>().AsSingle();
        c.Bind<IFarewell>().To<PlainGreeter>().AsSingle();
        // Two separate Bind statements share one object because a single is kept by its concrete
        // type, PlainGreeter, not by the contract.
        Assert.Same(c.Resolve<IGreeter>(), c.Resolve<IFarewell>());

        var d = new DiContainer();
        d.Bind<IGreeter>().To<PlainGreeter>().AsCached();
        d.Bind<IFarewell>().To<PlainGreeter>().AsCached();
        // The same two statements with AsCached give two objects, since each binding keeps its
        // own.
        Assert.NotSame(d.Resolve<IGreeter>(), d.Resolve<IFarewell>());

        var e = new DiContainer();
        // One statement that covers several contracts is one binding, so here even AsCached shares
        // the object between them.
        e.BindInterfacesAndSelfTo<PlainGreeter>().AsCached();
        Assert.Same(e.Resolve<PlainGreeter>(), e.Resolve<IGreeter>());
        Assert.Same(e.Resolve<IFarewell>(), e.Resolve<IGreeter>());
    }

    [Fact]
    public void SinglesArePerContainerAndAChildSeesItsParentsBindings()
    {
        var parent = new DiContainer();
        parent.Bind<IGreeter>().To<PlainGreeter>().AsSingle();
        var a = new DiContainer(parent);
        var b = new DiContainer(parent);
        b.Bind<IGreeter>().To<PlainGreeter>().AsSingle();
        // Container a has no greeter of its own and falls back to its parent's single; b has bound
        // one, which hides the parent's and is a separate object although the type is the same.
        Assert.Same(parent.Resolve<IGreeter>(), a.Resolve<IGreeter>());
        Assert.NotSame(parent.Resolve<IGreeter>(), b.Resolve<IGreeter>());
        // A parent's binding builds from the parent: it never sees the child's bindings.
        parent.Bind<NeedsGreeter>().AsTransient();
        // The request starts in b, but the binding found belongs to the parent, so its greeter is
        // the parent's and not the one b would give.
        Assert.Same(parent.Resolve<IGreeter>(), b.Resolve<NeedsGreeter>().Greeter);
    }

    [Fact]
    public void EagerBindingsExistAfterBuildAndLazyOnesDoNot()
    {
        Counted.Made = 0;
        var c = new DiContainer();
        c.Bind<Counted>().AsSingle().NonLazy();
        // NonLazy alone creates nothing; the object appears when Build runs. The later Resolve
        // must return that same object, so the count stays at one.
        Assert.Equal(0, Counted.Made);
        c.Build();
        Assert.Equal(1, Counted.Made);
        c.Resolve<Counted>();
        Assert.Equal(1, Counted.Made);

        Counted.Made = 0;
        var lazy = new DiContainer();
        lazy.Bind<Counted>().AsSingle();
        lazy.Build();
        // Without NonLazy, Build leaves the single unmade until something asks for it.
        Assert.Equal(0, Counted.Made);
    }

    [Fact]
    public void MissingContractNamesItAndTheChainThatAskedForIt()
    {
        var c = new DiContainer();
        c.Bind<NeedsGreeter>().AsTransient();
        c.Bind<NeedsNeedsGreeter>().AsTransient();
        var e = Assert.Throws<InjectionException>(() => c.Resolve<NeedsNeedsGreeter>());
        // The chain reads from the innermost type outwards: NeedsGreeter lacked the greeter, and
        // NeedsNeedsGreeter had asked for it.
        Assert.Contains("Unable to resolve IGreeter while building NeedsGreeter <- NeedsNeedsGreeter", e.Message);

        var direct = Assert.Throws<InjectionException>(() => c.Resolve<IFarewell>());
        Assert.Contains("Unable to resolve IFarewell", direct.Message);

        // No greeter is bound at all here, and the message must also give the id, since that is
        // part of what was looked up.
        var byId = Assert.Throws<InjectionException>(() => c.ResolveId<IGreeter>("loud"));
        Assert.Contains("IGreeter (id \"loud\")", byId.Message);
    }

    /// <summary>
    /// Both pairs are transient, so each object would need a new partner without end; the container
    /// has to notice this and throw before the stack overflows, which a test could not catch.
    /// </summary>
    [Theory]
    [InlineData(typeof(CycleA))]
    [InlineData(typeof(FieldCycleA))]
    public void CyclesAreReportedNotOverflowed(Type start)
    {
        var c = new DiContainer();
        c.Bind<CycleA>().AsTransient();
        c.Bind<CycleB>().AsTransient();
        c.Bind<FieldCycleA>().AsTransient();
        c.Bind<FieldCycleB>().AsTransient();
        var e = Assert.Throws<InjectionException>(() => c.Resolve(start));
        Assert.Contains("Cycle", e.Message);
        Assert.Contains(start.Name, e.Message);
        // The partner's name comes from swapping the letter: CycleA gives CycleB and FieldCycleA
        // gives FieldCycleB. Each start type has just one capital A, so nothing else in the name
        // changes.
        Assert.Contains(start.Name.Replace('A', 'B'), e.Message);
    }

    /// <summary>
    /// The field pair that fails as transients works as singles: the first object can be handed to
    /// its partner while its own fields are still being filled, so a.B.A leads back to a.
    /// </summary>
    [Fact]
    public void SinglesThatReferToEachOtherThroughFieldsResolve()
    {
        var c = new DiContainer();
        c.Bind<FieldCycleA>().AsSingle();
        c.Bind<FieldCycleB>().AsSingle();
        var a = c.Resolve<FieldCycleA>();
        Assert.Same(a, a.B.A);
    }

    [Fact]
    public void TwoBindingsOfOneContractAreAnAmbiguityNamingBothButAListGetsBothInOrder()
    {
        var c = new DiContainer();
        c.Bind<IGreeter>().To<PlainGreeter>().AsSingle();
        c.Bind<IGreeter>().To<LoudGreeter>().AsSingle();
        var e = Assert.Throws<InjectionException>(() => c.Resolve<IGreeter>());
        Assert.Contains("Ambiguous", e.Message);
        Assert.Contains("PlainGreeter", e.Message);
        Assert.Contains("LoudGreeter", e.Message);

        // The two bindings that make a single request ambiguous are both wanted by a list, in the
        // order they were bound. ResolveAll, IEnumerable and an array are three ways to ask for
        // it.
        Assert.Equal(new[] { "hello", "HELLO" }, c.ResolveAll<IGreeter>().Select(g => g.Greet()));
        Assert.Equal(new[] { "hello", "HELLO" }, c.Resolve<IEnumerable<IGreeter>>().Select(g => g.Greet()));
        Assert.Equal(2, c.Resolve<IGreeter[]>().Length);
    }

    [Fact]
    public void ListsGatherAncestorsFirstAndAreEmptyWhenNothingIsBound()
    {
        var parent = new DiContainer();
        parent.Bind<IGreeter>().To<LoudGreeter>().AsSingle();
        var child = new DiContainer(parent);
        child.Bind<IGreeter>().To<PlainGreeter>().AsSingle();
        // The child is asked, yet the parent's greeter comes first: order follows the depth of the
        // container, not who was asked.
        Assert.Equal(new[] { "HELLO", "hello" }, child.Resolve<List<IGreeter>>().Select(g => g.Greet()));
        // A list of an unbound contract is empty, whereas a single request for it throws.
        Assert.Empty(child.Resolve<IReadOnlyList<IFarewell>>());
    }

    [Fact]
    public void LateBindingsResolveAfterBuild()
    {
        // Build does not close the container: bindings added afterwards are still found, and an
        // eager one is still made without being asked for by name.
        var c = new DiContainer();
        c.Build();
        c.Bind<IGreeter>().To<LoudGreeter>().AsSingle();
        Assert.Equal("HELLO", c.Instantiate<NeedsGreeter>().Greeter.Greet());
        Counted.Made = 0;
        c.Bind<Counted>().AsSingle().NonLazy();
        c.Resolve<IGreeter>(); // the next request takes the eager late binding in
        Assert.Equal(1, Counted.Made);
    }

    /// <summary>
    /// PointsDerived records its method calls as text, so the order of injection can be compared as
    /// a list. The greeter without an id and the one with id "loud" must not be confused or count
    /// as ambiguous.
    /// </summary>
    [Fact]
    public void EveryInjectPointIsFilledBaseFirstWithIdsOptionalsAndDefaults()
    {
        var c = new DiContainer();
        c.BindInterfacesTo<PlainGreeter>().AsSingle();
        c.Bind<IGreeter>().WithId("loud").To<LoudGreeter>().AsSingle();
        var p = c.Instantiate<PointsDerived>();
        Assert.Equal("hello", p.BaseField!.Greet());
        Assert.Equal("hello", p.Field!.Greet());
        Assert.NotNull(p.Property);
        // An optional point with nothing bound stays null and does not throw.
        Assert.Null(p.Missing);
        Assert.Equal("HELLO", p.Loud!.Greet());
        // The base class's Construct comes first and the derived one last. The middle entry
        // reports its field as already set, so fields are filled before that method runs. No
        // number is bound, so the 7 is the parameter's default.
        Assert.Equal(new[] { "base Construct hello", "Setup hello field set True", "Construct HELLO 7" }, p.Calls);

        // An existing object gets the same points.
        var q = new PointsDerived();
        c.Inject(q);
        Assert.Equal(3, q.Calls.Count);
    }

    /// <summary>
    /// The same type as in the test above, but without the "loud" binding. The failure must name
    /// both the missing contract with its id and the type being filled.
    /// </summary>
    [Fact]
    public void AConstructMethodThatCannotBeFilledIsAnErrorNotSkipped()
    {
        var c = new DiContainer();
        c.Bind<IGreeter>().To<PlainGreeter>().AsSingle();
        var e = Assert.Throws<InjectionException>(() => c.Instantiate<PointsDerived>());
        Assert.Contains("IGreeter (id \"loud\")", e.Message);
        Assert.Contains("PointsDerived", e.Message);
    }

    public static TheoryData<Type, string> Constructors => new()
    {
        { typeof(ConstructorChoice), "two" },
        { typeof(MarkedConstructorChoice), "marked" },
    };

    [Theory]
    [MemberData(nameof(Constructors))]
    public void TheMarkedConstructorWinsElseTheOneWithMostParameters(Type type, string used)
    {
        var c = new DiContainer();
        c.BindInterfacesTo<PlainGreeter>().AsSingle();
        var made = c.Instantiate(type);
        // The object is made from a Type known only at run time, so its Used property, which names
        // the constructor that ran, is read by reflection.
        Assert.Equal(used, type.GetProperty("Used")!.GetValue(made));
    }

    [Fact]
    public void ExplicitArgumentsComeBeforeBindings()
    {
        var c = new DiContainer();
        c.Bind<IGreeter>().To<PlainGreeter>().AsSingle();
        // The argument is matched to the parameter by type, and it wins although a PlainGreeter is
        // bound. WithArguments below gives the same priority to values stored with a binding.
        Assert.Equal("HELLO", c.Instantiate<NeedsGreeter>(new LoudGreeter()).Greeter.Greet());
        c.Bind<NeedsGreeter>().AsTransient().WithArguments(new LoudGreeter());
        Assert.Equal("HELLO", c.Resolve<NeedsGreeter>().Greeter.Greet());
    }

    [Fact]
    public void ContextualValuesKnowWhoAsks()
    {
        var c = new DiContainer();
        // ObjectType is the type being built, and null when the log is requested directly, which
        // gives "nobody". With no scope named the method runs for each request; a kept value would
        // repeat the first owner.
        c.Bind<TaggedLog>().FromMethod(ctx => new TaggedLog(ctx.ObjectType?.Name ?? "nobody"));
        c.Bind<LogUserOne>().AsTransient();
        Assert.Equal("LogUserOne", c.Resolve<LogUserOne>().Log.Owner);
        Assert.Equal("LogUserTwo", c.Instantiate<LogUserTwo>().Log.Owner);
        Assert.Equal("nobody", c.Resolve<TaggedLog>().Owner);
    }

    [Fact]
    public void AConditionalBindingWinsForItsTargetsOnly()
    {
        var c = new DiContainer();
        c.Bind<IGreeter>().To<PlainGreeter>().AsSingle();
        // The condition keeps these two bindings from being ambiguous: NeedsGreeter gets the loud
        // one, while PointsBase and a direct request, which has no target, get the plain one.
        c.Bind<IGreeter>().To<LoudGreeter>().AsSingle().WhenInjectedInto<NeedsGreeter>();
        Assert.Equal("HELLO", c.Instantiate<NeedsGreeter>().Greeter.Greet());
        Assert.Equal("hello", c.Instantiate<PointsBase>().BaseField!.Greet());
        Assert.Equal("hello", c.Resolve<IGreeter>().Greet());
    }

    [Fact]
    public void DecoratorsWrapTheBoundValueOncePerSingle()
    {
        var c = new DiContainer();
        c.Bind<IGreeter>().To<PlainGreeter>().AsSingle();
        c.Decorate<IGreeter>().With<ExclaimingGreeter>().With<ExclaimingGreeter>();
        var g = c.Resolve<IGreeter>();
        // Each decorator adds one mark to what it wraps: "hello", then "hello!", then "hello!!".
        Assert.Equal("hello!!", g.Greet());
        // The wrapped object is what the single keeps; wrapping again on each request would give a
        // different object here.
        Assert.Same(g, c.Resolve<IGreeter>());
        Assert.Same(g, c.Instantiate<NeedsGreeter>().Greeter);
    }

    [Fact]
    public void FactoriesAndMethodsAreCalledPerScope()
    {
        GreeterFactory.Made = 0;
        var c = new DiContainer();
        c.Bind<IGreeter>().FromFactory<GreeterFactory>().AsSingle();
        Assert.Same(c.Resolve<IGreeter>(), c.Resolve<IGreeter>());
        Assert.Equal(1, GreeterFactory.Made);

        int calls = 0;
        var d = new DiContainer();
        // No scope is named, so the method runs on each request and two requests make two calls,
        // unlike the AsSingle factory above.
        d.Bind<IGreeter>().FromMethod(() => { calls++; return new PlainGreeter(); });
        d.Resolve<IGreeter>();
        d.Resolve<IGreeter>();
        Assert.Equal(2, calls);
    }

    [Fact]
    public void AFailingConstructorIsReportedWithTheChain()
    {
        var c = new DiContainer();
        c.Bind<IGreeter>().To<PlainGreeter>().AsSingle();
        c.Bind<ThrowingConstructor>().AsSingle();
        var e = Assert.Throws<InjectionException>(() => c.Resolve<ThrowingConstructor>());
        Assert.Contains("ThrowingConstructor", e.Message);
        // The constructor's own message has to survive inside the InjectionException, so the cause
        // is visible along with the type that failed.
        Assert.Contains("boom in ctor", e.Message);
        // A failed single is not kept: the next request tries again.
        Assert.Throws<InjectionException>(() => c.Resolve<ThrowingConstructor>());
    }

    public static TheoryData<string> BadBindings => new() { "to-unrelated", "component-as-type", "two-scopes", "null-instance" };

    [Theory]
    [MemberData(nameof(BadBindings))]
    public void BadBindingsAreClearErrors(string kind)
    {
        var c = new DiContainer();
        // The kinds fail at different moments: an unrelated type and a second scope while binding,
        // a null instance with ArgumentNullException. The component case wraps both Bind and
        // Resolve, so the error may come from either.
        Exception e = kind switch
        {
            "to-unrelated" => Assert.Throws<InjectionException>(() => c.Bind<IGreeter>().To(typeof(NeedsGreeter))),
            "component-as-type" => Assert.Throws<InjectionException>(() => { c.Bind<InjectProbe>().AsSingle(); c.Resolve<InjectProbe>(); }),
            "two-scopes" => Assert.Throws<InjectionException>(() => c.Bind<PlainGreeter>().AsSingle().AsTransient()),
            _ => Assert.Throws<ArgumentNullException>(() => c.BindInstance<IGreeter>(null!)),
        };
        // The message must point at the culprit: InjectProbe for the component, "null" for the
        // missing instance, and a name containing "Greeter" for the other two.
        Assert.Contains(kind == "component-as-type" ? "InjectProbe" : kind == "null-instance" ? "null" : "Greeter", e.Message);
    }

    [Fact]
    public void TheContainerResolvesToItselfAndTryResolveReportsAbsence()
    {
        var c = new DiContainer();
        // Nothing was bound, so the container offers itself without a binding.
        Assert.Same(c, c.Resolve<DiContainer>());
        // Absence is answered with false where Resolve would throw; after the instance is bound
        // the same call gives true and the value.
        Assert.False(c.TryResolve<IGreeter>(out _));
        c.BindInstance<IGreeter>(new LoudGreeter());
        Assert.True(c.TryResolve<IGreeter>(out var g));
        Assert.Equal("HELLO", g.Greet());
    }
}
