using Trazul.Engine;
using Trazul.Engine.Persistence;

namespace KelvoEngine;

/// <summary>
/// Keeps a stable identifier of the player and the player's answer to the tracking-consent question in the
/// preference store ("UTF_UIDT", "UTF_UIDC", "UTF_UCS"). On the desktop the engine offers no device identifier, so
/// the identifier is a random GUID made here (or one the application sets); no hardware identifier is read.
/// </summary>
public static class UserTrackingFacade
{
    const string LOG_TAG = "[UserTrackingFacade] ";

    public enum EUserIDType
    {
        NULL = 0,
        APP_SPECIFIC = 1,
        KELVO_GUID = 2,
        ORRIN_DEVICE_UID = 3,
        IOS_IDFA = 4,
    }

    public enum EUserConsentState
    {
        NOT_DETERMINED = 0,
        CONSENT_GIVEN = 1,
        CONSENT_DENIED = 2,
    }

    public enum EDataProtectionLaw
    {
        NULL = 0,
        GDPR = 1,
        CCPA = 2,
    }

    // State of one run; see RunScope.
    sealed class RunState
    {
        public PlayerPrefsValue<int> _userIDType = new("UTF_UIDT", PlayerPrefs.GetInt, PlayerPrefs.SetInt, 0);
        public PlayerPrefsValue<string> _cachedUserID = new("UTF_UIDC", PlayerPrefs.GetString, PlayerPrefs.SetString, "");
        public PlayerPrefsValue<int> _userConsentState = new("UTF_UCS", PlayerPrefs.GetInt, PlayerPrefs.SetInt, 0);
        public Action? _onUserConsentStateChanged;
        public Func<string?> _deviceUniqueIdentifier = static () => "";
    }

    static RunState S => RunScope.Get<RunState>();

    /// <summary>Replaces the engine's device identifier for the current runtime (the desktop has none).</summary>
    internal static void UseDeviceIdentifier(Func<string?> source)
    {
        S._deviceUniqueIdentifier = source;
    }

    /// <summary>Raised after each change of the consent state.</summary>
    public static event Action? _OnUserConsentStateChanged
    {
        add => S._onUserConsentStateChanged += value;
        remove => S._onUserConsentStateChanged -= value;
    }

    /// <summary>The identifier (made on first need), or null when none can be had; setting it = <see cref="SetAppSpecificUserID"/>.</summary>
    public static string? _pUserID
    {
        get => TryGetUserID(out var id) ? id : null;
        set => SetAppSpecificUserID(value);
    }

    public static EUserIDType _pUserIDType
    {
        get { return (EUserIDType)S._userIDType._pValue; }
        set { S._userIDType._pValue = (int)value; }
    }

    public static string _pCachedUserID
    {
        get { return S._cachedUserID._pValue; }
        set { S._cachedUserID._pValue = value ?? ""; }
    }

    public static EUserConsentState _pUserConsent
    {
        get { return (EUserConsentState)S._userConsentState._pValue; }
        set
        {
            if (S._userConsentState._pValue == (int)value) return;
            S._userConsentState._pValue = (int)value;
            S._onUserConsentStateChanged?.Invoke();
        }
    }

    public static bool _pIsUserConsentDetermined => _pUserConsent.IsConsentDetermined();
    public static bool _pIsUserConsentGiven => _pUserConsent.IsConsentGiven();
    public static bool _pIsUserConsentDenied => _pUserConsent.IsConsentDenied();
    public static void SetUserConsentGiven() => _pUserConsent = EUserConsentState.CONSENT_GIVEN;
    public static void SetUserConsentDenied() => _pUserConsent = EUserConsentState.CONSENT_DENIED;

    public static bool IsUserSubjectToDataProtectionLaw(EDataProtectionLaw law) => law == EDataProtectionLaw.GDPR;

    /// <summary>The identifier by its stored kind (made on first need).</summary>
    public static bool TryGetUserID(out string? userIDOut)
    {
        switch (_pUserIDType)
        {
            case EUserIDType.NULL: return TryInitializeUserID(out userIDOut);
            case EUserIDType.APP_SPECIFIC: userIDOut = _pCachedUserID; return true;
            case EUserIDType.KELVO_GUID: return TryGetKelvoGuidUserID(out userIDOut);
            case EUserIDType.ORRIN_DEVICE_UID: return TryGetOrrinDeviceUniqueIDUserID(out userIDOut);
            case EUserIDType.IOS_IDFA: TryGetiOSIDFAUserID(out userIDOut); return false;
            default:
                FrameworkLog.Error(LOG_TAG + "TryGetUserID: Unexpected user ID type: " + _pUserIDType);
                userIDOut = null;
                return false;
        }
    }

    /// <summary>Fixes the identifier's kind on first query: the device identifier when there is one, else a GUID.</summary>
    public static bool TryInitializeUserID(out string? userIDOut)
    {
        if (TryGetOrrinDeviceUniqueIDUserID(out userIDOut))
        {
            _pUserIDType = EUserIDType.ORRIN_DEVICE_UID;
            return true;
        }
        if (TryGetKelvoGuidUserID(out userIDOut))
        {
            _pUserIDType = EUserIDType.KELVO_GUID;
            return true;
        }
        FrameworkLog.Error(LOG_TAG + "TryInitializeUserID: Failed to initialize user ID");
        _pUserIDType = EUserIDType.NULL;
        userIDOut = null;
        return false;
    }

    public static bool TryGetOrrinDeviceUniqueIDUserID(out string? userIDOut)
    {
        if (string.IsNullOrEmpty(_pCachedUserID))
        {
            string? device = null;
            try { device = S._deviceUniqueIdentifier(); }
            catch (Exception e) { FrameworkLog.Exception(e); }
            if (!string.IsNullOrEmpty(device)) _pCachedUserID = device;
        }
        if (string.IsNullOrEmpty(_pCachedUserID))
        {
            FrameworkLog.Error(LOG_TAG + "TryGetOrrinDeviceUniqueIDUserID: Unable to get device unique ID");
            userIDOut = null;
            return false;
        }
        userIDOut = _pCachedUserID;
        return true;
    }

    public static bool TryGetKelvoGuidUserID(out string? userIDOut)
    {
        if (string.IsNullOrEmpty(_pCachedUserID)) _pCachedUserID = Guid.NewGuid().ToString("D");
        if (string.IsNullOrEmpty(_pCachedUserID))
        {
            FrameworkLog.Error(LOG_TAG + "TryGetKelvoGuidUserID: Failed to create GUID user ID");
            userIDOut = null;
            return false;
        }
        userIDOut = _pCachedUserID;
        return true;
    }

    public static bool TryGetiOSIDFAUserID(out string? userIDOut)
    {
        FrameworkLog.Error(LOG_TAG + "TryGetiOSIDFAUserID: Can't use IDFA on this platform");
        userIDOut = null;
        return false;
    }

    /// <summary>Stores an identifier the application chose; it replaces any other kind (with an error when one was set).</summary>
    public static void SetAppSpecificUserID(string? userID)
    {
        if (string.IsNullOrEmpty(userID))
        {
            FrameworkLog.Error(LOG_TAG + "SetAppSpecificUserID: Null or empty user ID");
            return;
        }
        var type = _pUserIDType;
        if (type != EUserIDType.NULL && type != EUserIDType.APP_SPECIFIC)
            FrameworkLog.Error(LOG_TAG + "SetAppSpecificUserID: User ID type already set: " + type);
        _pCachedUserID = userID;
        _pUserIDType = EUserIDType.APP_SPECIFIC;
    }
}
