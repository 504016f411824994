using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// Permission checks and requests, the notification switch, and a hashed device identifier, through the platform's
/// classes. On the desktop (<see cref="DesktopAndroidPlatform"/>) permissions are granted, notifications are on and
/// there are no device identifiers.
/// </summary>
public static class AndroidUtils
{
    const string LOG_TAG = "[AndroidUtils] ";
    const string UNREADABLE_ADDRESS = "00000000000000000000000000000000";

    // State of one run; see RunScope.
    sealed class RunState
    {
        public IAndroidPlatform _platform = new DesktopAndroidPlatform();
    }

    static RunState S => RunScope.Get<RunState>();

    static IAndroidPlatform Platform
    {
        get => S._platform;
    }

    /// <summary>Replaces the platform for the current runtime (tests).</summary>
    public static void UsePlatform(IAndroidPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(platform);
        _ = Platform;
        S._platform = platform;
    }

    public static bool IsPermissionGranted(string perm) => Platform.CheckSelfPermission(perm) == 0;

    public static void RequestPermissions(List<string> perms, int requestId)
    {
        if (perms is null || perms.Count == 0) return;
        var array = perms.ToArray();
        FrameworkLog.Info(LOG_TAG + string.Format(CultureInfo.InvariantCulture, "Calling requestPermissions with {0} perms ({1}, ...), and request ID {2}", array.Length, array[0], requestId));
        Platform.RequestPermissions(array, requestId);
    }

    public static bool AreNotificationsEnabled() => Platform.AreNotificationsEnabled();

    /// <summary>The MD5 of the telephony id, else the secure id, else the Wi-Fi address (order by <paramref name="oldBehaviour"/>); 32 hex digits or empty.</summary>
    public static string GetDeviceUniqueIdentifier_ReadPhoneState(bool oldBehaviour)
    {
        var platform = Platform;
        string id;
        bool failed = false;
        try { id = platform.GetDeviceId() ?? ""; }
        catch (Exception)
        {
            id = "";
            failed = true;
        }
        if (id.Length == 0)
        {
            bool secureNext = oldBehaviour ? !failed : failed;
            if (secureNext) id = platform.GetSecureAndroidId() ?? "";
            if (id.Length == 0) id = ReadAddress(platform);
        }
        return GetMd5Hash(id);
    }

    static string ReadAddress(IAndroidPlatform platform)
    {
        try { return (platform.ReadWifiAddressLine() ?? "").Replace(":", "", StringComparison.Ordinal); }
        catch (Exception) { return UNREADABLE_ADDRESS; }
    }

    /// <summary>The empty text for empty input, else the MD5 digest as lowercase hexadecimal.</summary>
    public static string GetMd5Hash(string input)
    {
        if (string.IsNullOrEmpty(input)) return "";
        var hash = MD5.HashData(Encoding.UTF8.GetBytes(input));
        return Convert.ToHexStringLower(hash);
    }
}
