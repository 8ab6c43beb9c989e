using System.Collections.Generic;
using System.Linq;
using Xunit;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Yamzo.Desktop.Tests;

/// <summary>The window collections start longest first: a collection's length is told by its cases (a table's rows
/// each, whether inline or from a member), a long class's counting several times, classes of one named collection
/// together.</summary>
public class LongChainsFirstTests
{
    public const string Shared = "Long chains first: a named collection";

    // A small fixture of real, quick tests: each class's cases are what the orderer counts.
    public class OneFact
    {
        [Fact]
        public void Holds() => Assert.True(true);
    }

    public class ThreeInlineRows
    {
        [Theory, InlineData(1), InlineData(2), InlineData(3)]
        public void Holds(int row) => Assert.InRange(row, 1, 3);
    }

    public class FourMemberRows
    {
        public static TheoryData<int> Rows => new() { 1, 2, 3, 4 };

        [Theory, MemberData(nameof(Rows))]
        public void Holds(int row) => Assert.InRange(row, 1, 4);
    }

    [LongWindowTest(6)]
    public class OneLongFact
    {
        [Fact]
        public void Holds() => Assert.True(true);
    }

    [Collection(Shared)]
    public class TwoFactsInTheNamedCollection
    {
        [Fact]
        public void Holds() => Assert.True(true);

        [Fact]
        public void HoldsToo() => Assert.True(true);
    }

    [Collection(Shared)]
    public class ThreeInlineRowsInTheNamedCollection
    {
        [Theory, InlineData(1), InlineData(2), InlineData(3)]
        public void Holds(int row) => Assert.InRange(row, 1, 3);
    }

    [Fact]
    public void CollectionsStartByTheirCasesLongestFirst()
    {
        var assembly = new TestAssembly(Reflector.Wrap(typeof(LongChainsFirstTests).Assembly));
        ITestCollection Own<T>() => new TestCollection(assembly, null, "Test collection for " + typeof(T).FullName);
        ITestCollection oneFact = Own<OneFact>(), inline = Own<ThreeInlineRows>(), member = Own<FourMemberRows>(), longFact = Own<OneLongFact>(),
            named = new TestCollection(assembly, null, Shared);

        var ordered = new LongChainsFirst().OrderTestCollections(new[] { oneFact, inline, member, named, longFact }).ToList();

        // The long fact counts six; the named collection's two classes five together; then four member rows, three inline, one fact.
        Assert.Equal(new[] { longFact, named, member, inline, oneFact }.Select(c => c.DisplayName), ordered.Select(c => c.DisplayName));
    }

    [Fact]
    public void MeasuredSecondsOutweighTheCasesAndANamedCollectionSumsItsClasses()
    {
        var assembly = Reflector.Wrap(typeof(LongChainsFirstTests).Assembly);
        var measured = new Dictionary<string, double>
        {
            [typeof(OneFact).FullName!] = 400,
            [typeof(TwoFactsInTheNamedCollection).FullName!] = 10,
        };
        var weights = LongChainsFirst.Weights(assembly, measured);
        Assert.Equal(400, weights[typeof(OneFact).FullName!]);
        // Unmeasured: a case counts the usual seconds, a long class's as many times as its mark says.
        Assert.Equal(3 * LongChainsFirst.UsualSeconds, weights[typeof(ThreeInlineRows).FullName!]);
        Assert.Equal(6 * LongChainsFirst.UsualSeconds, weights[typeof(OneLongFact).FullName!]);
        Assert.Equal(10 + 3 * LongChainsFirst.UsualSeconds, weights[Shared]);
    }

    [Fact]
    public void TheTableNamesOnlyClassesThatHoldTests() => Assert.Empty(LongChainsFirst.UnknownRows(typeof(LongChainsFirstTests).Assembly));
}
