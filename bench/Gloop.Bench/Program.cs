namespace Gloop.Bench;

/// <summary>
/// Benchmark entry: `dotnet run -c Release --project bench/Gloop.Bench -- surface [options]`.
/// Each subsystem adds one case here.
/// </summary>
public static class Program
{
    /// <summary>Dispatches to the benchmark named by the first argument.</summary>
    public static int Main(string[] args)
    {
        string which = args.Length > 0 ? args[0] : "";
        string[] rest = args.Length > 0 ? args[1..] : [];
        switch (which)
        {
            case "surface":
                return SurfaceBench.Run(rest);
            case "peer":
                return PeerBench.Run(rest);
            case "bands":
                return BandsBench.Run(rest);
            case "jobs":
                return JobsBench.Run(rest);
            case "physics":
                return PhysicsBench.Run(rest);
            case "level":
                return LevelBench.Run(rest);
            case "release":
                return ReleaseBench.Run(rest);
            case "editor":
                return EditorBench.Run(rest);
            default:
                Console.Error.WriteLine("usage: Gloop.Bench <benchmark> [options]; benchmarks: surface, peer, bands, jobs, physics, level, release, editor");
                return 2;
        }
    }
}
