namespace GizmoDepot.Bench;

/// <summary>One benchmark of the runner: prints its figures as plain lines.</summary>
public interface IBench
{
    /// <summary>Name used on the command line.</summary>
    string Name { get; }
    string Description { get; }
    void Run(string[] args);
}

/// <summary>
/// Benchmark runner: <c>dotnet run -c Release --project bench/Bench -- NAME [args]</c>, or <c>all</c>.
/// Each benchmark measures side by side in one run, since this machine is shared and noisy.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var benches = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBench).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IBench)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
        if (args.Length == 0 || args[0] is "-h" or "--help")
        {
            Console.WriteLine("usage: GizmoDepot.Bench NAME [args] | all");
            foreach (var b in benches) Console.WriteLine($"  {b.Name,-10} {b.Description}");
            return args.Length == 0 ? 1 : 0;
        }
        var selected = args[0] == "all" ? benches : benches.Where(b => b.Name == args[0]).ToList();
        if (selected.Count == 0)
        {
            Console.Error.WriteLine($"unknown benchmark '{args[0]}'");
            return 2;
        }
        foreach (var b in selected)
        {
            Console.WriteLine($"== {b.Name}: {b.Description}");
            b.Run(args.Skip(1).ToArray());
        }
        return 0;
    }
}
