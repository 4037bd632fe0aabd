/*
 * Finds the benchmark commands by reflection, runs those named by the first argument with the
 * remaining arguments, and exits with 2 when the name is missing or unknown.
 */
using System.Reflection;
using Timberline.Bench;

// Implementing the interface is enough to be listed; the type needs a public parameterless
// constructor, or CreateInstance throws here.
var commands = typeof(IBenchCommand).Assembly.GetTypes()
    .Where(t => typeof(IBenchCommand).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
    .Select(t => (IBenchCommand)Activator.CreateInstance(t)!)
    .ToList();

if (args.Length == 0 || args[0] is "-h" or "--help")
{
    Console.WriteLine("usage: Timberline.Bench COMMAND [options]");
    foreach (var name in commands.Select(c => c.Name).Distinct().Order()) Console.WriteLine($"  {name}");
    Console.WriteLine("  micro      BenchmarkDotNet micro-benchmarks (pass BenchmarkDotNet options after it)");
    return args.Length == 0 ? 2 : 0;
}

// Taken before the lookup, so a command named "micro" would never run.
if (args[0] == "micro")
{
    // With no options of its own the switcher would ask on the console which benchmarks to run: run them all.
    var options = args.Length > 1 ? args[1..] : new[] { "--filter", "*" };
    BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(Assembly.GetExecutingAssembly()).Run(options);
    return 0;
}

// Commands may share a name: all matches run, lowest Order first.
var chosen = commands.Where(c => c.Name == args[0]).OrderBy(c => c.Order).ToList();
if (chosen.Count == 0)
{
    Console.Error.WriteLine($"unknown command '{args[0]}'; run with --help for the list");
    return 2;
}
foreach (var c in chosen) c.Run(args[1..]);
return 0;
