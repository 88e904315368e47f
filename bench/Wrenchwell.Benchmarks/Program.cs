using System.Globalization;
using System.Text.Json;
using BenchmarkDotNet.Running;
using Wrenchwell.Simulation;

// "simulate ..." runs the headless simulation in this process, handy under dotnet-trace and dotnet-counters
// without the window program, and prints its speed against the goals; anything else goes to BenchmarkDotNet.
if (args.Length > 0 && args[0] == SimulateCommand.Name)
{
    var output = new StringWriter();
    int code = SimulateCommand.Run(args, output, Console.Error);
    Console.Out.Write(output.ToString());
    PrintGoals(output.ToString());
    return code;
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;

// Whole run: 1000 game seconds per wall second; no garbage once warmed up.
static void PrintGoals(string json)
{
    try
    {
        using JsonDocument doc = JsonDocument.Parse(json);
        JsonElement root = doc.RootElement;
        double speedUp = root.GetProperty("speedUp").GetDouble();
        double bytes = root.GetProperty("bytesPerFrame").GetDouble();
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"goal: speed-up {speedUp:0}x of 1000x = {speedUp / 1000:0.00}; bytes per steady frame {bytes:0.#} of 0"));
    }
    catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException)
    {
        // Help or a usage error prints no figures.
    }
}
