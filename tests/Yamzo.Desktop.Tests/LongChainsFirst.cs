using System;
using System.Collections.Generic;
using System.Linq;
using System.Reflection;
using Xunit;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Yamzo.Desktop.Tests;

/// <summary>
/// Starts the test collections whose tests take longest one after another first: a collection's tests run in turn, so
/// a long one started late is the run's tail while the other threads stand idle (the plays' shares, a class of a dozen
/// window tests). A collection's length is what a run measured of its classes, in the table <see cref="TableFile"/>
/// beside the test assembly; a class the table does not name counts <see cref="UsualSeconds"/> a test case (a row of
/// a table each), a case of a class marked <see cref="LongWindowTestAttribute"/> that many times. xunit's own order is
/// by the collections' ids.
/// </summary>
public sealed class LongChainsFirst : ITestCollectionOrderer
{
    /// <summary>What xunit names the collection of a class without a [Collection] of its own.</summary>
    private const string OwnCollection = "Test collection for ";

    /// <summary>The measured seconds of the assembly's classes: a line each, the seconds, a tab and the class's full
    /// name ('+' before a nested class's own name); '#' begins a comment.</summary>
    public const string TableFile = "LongChains.tsv";

    /// <summary>About what a window test case the table does not name takes.</summary>
    public const double UsualSeconds = 30;

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections)
    {
        var collections = testCollections.ToList();
        if (collections.Count == 0) return collections;
        var assembly = collections[0].TestAssembly.Assembly;
        var weights = Weights(assembly, Measured(assembly));
        // A stable sort: collections of the same weight keep xunit's order.
        return collections.OrderByDescending(c => weights.GetValueOrDefault(Key(c))).ToList();
    }

    /// <summary>The table beside <paramref name="assembly"/>; none (every class counted by its cases) where there is no
    /// file. A line that does not read is an error: a table mistyped would quietly order the run by cases.</summary>
    internal static Dictionary<string, double> Measured(IAssemblyInfo assembly)
    {
        var table = new Dictionary<string, double>(StringComparer.Ordinal);
        if (assembly is not IReflectionAssemblyInfo reflected) return table;
        var file = System.IO.Path.Combine(System.IO.Path.GetDirectoryName(reflected.Assembly.Location)!, TableFile);
        if (!System.IO.File.Exists(file)) return table;
        int number = 0;
        foreach (var line in System.IO.File.ReadLines(file))
        {
            number++;
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split('\t');
            if (parts.Length != 2 || !double.TryParse(parts[0], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double seconds) || seconds < 0)
                throw new FormatException($"{file}:{number}: expected seconds, a tab and a class's full name: '{line}'");
            table[parts[1]] = seconds;
        }
        return table;
    }

    /// <summary>The table's classes that <paramref name="assembly"/> holds no tests of (a class renamed or gone).</summary>
    public static IReadOnlyList<string> UnknownRows(Assembly assembly)
    {
        var info = Reflector.Wrap(assembly);
        var known = assembly.GetTypes().Where(t => t is { IsClass: true, IsAbstract: false } && Cases(t) > 0).Select(t => t.FullName!).ToHashSet();
        return Measured(info).Keys.Where(k => !known.Contains(k)).OrderBy(k => k, StringComparer.Ordinal).ToList();
    }

    private static string Key(ITestCollection collection) =>
        collection.DisplayName.StartsWith(OwnCollection, StringComparison.Ordinal) ? collection.DisplayName[OwnCollection.Length..] : collection.DisplayName;

    /// <summary>Each collection's weight in seconds by its key: a class's full name, or the name its [Collection]
    /// gives (its classes summed).</summary>
    internal static Dictionary<string, double> Weights(IAssemblyInfo assembly, IReadOnlyDictionary<string, double> measured)
    {
        var weights = new Dictionary<string, double>();
        if (assembly is not IReflectionAssemblyInfo reflected) return weights;
        foreach (var type in reflected.Assembly.GetTypes().Where(t => t is { IsClass: true, IsAbstract: false }))
        {
            int cases = Cases(type);
            if (cases == 0) continue;
            string key = CollectionName(type) ?? type.FullName!;
            double seconds = measured.TryGetValue(type.FullName!, out double m) ? m
                : cases * UsualSeconds * (type.GetCustomAttribute<LongWindowTestAttribute>(inherit: true)?.Weight ?? 1);
            weights[key] = weights.GetValueOrDefault(key) + seconds;
        }
        return weights;
    }

    // The attribute keeps its name only as its constructor's argument.
    private static string? CollectionName(Type type) =>
        type.GetCustomAttributesData().FirstOrDefault(a => a.AttributeType == typeof(CollectionAttribute))?.ConstructorArguments[0].Value as string;

    /// <summary>The test cases of <paramref name="type"/>: a fact one, a theory one a row its data gives.</summary>
    internal static int Cases(Type type)
    {
        int cases = 0;
        foreach (var method in type.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static))
        {
            if (method.GetCustomAttribute<FactAttribute>() is not { } fact || fact.Skip is not null) continue;
            if (fact is not TheoryAttribute)
            {
                cases++;
                continue;
            }
            foreach (var data in method.GetCustomAttributes<DataAttribute>())
            {
                try { cases += data.GetData(method).Count(); }
                // Rows that cannot be read here still run: count the table as one.
                catch (Exception e) when (e is ArgumentException or InvalidOperationException or TargetInvocationException or NullReferenceException) { cases++; }
            }
        }
        return cases;
    }
}

/// <summary>Marks a class whose tests each take several times a usual window test's (a whole game played, two programs
/// compared): where its measured seconds are not in the table, <see cref="LongChainsFirst"/> counts each of its cases
/// <see cref="Weight"/> times.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class LongWindowTestAttribute(int weight) : Attribute
{
    public int Weight { get; } = weight;
}
