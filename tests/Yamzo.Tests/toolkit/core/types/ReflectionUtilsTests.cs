/*
 * Checks reflection helpers that look up types, list enum items, format type names and build
 * delegates from method names. The small nested types supply the known answers: a three-level
 * class chain, an interface with one implementation, a class whose methods give distinguishable
 * results, and two enums with extreme values. The tests share no mutable state, so they can run in
 * any order.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Reflection;
using Xunit;

namespace Tiko.ToolKit.Core.Types.Tests;

public class ReflectionUtilsTests
{
    public class Base { }
    public class Middle : Base { }
    public class Leaf : Middle { }
    public interface IMarker { }
    public class Marked : IMarker { }

    public class Holder
    {
        public int Twice(int x) => 2 * x;
        public static int Thrice(int x) => 3 * x;
        /// <summary>
        /// The added 100 makes the result 107 for 7 unmistakable, and being private it shows that
        /// the name lookup reaches non-public methods.
        /// </summary>
        private int secret(int x) => x + 100;
        public int Over(int x) => x;
        public int Over(string s) => s.Length;
    }

    /// <summary>
    /// Alias repeats the value of Zero, Big needs more than 32 bits, and Minus becomes the largest
    /// value once its bits are read as unsigned.
    /// </summary>
    public enum Mixed : long { Minus = -1, Zero = 0, Big = 1L << 40, Alias = 0 }
    public enum Huge : ulong { Small = 1, Top = ulong.MaxValue }

    [Fact]
    public void FindsTypesByFullNameInModuleOrder()
    {
        Assert.Same(typeof(Leaf), ReflectionUtils.FindType(typeof(Leaf).FullName!, false));
        Assert.Same(typeof(Leaf), ReflectionUtils.FindType(typeof(Leaf).FullName!.ToUpperInvariant(), true));
        Assert.Null(ReflectionUtils.FindType(typeof(Leaf).FullName!.ToUpperInvariant(), false));
        Assert.Null(ReflectionUtils.FindType("Leaf", false)); // the simple name is not enough
        Assert.Null(ReflectionUtils.FindType(typeof(Leaf).FullName!, t => t.IsInterface, false));
        Assert.Same(ReflectionUtils.AssemblyInfos, ReflectionUtils.AssemblyInfos);
    }

    [Fact]
    public void SubclassesAtEveryDepthButNotTheBaseOrImplementations()
    {
        // Both sides are sorted by name, so the order in which the subclasses come back is not
        // part of the check.
        Assert.Equal(new[] { typeof(Leaf), typeof(Middle) }.OrderBy(t => t.Name), ReflectionUtils.GetSubclasses<Base>().OrderBy(t => t.Name));
        Assert.Empty(ReflectionUtils.GetSubclasses(typeof(IMarker)));
    }

    [Fact]
    public void TypeSearchIsLazyAndRestartsOnEachWalk()
    {
        int tested = 0;
        var found = ReflectionUtils.FindTypes(t => { tested++; return t == typeof(Marked); });
        Assert.Equal(0, tested);
        Assert.Single(found);
        int once = tested;
        Assert.Single(found);
        // The second walk runs the predicate over the same types again, so the count doubles; a
        // cached result would have left it at once.
        Assert.Equal(2 * once, tested);
        // The null predicate is accepted here and fails only when the first element is pulled,
        // because the search body has not started yet.
        var none = ReflectionUtils.FindTypes(null!);
        Assert.Throws<ArgumentNullException>(() => none.First());
        using var walk = found.GetEnumerator();
        walk.MoveNext();
        Assert.Throws<NotSupportedException>(() => walk.Reset());
    }

    [Fact]
    public void EnumItemsAscendByUnsignedValue()
    {
        var items = ReflectionUtils.GetEnumItems(typeof(Mixed));
        // Read as unsigned, -1 is 2^64 - 1 and sorts after 2^40, while Value still reports it as
        // -1. Zero and Alias both stay in the list.
        Assert.Equal(new long[] { 0, 0, 1L << 40, -1 }, items.Select(i => i.Value));
        Assert.Equal("Big", items[2].Name);
        Assert.Equal("Minus", items[3].Name);
        // ulong.MaxValue does not fit the signed Value, so the conversion throws instead of
        // wrapping to -1.
        Assert.Throws<OverflowException>(() => ReflectionUtils.GetEnumItems(typeof(Huge)));
    }

    [Theory]
    [InlineData(typeof(int), "Int32")]
    [InlineData(typeof(Dictionary<string, List<int>>), "Dictionary<String, List<Int32>>")]
    [InlineData(typeof(Dictionary<,>), "Dictionary<TKey, TValue>")]
    [InlineData(typeof(Leaf), "Leaf")]
    [InlineData(typeof(KeyValuePair<int, Leaf[]>), "KeyValuePair<Int32, Leaf[]>")]
    public void SourceStyleNames(Type type, string expected) => Assert.Equal(expected, ReflectionUtils.GetSourceStyleName(type));

    /// <summary>
    /// The enumerator is generic only through List&lt;int&gt;, so its own Name carries no backtick
    /// and arity.
    /// </summary>
    [Fact]
    public void ATypeNestedInAGenericTypeHasNoSourceStyleName() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => ReflectionUtils.GetSourceStyleName(typeof(List<int>.Enumerator)));

    [Fact]
    public void DelegatesByNameBindToTheObjectOrStayOpen()
    {
        var h = new Holder();
        Assert.Equal(14, ReflectionUtils.GetDelegate<Func<int, int>>(h, "Twice", false)!(7));
        Assert.Equal(21, ReflectionUtils.GetDelegate<Func<int, int>>(h, "thrice", true)!(7));
        Assert.Null(ReflectionUtils.GetDelegate<Func<int, int>>(h, "thrice", false));
        Assert.Equal(107, ReflectionUtils.GetDelegate<Func<int, int>>(h, "secret", false)!(7));
        Assert.Null(ReflectionUtils.GetDelegate<Func<string, int>>(h, "Twice", false)); // does not fit
        // Only the int overload fits the delegate, but the lookup goes by name before the
        // signature counts, so two methods named Over are already ambiguous.
        Assert.Throws<AmbiguousMatchException>(() => ReflectionUtils.GetDelegate<Func<int, int>>(h, "Over", false));
        // With a type instead of an object there is no target to bind, so the instance becomes the
        // delegate's first argument: open(h, 5) gives 2 * 5.
        var open = ReflectionUtils.GetDelegate<Func<Holder, int, int>>(typeof(Holder), "Twice", BindingFlags.Public | BindingFlags.Instance)!;
        Assert.Equal(10, open(h, 5));
        Assert.Equal(9, ReflectionUtils.GetDelegate<Func<int, int>>(typeof(Holder), "Thrice", false)!(3));
        Assert.Null(ReflectionUtils.GetDelegate<Func<int, int>>((MethodInfo?)null));
        // As BindingFlags, 60 is Instance 4 + Static 8 + Public 16 + NonPublic 32.
        Assert.Equal(60, (int)ReflectionUtils.AnyMember);
    }
}
