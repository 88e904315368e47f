using BenchmarkDotNet.Running;
using Wrenchwell.Simulation;

// "simulate ..." runs the headless simulation in this process, handy under dotnet-trace and dotnet-counters
// without the window program; anything else goes to BenchmarkDotNet.
if (args.Length > 0 && args[0] == SimulateCommand.Name)
{
    return SimulateCommand.Run(args, Console.Out, Console.Error);
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
