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
/// window tests). A collection's length is told by its test cases (a row of a table each), a case of a class marked
/// <see cref="LongWindowTestAttribute"/> counting for that many; xunit's own order is by the collections' ids.
/// </summary>
public sealed class LongChainsFirst : ITestCollectionOrderer
{
    /// <summary>What xunit names the collection of a class without a [Collection] of its own.</summary>
    private const string OwnCollection = "Test collection for ";

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections)
    {
        var collections = testCollections.ToList();
        if (collections.Count == 0) return collections;
        var weights = Weights(collections[0].TestAssembly.Assembly);
        // A stable sort: collections of the same weight keep xunit's order.
        return collections.OrderByDescending(c => weights.GetValueOrDefault(Key(c))).ToList();
    }

    private static string Key(ITestCollection collection) =>
        collection.DisplayName.StartsWith(OwnCollection, StringComparison.Ordinal) ? collection.DisplayName[OwnCollection.Length..] : collection.DisplayName;

    /// <summary>Each collection's weight by its key: a class's full name, or the name its [Collection] gives.</summary>
    internal static Dictionary<string, int> Weights(IAssemblyInfo assembly)
    {
        var weights = new Dictionary<string, int>();
        if (assembly is not IReflectionAssemblyInfo reflected) return weights;
        foreach (var type in reflected.Assembly.GetTypes().Where(t => t is { IsClass: true, IsAbstract: false }))
        {
            int cases = Cases(type);
            if (cases == 0) continue;
            string key = CollectionName(type) ?? type.FullName!;
            weights[key] = weights.GetValueOrDefault(key) + cases * (type.GetCustomAttribute<LongWindowTestAttribute>(inherit: true)?.Weight ?? 1);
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
/// compared): <see cref="LongChainsFirst"/> counts each of its cases <see cref="Weight"/> times.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class LongWindowTestAttribute(int weight) : Attribute
{
    public int Weight { get; } = weight;
}
