/// <summary>Queries for a Windows desktop store platform, which this game never runs on.</summary>
public static class UwpUtils
{
    public const string PRODUCT_CODE = "PELSOR";
    public const string EXE_NAME = "PELSOR.exe";
    const string LOG_TAG = "[UwpUtils] ";

    public static bool _pIsDeviceMobile => false;
    public static bool _pIsDeviceDesktop => false;
}
