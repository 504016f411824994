namespace KelvoEngine;

/// <summary>The platform calls behind <see cref="AndroidUtils"/>. The desktop one answers as a desktop would.</summary>
public interface IAndroidPlatform
{
    /// <summary>"checkSelfPermission": 0 means granted.</summary>
    int CheckSelfPermission(string permission);
    void RequestPermissions(string[] permissions, int requestCode);
    bool AreNotificationsEnabled();
    /// <summary>The telephony device id (null counts as empty); may throw (it needs a permission).</summary>
    string? GetDeviceId();
    /// <summary>The secure Android id (null counts as empty).</summary>
    string? GetSecureAndroidId();
    /// <summary>The first line of the Wi-Fi hardware-address file; throws when it cannot be read.</summary>
    string ReadWifiAddressLine();
}
