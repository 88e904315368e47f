using Wrenchwell.Core;

namespace Wrenchwell.SaveCrashChild;

/// <summary>
/// The records the child writes: record n is fully determined by n, and its size varies with n so that
/// a torn write would show as a record that matches no number.
/// </summary>
public static class CrashRecords
{
    private static readonly DateTime Epoch = new(2024, 5, 1, 12, 0, 0, DateTimeKind.Local);

    public static PlayerData Make(int number)
    {
        var data = new PlayerData
        {
            level = number,
            diamonds = (ulong)number,
            levelProgress = (ulong)number * 7,
            lastDate = Epoch.AddSeconds(number),
            lastFreeDiamondDate = new DateTime(2000, 1, 1, 0, 0, 0, DateTimeKind.Unspecified),
            unlockedSkins = Enumerable.Range(0, 1 + (number % 7)).ToList(),
            usedSkins = [0],
            sfxOn = number % 2 == 0,
            vibrationOn = true,
            notificationsOn = number % 3 == 0,
            buildingTimer = number * 0.5f,
        };
        int locations = 1 + (number % 6);
        for (int i = 0; i < locations; i++)
        {
            data.AddLocationProgress(i);
            var location = data.locationProgressList[i];
            location.lastDate = Epoch.AddMinutes(number + i);
            location.softCurrency = (ulong)number * 1000 + (ulong)i;
            location.locationLevel = 1 + ((number + i) % 40);
            for (int k = 0; k < (number + i) % 9; k++)
            {
                location.ornamentLevels["Ornament" + k] = number + k;
            }
        }

        data.currentLocation = number % locations;
        return data;
    }
}
