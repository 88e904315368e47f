using System.Diagnostics;
using System.Globalization;
using Wrenchwell.Core;
using Wrenchwell.SaveCrashChild;
using Xunit.Abstractions;

namespace Wrenchwell.Tests.Persistence;

/// <summary>
/// A real process saving over and over is killed at random moments; after every kill the save folder
/// must hold the last record it finished (or the one it was writing), whole.
/// </summary>
public sealed class SaveCrashTests(ITestOutputHelper output) : IDisposable
{
    private const int Kills = 40;

    private readonly TempDataFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_killed_save_never_loses_or_damages_the_progress()
    {
        DataSerializer.Instance.Save(CrashRecords.Make(0), "data");
        var random = new Random(4711);
        int next = 1;
        int midWrite = 0;
        int unreported = 0;
        for (int kill = 0; kill < Kills; kill++)
        {
            int finished = RunAndKill(next, waitForSaves: 1 + random.Next(12), spin: random.Next(400_000));

            var loaded = DataSerializer.Instance.Load<PlayerData>("data");

            Assert.True(loaded is not null, $"kill {kill}: no loadable save");
            int number = loaded.level;
            Assert.True(number >= finished && number <= finished + 1, $"kill {kill}: loaded record {number}, the child had finished {finished}");
            RecordAssert.Equal(CrashRecords.Make(number), loaded);
            midWrite += Directory.GetFiles(_folder.SaveFolder, "*.tmp").Length > 0 ? 1 : 0;
            unreported += number > finished ? 1 : 0;
            Assert.Empty(Directory.GetFiles(_folder.SaveFolder, "*.damaged-*"));
            if (File.Exists(_folder.SaveFile + ".bak"))
            {
                var backup = Assert.IsType<PlayerData>(LoadBackup());
                Assert.True(backup.level <= number, $"kill {kill}: backup {backup.level} is newer than {number}");
                RecordAssert.Equal(CrashRecords.Make(backup.level), backup);
            }

            next = number + 1;
        }

        // How the kills fell: inside a write (a temporary file was left) or after a save the child
        // had not reported yet. Timing decides these, so they are shown rather than asserted.
        output.WriteLine($"{Kills} kills: {midWrite} inside a write, {unreported} after an unreported save");
    }

    /// <summary>Starts the child, lets it finish some saves, kills it mid-run; returns the last save it reported.</summary>
    private int RunAndKill(int first, int waitForSaves, int spin)
    {
        var start = new ProcessStartInfo(ChildHost(), [.. ChildArguments(), _folder.Path, first.ToString(CultureInfo.InvariantCulture), "100000"])
        {
            RedirectStandardOutput = true,
            RedirectStandardInput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var child = Process.Start(start)!;
        int finished = first - 1;
        try
        {
            for (int seen = 0; seen < waitForSaves;)
            {
                string? line = child.StandardOutput.ReadLine();
                if (line is null)
                {
                    Assert.Fail($"the child stopped early: {child.StandardError.ReadToEnd()}");
                }

                if (int.TryParse(line, NumberStyles.Integer, CultureInfo.InvariantCulture, out int number))
                {
                    finished = number;
                    seen++;
                }
            }

            // A busy wait of random length puts the kill anywhere inside the save under way.
            Thread.SpinWait(spin);
        }
        finally
        {
            child.Kill();
            child.WaitForExit();
        }

        foreach (string line in child.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            if (int.TryParse(line, NumberStyles.Integer, CultureInfo.InvariantCulture, out int number))
            {
                finished = number;
            }
        }

        return finished;
    }

    private object? LoadBackup()
    {
        Assert.True(Wrenchwell.Core.Persistence.SafeFileStore.TryReadFile(_folder.SaveFile + ".bak", out object? record, out string? error), error);
        return record;
    }

    private static string ChildDll => Path.Combine(AppContext.BaseDirectory, "Wrenchwell.SaveCrashChild.dll");

    /// <summary>The child runs on the same runtime host that runs these tests.</summary>
    private static string ChildHost()
    {
        if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host)
        {
            return host;
        }

        string? current = Environment.ProcessPath;
        return current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet" ? current : "dotnet";
    }

    private static string[] ChildArguments() => [ChildDll];
}
