/*
 * Runs the benchmark scenarios named on the command line, one after another, with one shared
 * report. Main finds them by reflection in its own assembly, so a new IBenchScenario class needs
 * no registration, just a public parameterless constructor.
 */
using System.Reflection;

namespace Rollway.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        var scenarios = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchScenario).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchScenario)Activator.CreateInstance(t)!)
            .OrderBy(s => s.Name, StringComparer.Ordinal)
            .ToList();

        if (args.Length == 0 || args[0] is "-h" or "--help")
        {
            Console.WriteLine("usage: Rollway.Bench <scenario> [<scenario> ...]   (or 'all')");
            foreach (var s in scenarios)
            {
                Console.WriteLine($"  {s.Name,-10} {s.Description}");
            }

            // Naming no scenario is a usage error, 2; asking for help succeeds.
            return args.Length == 0 ? 2 : 0;
        }

        var wanted = args.Contains("all") ? scenarios.Select(s => s.Name).ToArray() : args;
        var report = new BenchReport(Console.Out);
        foreach (var name in wanted)
        {
            var scenario = scenarios.FirstOrDefault(s => s.Name == name);
            if (scenario == null)
            {
                Console.Error.WriteLine($"unknown scenario '{name}'; run with --help to list them");
                // Stops at the first unknown name; scenarios named before it have already run.
                return 2;
            }

            Console.WriteLine($"== {scenario.Name}");
            scenario.Run(report);
        }

        return 0;
    }
}
