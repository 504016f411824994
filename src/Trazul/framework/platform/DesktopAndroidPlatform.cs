namespace KelvoEngine;

/// <summary>
/// A desktop's answers: every permission granted, notifications on, and no device identifiers (no telephony id, no
/// secure id, and the hardware address is not read: an empty line), so the hashed identifier is the empty text.
/// </summary>
public sealed class DesktopAndroidPlatform : IAndroidPlatform
{
    public int CheckSelfPermission(string permission) => 0;
    public void RequestPermissions(string[] permissions, int requestCode) { }
    public bool AreNotificationsEnabled() => true;
    public string? GetDeviceId() => "";
    public string? GetSecureAndroidId() => "";
    public string ReadWifiAddressLine() => "";
}
