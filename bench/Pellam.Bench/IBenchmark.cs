namespace Pellam.Bench;

/// <summary>One benchmark: runs its workload and reports figures as "name: value unit" lines.</summary>
public interface IBenchmark
{
    /// <summary>Short name used to pick it from the command line (for example "engine").</summary>
    string Name { get; }

    void Run(BenchReport report);
}
