/*
 * Measures the managed memory that benchmark methods allocate, using the runtime's own allocation
 * counter. Run selects the classes, Combinations expands their parameters, and Measure handles
 * each method with each set of values on a fresh instance. A first pass of calls is thrown away
 * and a second, equally long one is counted. The counter covers the whole process, so work on
 * other threads during the second pass is included. Setting ALLOC_TYPES to 1 adds a listing of
 * sampled allocations by type.
 */
using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Diagnostics.Tracing;
using System.Linq;
using System.Reflection;
using BenchmarkDotNet.Attributes;

namespace Benchmarks;

/// <summary>A quick look at what a benchmark allocates per call, without BenchmarkDotNet's minutes of runs:
/// <c>alloc NAME [CALLS]</c> runs every benchmark method of the classes whose name contains NAME, for every
/// combination of their parameters, warms each up and prints the bytes one call allocates on all threads.
/// BenchmarkDotNet's memory diagnoser stays the measure of record.</summary>
public static class AllocationProbe
{
    /// <summary>
    /// Returns 2 for a missing name, 1 when no class matches and 0 after a full run; an exception
    /// from a benchmark is not caught here.
    /// </summary>
    public static int Run(string[] args)
    {
        if (args.Length < 1)
        {
            Console.Error.WriteLine("usage: alloc NAME [CALLS]");
            return 2;
        }
        // A count that is missing, not a number or not above zero falls back to 2000.
        int calls = args.Length > 1 && int.TryParse(args[1], out var n) && n > 0 ? n : 2000;
        var types = typeof(Program).Assembly.GetTypes()
            .Where(t => t.Name.Contains(args[0], StringComparison.OrdinalIgnoreCase) && !t.IsAbstract
                        && t.GetMethods().Any(m => m.GetCustomAttribute<BenchmarkAttribute>() is not null))
            .ToList();
        if (types.Count == 0)
        {
            Console.Error.WriteLine($"no benchmark class matches '{args[0]}'");
            return 1;
        }
        foreach (var type in types)
            foreach (var values in Combinations(type))
                foreach (var method in type.GetMethods().Where(m => m.GetCustomAttribute<BenchmarkAttribute>() is not null))
                    Console.WriteLine($"{type.Name}.{method.Name}{Describe(values)}: {Measure(type, values, method, calls):0.#} B a call");
        return 0;
    }

    private static double Measure(Type type, IReadOnlyList<(MemberInfo Member, object? Value)> values, MethodInfo method, int calls)
    {
        var bench = Activator.CreateInstance(type)!;
        // Parameters are set before the global setup because a setup may build its data from them,
        // as AppearanceBenchmark does with Action. Combinations yields only properties and fields,
        // which makes the cast valid.
        foreach (var (m, v) in values)
            if (m is PropertyInfo p) p.SetValue(bench, v);
            else ((FieldInfo)m).SetValue(bench, v);
        Invoke<GlobalSetupAttribute>(bench);
        try
        {
            // Bound once as delegates: a reflective call per run would allocate and be counted.
            var run = Bound<IterationSetupAttribute>(bench).Append(Bind(bench, method)).Concat(Bound<IterationCleanupAttribute>(bench)).ToArray();
            // Iteration setup and cleanup methods run around every single call, so their
            // allocations are part of the result.
            void Calls()
            {
                for (int i = 0; i < calls; i++)
                    foreach (var step in run) step();
            }
            // The warm-up pass takes the one-time costs, such as compiling the methods and filling
            // caches, out of the counted pass.
            Calls();
            // Created before the first reading, so its construction is not counted; what it
            // allocates while receiving events is.
            using var sampler = Environment.GetEnvironmentVariable("ALLOC_TYPES") == "1" ? new AllocationSampler() : null;
            long before = GC.GetTotalAllocatedBytes(precise: true);
            Calls();
            // If the pass allocates 48,000 bytes in 2000 calls, the result is 24. It is computed
            // before Print, whose own strings would otherwise be counted.
            double bytes = (GC.GetTotalAllocatedBytes(precise: true) - before) / (double)calls;
            sampler?.Print();
            return bytes;
        }
        finally { Invoke<GlobalCleanupAttribute>(bench); }
    }

    /// <summary>
    /// Only a void method fits the signature of Action; any other is wrapped in a lambda that drops
    /// its result.
    /// </summary>
    private static Action Bind(object bench, MethodInfo method) =>
        method.ReturnType == typeof(void)
            ? (Action)Delegate.CreateDelegate(typeof(Action), bench, method)
            : () => method.Invoke(bench, null);

    private static IEnumerable<Action> Bound<T>(object bench) where T : Attribute =>
        bench.GetType().GetMethods().Where(m => m.GetCustomAttribute<T>() is not null).Select(m => Bind(bench, m)).ToList();

    private static void Invoke<T>(object bench) where T : Attribute
    {
        foreach (var m in bench.GetType().GetMethods().Where(m => m.GetCustomAttribute<T>() is not null)) m.Invoke(bench, null);
    }

    private static IEnumerable<IReadOnlyList<(MemberInfo, object?)>> Combinations(Type type)
    {
        // Starts with one empty combination, so a class without parameters still runs once. Each
        // parameter then multiplies the list: 2 values and 3 values give 6 combinations.
        IEnumerable<IReadOnlyList<(MemberInfo, object?)>> all = new[] { Array.Empty<(MemberInfo, object?)>() };
        foreach (var member in type.GetProperties().Cast<MemberInfo>().Concat(type.GetFields()))
        {
            var param = member.GetCustomAttribute<ParamsAttribute>();
            if (param is null) continue;
            all = all.SelectMany(c => param.Values.Select(v => (IReadOnlyList<(MemberInfo, object?)>)c.Append((member, v)).ToList())).ToList();
        }
        return all;
    }

    private static string Describe(IReadOnlyList<(MemberInfo Member, object? Value)> values) =>
        values.Count == 0 ? "" : "(" + string.Join(", ", values.Select(v => $"{v.Member.Name}={v.Value}")) + ")";

    /// <summary>The runtime's sampled allocation events (one about every 100 KB), by type: where the bytes go.</summary>
    private sealed class AllocationSampler : EventListener
    {
        /// <summary>
        /// Filled in by an initializer because the base constructor may already call the overrides
        /// below. It is concurrent because events can arrive on several threads.
        /// </summary>
        private readonly ConcurrentDictionary<string, int> types = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            // The name is compared by its start because the runtime adds a version suffix to it.
            if (e.EventName?.StartsWith("GCAllocationTick") != true || e.Payload is null || e.PayloadNames is null) return;
            int i = e.PayloadNames.IndexOf("TypeName");
            // Counts samples, not bytes; an event whose type is null is filed under "?".
            if (i >= 0) types.AddOrUpdate(e.Payload[i]?.ToString() ?? "?", 1, (_, n) => n + 1);
        }

        public void Print()
        {
            foreach (var (type, n) in types.OrderByDescending(t => t.Value)) Console.WriteLine($"  {n,5} samples  {type}");
        }
    }
}
