/*
 * Answers questions about the machine: platform, operating system text, hardware model, memory and
 * a per-installation identifier. The detection methods hold no state, so each call asks the system
 * again. Only the identifier touches the data folder: it is read from its file if well formed,
 * otherwise generated and written back. Unreadable files lead to a fallback value instead of an
 * I/O or access exception reaching the caller.
 */
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Wrenchwell.Engine;

/// <summary>The platform a game runs on.</summary>
public enum RuntimePlatform
{
    WindowsPlayer,
    OSXPlayer,
    LinuxPlayer,
    Android,
    IPhonePlayer,
}

/// <summary>Facts read from the machine the first time they are asked for; a host or a test may override each.</summary>
internal static class DeviceFacts
{
    /// <summary>
    /// Renaming this makes existing installations miss their stored identifier and receive a new
    /// one.
    /// </summary>
    public const string DeviceIdFileName = "device-id.txt";

    public static RuntimePlatform DetectPlatform()
    {
        if (OperatingSystem.IsAndroid())
        {
            return RuntimePlatform.Android;
        }

        if (OperatingSystem.IsIOS())
        {
            return RuntimePlatform.IPhonePlayer;
        }

        if (OperatingSystem.IsWindows())
        {
            return RuntimePlatform.WindowsPlayer;
        }

        // Linux is the fallback, so a system that matches none of the tests, such as FreeBSD, is
        // also reported as LinuxPlayer.
        return OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;
    }

    /// <summary>
    /// The suffix reflects the operating system, not the process: a 32-bit process on 64-bit
    /// Windows still gives " 64bit".
    /// </summary>
    public static string DescribeOperatingSystem() =>
        RuntimeInformation.OSDescription.Trim() + (Environment.Is64BitOperatingSystem ? " 64bit" : " 32bit");

    /// <summary>The hardware's product name where the system tells it (never the user's machine name).</summary>
    public static string DetectDeviceModel()
    {
        if (OperatingSystem.IsMacOS())
        {
            return "Mac";
        }

        if (OperatingSystem.IsLinux())
        {
            string? product = ReadSystemText("/sys/class/dmi/id/product_name");
            string? vendor = ReadSystemText("/sys/class/dmi/id/sys_vendor");
            // The vendor only decorates a product name; a vendor without a product falls through
            // to "PC".
            if (product is not null)
            {
                return vendor is null ? product : $"{product} ({vendor})";
            }
        }

        return "PC";
    }

    public static int DetectMemoryMegabytes()
    {
        long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        // Clamping happens on the long before the cast, so a huge value cannot wrap to a negative
        // int. 17179869184 bytes become 16384.
        return (int)Math.Clamp(bytes / (1024 * 1024), 0, int.MaxValue);
    }

    /// <summary>
    /// The installation's random identifier. It lives in its own file rather than among the preferences so that
    /// a progress reset (which deletes every preference) does not turn the device into a new one.
    /// </summary>
    public static string LoadOrCreateDeviceId(string? folder, Action<LogType, string> log)
    {
        // A null folder skips both reading and writing, so each such call returns a different
        // identifier.
        string? file = folder is null ? null : Path.Combine(folder, DeviceIdFileName);
        if (file is not null)
        {
            try
            {
                if (File.Exists(file))
                {
                    string text = File.ReadAllText(file).Trim();
                    if (IsValidId(text))
                    {
                        return text;
                    }

                    log(LogType.Warning, $"The device identifier file '{file}' is damaged; making a new identifier.");
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log(LogType.Warning, $"The device identifier file '{file}' cannot be read ({e.Message}); making a new identifier.");
            }
        }

        // 16 bytes become 32 lowercase hex characters, exactly the form IsValidId accepts. Change
        // both together, or each start would reject the identifier saved by the last.
        string id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        if (file is not null)
        {
            try
            {
                SafeFile.Write(file, Encoding.ASCII.GetBytes(id));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log(LogType.Warning, $"The device identifier cannot be kept in '{file}' ({e.Message}); it lasts for this run only.");
            }
        }

        return id;
    }

    /// <summary>
    /// Checks the trimmed text, so a trailing newline in the file does no harm, but uppercase hex
    /// is rejected.
    /// </summary>
    private static bool IsValidId(string text)
    {
        if (text.Length != 32)
        {
            return false;
        }

        foreach (char c in text)
        {
            if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Gives null for a missing, unreadable or blank file and for the firmware's filler text, so
    /// callers need only one test.
    /// </summary>
    private static string? ReadSystemText(string path)
    {
        try
        {
            string text = File.ReadAllText(path).Trim();
            return text.Length == 0 || text.Equals("To be filled by O.E.M.", StringComparison.OrdinalIgnoreCase) ? null : text;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
