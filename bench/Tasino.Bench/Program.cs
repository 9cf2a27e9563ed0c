/*
 * Runs benchmark scenarios by name from the command line and prints each result, after 200 warm-up
 * frames each; text-dump is split off first because it takes its own arguments. A scenario run
 * exits with 0, a missing or unknown name with 2 and a usage line.
 */
using System.Globalization;
using Tasino.Bench;

// dotnet run -c Release --project bench/Tasino.Bench -- engine [frames]
// dotnet run -c Release --project bench/Tasino.Bench -- text-dump FILE [--font PATH]
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

if (args.Length > 0 && args[0] == "text-dump") return TextDump.Run(args);

var scenarios = new Dictionary<string, Func<int, int, FrameBench.Result>>(StringComparer.OrdinalIgnoreCase)
{
    ["engine"] = EngineScenario.Run,
    ["widgets"] = WidgetsScenario.Run,
    ["reshape"] = ReshapeScenario.Run,
    ["widgets-window"] = WidgetsScenario.RunWindow,
    ["list"] = ListScenario.RunSteady,
    ["list-scrolling"] = ListScenario.RunScrolling,
    ["empty-window"] = EmptyWindowScenario.Run,
    ["ludo-window"] = LudoScenario.RunWindow,
};

// && binds tighter than ||, so args[0] is read only when there is one, and "all" passes though it
// is no key.
if (args.Length == 0 || !scenarios.ContainsKey(args[0]) && args[0] != "all")
{
    Console.Error.WriteLine($"usage: Tasino.Bench <{string.Join('|', scenarios.Keys)}|all> [frames]");
    return 2;
}

// A missing, unreadable, zero or negative count falls back to 2000.
int frames = args.Length > 1 && int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var f) && f > 0 ? f : 2000;
const int warmupFrames = 200;

foreach (var (name, scenario) in scenarios)
    if (args[0] == "all" || string.Equals(args[0], name, StringComparison.OrdinalIgnoreCase))
        FrameBench.Print(scenario(warmupFrames, frames));
return 0;
