using BenchmarkDotNet.Running;

namespace Benchmarks;

public static class Program
{
    // dotnet run -c Release --project tests/Benchmarks -- --filter '*'
    // dotnet run -c Release --project tests/Benchmarks -- soak --minutes 30   (see Soak)
    // dotnet run -c Release --project tests/Benchmarks -- memory --game PIZZA  (private memory on the map and in games, see MemoryFootprint)
    // dotnet run -c Release --project tests/Benchmarks -- alloc MapRow        (bytes a call, see AllocationProbe)
    // dotnet run -c Release --project tests/Benchmarks -- idle                (CPU while idle on the map, see IdleCpu)
    // dotnet run -c Release --project tests/Benchmarks -- start               (from the process start to the map, see StartUpWindow)
    // dotnet run -c Release --project tests/Benchmarks -- frames              (CPU a drawn frame on the map and in games, see FrameCpu)
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "soak") return Soak.Run(args[1..]);
        if (args.Length > 0 && args[0] == "memory") return MemoryFootprint.Run(args[1..]);
        if (args.Length > 0 && args[0] == "alloc") return AllocationProbe.Run(args[1..]);
        if (args.Length > 0 && args[0] == "idle") return IdleCpu.Run(args[1..]);
        if (args.Length > 0 && args[0] == "start") return StartUpWindow.Run(args[1..]);
        if (args.Length > 0 && args[0] == "frames") return FrameCpu.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
