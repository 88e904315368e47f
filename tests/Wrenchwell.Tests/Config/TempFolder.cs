namespace Wrenchwell.Tests.Config;

/// <summary>A fresh data folder that outlives the worlds made in it (a second world is a later start), removed at the end.</summary>
public abstract class TempFolder : IDisposable
{
    protected TempFolder() => Folder = Directory.CreateTempSubdirectory("wrenchwell-config-").FullName;

    protected string Folder { get; }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }

        GC.SuppressFinalize(this);
    }
}
