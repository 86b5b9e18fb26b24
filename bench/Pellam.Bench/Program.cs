using System.Diagnostics;
using System.Reflection;
using Pellam.Bench;

// A small gen-0 budget makes the collection counts independent of the machine's cache size: the bench
// runs itself again with one when it was started without.
const string Gen0SizeVariable = "DOTNET_GCgen0size";
if (Environment.GetEnvironmentVariable(Gen0SizeVariable) is null && Environment.ProcessPath is { } self)
{
    var again = new ProcessStartInfo(self) { UseShellExecute = false };
    if (Path.GetFileNameWithoutExtension(self) == "dotnet")
    {
        again.ArgumentList.Add(Assembly.GetExecutingAssembly().Location);
    }

    foreach (var arg in args)
    {
        again.ArgumentList.Add(arg);
    }

    again.Environment[Gen0SizeVariable] = "0x200000";
    using var child = Process.Start(again)!;
    child.WaitForExit();
    return child.ExitCode;
}

// Runs every benchmark, or those named on the command line, printing one figure a line.
var all = new List<IBenchmark>();
foreach (var type in Assembly.GetExecutingAssembly().GetTypes())
{
    if (typeof(IBenchmark).IsAssignableFrom(type) && type is { IsAbstract: false, IsInterface: false })
    {
        all.Add((IBenchmark)Activator.CreateInstance(type)!);
    }
}

all.Sort(static (a, b) => string.CompareOrdinal(a.Name, b.Name));
var wanted = new HashSet<string>(args, StringComparer.OrdinalIgnoreCase);
var unknown = new List<string>();
foreach (var name in wanted)
{
    if (!all.Exists(b => string.Equals(b.Name, name, StringComparison.OrdinalIgnoreCase)))
    {
        unknown.Add(name);
    }
}

if (unknown.Count > 0)
{
    Console.Error.WriteLine($"Unknown benchmark(s): {string.Join(", ", unknown)}. Known: {string.Join(", ", all.ConvertAll(b => b.Name))}");
    return 2;
}

Engine.Logging.Log.WriteToConsole = false;
var report = new BenchReport();
foreach (var benchmark in all)
{
    if (wanted.Count == 0 || wanted.Contains(benchmark.Name))
    {
        benchmark.Run(report);
    }
}

return 0;
