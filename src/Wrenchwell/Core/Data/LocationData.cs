namespace Wrenchwell.Core;

/// <summary>Progress at one location. The field order is the order in the save file.</summary>
[Serializable]
public class LocationData
{
    public int locationNumber;
    public DateTime lastDate;
    public int locationLevel;
    public ulong locationLevelProgress;
    public ulong softCurrency;
    public int speedLevel;
    public int profitLevel;
    public int workersLevel;
    public Dictionary<string, int> ornamentLevels = new();
    public bool isBuildingFinished;
    public int prestigesCount;
}
