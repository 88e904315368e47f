using System.Globalization;
using Wrenchwell.Core;
using Wrenchwell.Engine;

namespace Wrenchwell.SaveCrashChild;

/// <summary>
/// Saves numbered progress records one after another until it is killed, printing each number once its
/// save has returned. The crash test kills it at random moments and checks what is left on disk.
/// </summary>
/// <remarks>
/// Arguments: the data folder, the first record number and the most records to write. It also stops
/// when its standard input closes, so it never outlives a test run that died before killing it.
/// </remarks>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 3
            || !int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int first)
            || !int.TryParse(args[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int count))
        {
            Console.Error.WriteLine("usage: Wrenchwell.SaveCrashChild DATA_DIR FIRST_NUMBER COUNT");
            return 2;
        }

        var watcher = new Thread(() =>
        {
            while (Console.In.Read() >= 0)
            {
            }

            Environment.Exit(3);
        })
        { IsBackground = true };
        watcher.Start();

        Application.persistentDataPath = args[0];
        var serializer = DataSerializer.Instance;
        for (int number = first; number < first + count; number++)
        {
            serializer.Save(CrashRecords.Make(number), "data");
            Console.Out.WriteLine(number.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }

        return 0;
    }
}
