/*
 * Names the comparisons behind UserTrackingFacade's consent properties.
 */
namespace KelvoEngine;

/// <summary>Readable tests on a consent state.</summary>
public static class UserConsentStateExtensions
{
    /// <summary>
    /// Tests only for "not NOT_DETERMINED": a stored number outside the enum, say 3, counts as
    /// determined yet neither given nor denied.
    /// </summary>
    public static bool IsConsentDetermined(this UserTrackingFacade.EUserConsentState state) => state != UserTrackingFacade.EUserConsentState.NOT_DETERMINED;
    public static bool IsConsentGiven(this UserTrackingFacade.EUserConsentState state) => state == UserTrackingFacade.EUserConsentState.CONSENT_GIVEN;
    public static bool IsConsentDenied(this UserTrackingFacade.EUserConsentState state) => state == UserTrackingFacade.EUserConsentState.CONSENT_DENIED;
}
