/*
 * Checks the platform services: haptics, open, close and session events, app version, user
 * identity and consent, and Android device queries. The services are static, so a test opens a
 * HeadlessFixture and then puts in what it needs through calls such as UseBackend, UseClock,
 * UseDeviceIdentifier and UsePlatform. Most state is asserted through PlayerPrefs keys, which
 * makes the key names and stored numbers part of what is tested. Tests that span two runs give two
 * fixtures the same data folder and call PlayerPrefs.Save in between.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Persistence;

namespace Trazul.Tests.Framework.Platform;

public class PlatformServiceTests
{
    // ---- Haptics ------------------------------------------------------------------------------

    [Fact]
    public void Vibration_is_on_by_default_toggles_and_reads_any_other_value_as_off()
    {
        using var host = new HeadlessFixture();
        Assert.True(HapticManager.IsActive());
        HapticManager.ToggleVibrate();
        // The fallback of -1 tells a stored 0 from a missing key, so this proves that the toggle
        // wrote its value.
        Assert.Equal(0, PlayerPrefs.GetInt("vibrate", -1));
        HapticManager.ToggleVibrate();
        Assert.Equal(1, PlayerPrefs.GetInt("vibrate"));
        // Only 1 reads as on. From 2, which counts as off, a toggle therefore goes to 1 and not to
        // 0.
        PlayerPrefs.SetInt("vibrate", 2);
        Assert.False(HapticManager.IsActive());
        HapticManager.ToggleVibrate();
        Assert.Equal(1, PlayerPrefs.GetInt("vibrate"));
    }

    /// <summary>
    /// The expected text shows the call chosen by API level. Level 25 gets plain timings without
    /// strengths, while 26 and above get strengths too. A waveform lists durations, then strengths,
    /// in step: SUCCESS is 0 at 0, 20 at 40, 20 at 0, 80 at 255, which is a light impact, a gap and
    /// a heavy impact. In the same way WARNING is heavy then medium, and FAILURE is medium, medium,
    /// heavy, light. The final -1 means no repeat.
    /// </summary>
    [Theory]
    [InlineData("API-25", eHapticType.SUCCESS, "vibrate 0,20,20,80 -1")]
    [InlineData("API-26", eHapticType.SUCCESS, "waveform 0,20,20,80|0,40,0,255 -1")]
    [InlineData("API-26", eHapticType.SELECTION, "oneShot 20 40")]
    [InlineData("API-26", eHapticType.LIGHT_IMPACT, "oneShot 20 40")]
    [InlineData("API-26", eHapticType.MEDIUM_IMPACT, "oneShot 40 120")]
    [InlineData("API-26", eHapticType.HEAVY_IMPACT, "oneShot 80 255")]
    [InlineData("API-25", eHapticType.HEAVY_IMPACT, "vibrate 80")]
    [InlineData("API-30", eHapticType.WARNING, "waveform 0,80,20,40|0,255,0,120 -1")]
    [InlineData("API-30", eHapticType.FAILURE, "waveform 0,40,20,40,20,80,20,20|0,120,0,120,0,255,0,40 -1")]
    public void Each_kind_becomes_its_vibrator_call(string os, eHapticType type, string expected)
    {
        using var host = new HeadlessFixture();
        // The level is read out of this description, so the text around "API-" imitates a real one
        // with words on both sides.
        var rec = new RecordingHapticsBackend { OperatingSystemDescription = "Android OS / " + os + " (x)" };
        HapticManager.UseBackend(rec);
        HapticManager.DoHaptic(type);
        Assert.Equal(new[] { expected }, rec.Calls);
    }

    [Fact]
    public void Failures_are_swallowed_and_switched_off_vibration_does_nothing()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        // A description without a level makes the haptic do nothing, and the log check at the end
        // shows that this raises no warning or error.
        var rec = new RecordingHapticsBackend { OperatingSystemDescription = "no level here" };
        HapticManager.UseBackend(rec);
        HapticManager.DoHaptic(eHapticType.HEAVY_IMPACT);
        Assert.Empty(rec.Calls);
        rec.OperatingSystemDescription = "Android / API-26";
        HapticManager.DoHaptic(eHapticType.HEAVY_IMPACT);
        Assert.Single(rec.Calls); // the level was not cached after the failed parse
        // From here the back end fails. DoHaptic must neither let that out nor leave a recorded
        // call, so the count is still 1 at the end.
        rec.Fail = true;
        HapticManager.DoHaptic(eHapticType.SUCCESS);
        rec.Fail = false;
        // Failing is turned off first, so that the calls below can be stopped only by the
        // vibration switch.
        HapticManager.SetIsActive(false);
        HapticManager.DoHaptic(eHapticType.SUCCESS);
        HapticManager.DoVibrate();
        Assert.Single(rec.Calls);
        Assert.True(log.Has("Info", "[HapticManager] Vibrate DISABLED"));
        Assert.DoesNotContain(log.Messages, m => m.Level != "Info");

        // The desktop back end takes every call and does nothing.
        using var host2 = new HeadlessFixture();
        HapticManager.DoHaptic(eHapticType.FAILURE);
        HapticManager.DoVibrate();
        Assert.False(HapticManager.IsAndroid);
    }

    // A haptic is an event of nearly every hand-over (each item placed on a display): on a back end whose text names
    // no API level (the desktop) it must cost no exception and no allocation, nor must reading its switch.
    [Fact]
    public void A_haptic_without_an_API_level_neither_throws_nor_allocates()
    {
        using var host = new HeadlessFixture();
        var rec = new RecordingHapticsBackend { OperatingSystemDescription = "no level here" };
        foreach (IHapticsBackend backend in new IHapticsBackend[] { new DesktopHapticsBackend(), rec })
        {
            HapticManager.UseBackend(backend);
            // One call before measuring takes the one-time costs, such as compilation and
            // first-use set-up, out of the count.
            HapticManager.DoHaptic(eHapticType.LIGHT_IMPACT);
            // Counts this thread alone, so work on other threads cannot disturb the expected 0.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 10; i++) HapticManager.DoHaptic(eHapticType.LIGHT_IMPACT);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            // Asking for the level directly does throw here, which shows that DoHaptic avoids this
            // route instead of catching its exception.
            Assert.Throws<FormatException>(() => HapticManager.AndroidSDKVersion());
        }
        Assert.Empty(rec.Calls);
    }

    // ---- Open and close, sessions -------------------------------------------------------------

    sealed class Clock
    {
        public DateTime Now = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        public void Advance(double seconds) => Now = Now.AddSeconds(seconds);
    }

    /// <summary>
    /// Starts the app under a test clock and records its events in order. The clock and handlers
    /// are in place before host.Step, because that step raises the first "open" and "begin". The
    /// lambda reads clock.Now at each call, so a later Advance is seen.
    /// </summary>
    static (Clock clock, List<string> events) StartApp(HeadlessFixture host)
    {
        var clock = new Clock();
        AppOpenCloseEvents.UseClock(() => clock.Now);
        var events = new List<string>();
        AppOpenCloseEvents._pOnAppOpen += () => events.Add("open");
        AppOpenCloseEvents._pOnAppClose += () => events.Add("close");
        AppSessionEvents._pOnBeginSession += () => events.Add("begin");
        // The length is read while the event is being raised; once the new session has begun it is
        // back to 0.
        AppSessionEvents._pOnEndSession += () => events.Add("end " + AppSessionEvents._pEndSessionLength);
        AppSessionEvents._pOnResumeSession += () => events.Add("resume");
        host.Step();
        return (clock, events);
    }

    [Fact]
    public void The_first_run_begins_one_session_and_pauses_add_up_its_length()
    {
        using var scratch = new TestDataFolder();
        var dir = scratch.Path;
        using var host = new HeadlessFixture(dataPath: dir);
        var (clock, events) = StartApp(host);
        Assert.Equal(new[] { "open", "begin" }, events);
        // SSFC_INS is 1 after a run that began a session and turns to 0 below when the session is
        // resumed.
        Assert.Equal(1, PlayerPrefs.GetInt("SSFC_INS"));
        Assert.Equal(0f, PlayerPrefs.GetFloat("SSFC_SLN", -1));
        Assert.True(AppSessionEvents._pHasAlreadyBegunNewSession);

        clock.Advance(100);
        host.Runtime.SetPaused(true);
        Assert.Equal(100f, PlayerPrefs.GetFloat("SSFC_SLN"));
        Assert.True(PlayerPrefs.HasKey("AOCE_ACT"));
        // Time away is not session time: the 300 seconds are left out, and the total goes from 100
        // to 100 + 50 = 150. They are also short enough for the session to resume.
        clock.Advance(300);
        host.Runtime.SetPaused(false);
        Assert.Equal(0, PlayerPrefs.GetInt("SSFC_INS"));
        Assert.Equal(100f, PlayerPrefs.GetFloat("SSFC_SLN"));
        clock.Advance(50);
        host.Runtime.SetPaused(true);
        Assert.Equal(150f, PlayerPrefs.GetFloat("SSFC_SLN"));
        Assert.Equal(new[] { "open", "begin", "close", "open", "resume", "close" }, events);
    }

    /// <summary>
    /// The limit is 600 seconds and must be exceeded: at 600 the session resumes, at 601 it ends
    /// and another begins.
    /// </summary>
    [Theory]
    [InlineData(601, true)]
    [InlineData(600, false)]
    public void A_long_absence_ends_the_old_session_then_begins_a_new_one(double away, bool newSession)
    {
        using var host = new HeadlessFixture();
        var (clock, events) = StartApp(host);
        clock.Advance(40);
        host.Runtime.SetPaused(true);
        // Drops the start-up events and the "close", leaving just what the return raises.
        events.Clear();
        clock.Advance(away);
        host.Runtime.SetPaused(false);
        Assert.Equal(newSession ? new[] { "open", "end 40", "begin" } : new[] { "open", "resume" }, events);
        // After a resume the 40 seconds stay on the running session; after a new beginning the
        // length is 0 again.
        Assert.Equal(newSession ? 0f : 40f, AppSessionEvents._pEndSessionLength);
    }

    [Fact]
    public void Focus_loss_then_pause_is_one_close_and_focus_then_resume_one_open()
    {
        using var host = new HeadlessFixture();
        var (_, events) = StartApp(host);
        events.Clear();
        // A window can report both focus loss and pause for one departure. The four calls here
        // must give one "close", one "open" and one "resume".
        host.Runtime.SetFocus(false);
        host.Runtime.SetPaused(true);
        host.Runtime.SetFocus(true);
        host.Runtime.SetPaused(false);
        Assert.Equal(new[] { "close", "open", "resume" }, events);
    }

    [Fact]
    public void Quitting_writes_the_close_time_that_the_next_run_measures_from()
    {
        using var scratch = new TestDataFolder();
        var dir = scratch.Path;
        // Declared outside both runs, because the second run sets its clock from it.
        var quitAt = default(DateTime);
        using (var host = new HeadlessFixture(dataPath: dir))
        {
            var (clock, _) = StartApp(host);
            clock.Advance(10);
            quitAt = clock.Now;
            host.Runtime.Shutdown();
            // Writes the preferences to the folder, so that the second fixture can read the close
            // time left by Shutdown.
            PlayerPrefs.Save();
        }
        using (var host = new HeadlessFixture(dataPath: dir))
        {
            // StartApp is not used here, as its clock would start 10 seconds before the quit time.
            // This one starts 30 seconds after it, within the limit, so even a new run resumes the
            // old session.
            var clock = new Clock { Now = quitAt.AddSeconds(30) };
            AppOpenCloseEvents.UseClock(() => clock.Now);
            var events = new List<string>();
            AppSessionEvents._pOnResumeSession += () => events.Add("resume");
            AppSessionEvents._pOnBeginSession += () => events.Add("begin");
            host.Step();
            Assert.Equal(30, AppOpenCloseEvents._pAppClosedTimeSpan.TotalSeconds, 3);
            Assert.Equal(new[] { "resume" }, events);
        }
    }

    [Fact]
    public void A_second_component_of_either_kind_is_refused_and_an_unreadable_close_time_counts_as_none()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        // Stored before start-up reads it. Text that is not a date is treated as no earlier close,
        // so a session begins as on a first run.
        PlayerPrefs.SetString("AOCE_ACT", "not a date");
        var (_, events) = StartApp(host);
        Assert.Contains("begin", events);
        var extra = new GameObject("Extra");
        // StartApp has already brought both components into being, so each of these additions
        // meets an existing instance, logs an error and adds no second "begin". The open and close
        // component is gone again at once, without a Step.
        extra.AddComponent<AppOpenCloseEvents>();
        extra.AddComponent<AppSessionEvents>();
        Assert.True(log.Has("Error", "[AppOpenCloseEvents] Singleton instance already exists"));
        Assert.True(log.Has("Error", "[AppSessionEvents] Singleton instance already exists"));
        Assert.Null(extra.GetComponent<AppOpenCloseEvents>());
        Assert.Equal(1, events.Count(e => e == "begin"));
    }

    [Fact]
    public void Subscribing_twice_while_a_scene_is_built_makes_one_component_each()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        var events = new List<string>();
        // The handlers are attached from inside the scene builder. Subscribing is what creates the
        // two components, and the second subscription on each type must find the one made by the
        // first instead of making another.
        Trazul.Engine.Scenes.SceneRegistry.Register("Subscribers", _ =>
        {
            AppOpenCloseEvents._pOnAppOpen += () => events.Add("open");
            AppOpenCloseEvents._pOnAppClose += () => events.Add("close");
            AppSessionEvents._pOnBeginSession += () => events.Add("begin");
            AppSessionEvents._pOnResumeSession += () => events.Add("resume");
        });
        Trazul.Engine.Scenes.SceneManager.LoadScene("Subscribers");
        host.Step();
        Assert.DoesNotContain(log.Messages, m => m.Level == "Error");
        Assert.Single(EngineObject.FindObjectsOfType<AppOpenCloseEvents>());
        Assert.Single(EngineObject.FindObjectsOfType<AppSessionEvents>());
        Assert.Equal(new[] { "open", "begin" }, events);
    }

    [Fact]
    public void The_session_template_gives_its_authored_limit()
    {
        using var host = new HeadlessFixture();
        // Registered before StartApp, because subscribing there creates the component, which then
        // comes from this template.
        Resources.RegisterTemplate("AppSessionEvents", () =>
        {
            var go = new GameObject("Tpl");
            go.AddComponent<AppSessionEvents>()._appClosedLengthMaxSecs = 5f;
            return go;
        });
        var (clock, events) = StartApp(host);
        Assert.Equal(5f, AppSessionEvents._pInstance!._appClosedLengthMaxSecs);
        // The instance carries the resource name, not the "Tpl" given in the template.
        Assert.Equal("AppSessionEvents", AppSessionEvents._pInstance.name);
        host.Runtime.SetPaused(true);
        // Six seconds exceed the authored limit of 5 but not the usual 600, so "begin" shows that
        // the template's value is the one used.
        clock.Advance(6);
        host.Runtime.SetPaused(false);
        Assert.Equal("begin", events[^1]);
    }

    [Fact]
    public void The_app_version_comes_from_the_bundle_version()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        QuarnBuildInfo.Initialize("BUNDLE_VERSION=1.4.2");
        var v = AppVersionFacade._pAppVersion;
        Assert.Equal((1, 4, 2), (v.Major, v.Minor, v.Build));
        // Replaces the build information read above. The version text falls back to "0", which has
        // too few parts for a Version: the property throws, while TryGetAppVersion reports false.
        // The 1.4.2 read earlier is not kept.
        QuarnBuildInfo.Initialize("");
        Assert.Equal("0", AppVersionFacade._pAppVersionString);
        Assert.ThrowsAny<ArgumentException>(() => AppVersionFacade._pAppVersion);
        Assert.False(AppVersionFacade.TryGetAppVersion(out _));
    }

    // ---- User tracking ------------------------------------------------------------------------

    [Fact]
    public void A_device_identifier_is_used_when_the_engine_has_one_and_kept()
    {
        using var host = new HeadlessFixture();
        // Stands in for the engine's device identifier; the first read of _pUserID stores both the
        // value and its kind, 3.
        UserTrackingFacade.UseDeviceIdentifier(() => "device-123");
        Assert.Equal("device-123", UserTrackingFacade._pUserID);
        Assert.Equal(3, PlayerPrefs.GetInt("UTF_UIDT"));
        Assert.Equal("device-123", PlayerPrefs.GetString("UTF_UIDC"));
        // Changing the supplier after that read has no effect, since the identifier already held
        // wins.
        UserTrackingFacade.UseDeviceIdentifier(() => "other");
        Assert.Equal("device-123", UserTrackingFacade._pUserID);
    }

    [Fact]
    public void On_the_desktop_a_random_guid_is_made_stored_and_kept_across_runs()
    {
        using var scratch = new TestDataFolder();
        var dir = scratch.Path;
        string id;
        using (var host = new HeadlessFixture(dataPath: dir))
        {
            using var log = new LogCapture();
            id = UserTrackingFacade._pUserID!;
            // Lower-case hexadecimal in groups of 8-4-4-4-12, the usual text form of a GUID.
            Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", id);
            Assert.Equal(UserTrackingFacade.EUserIDType.KELVO_GUID, UserTrackingFacade._pUserIDType);
            Assert.True(log.Has("Error", "[UserTrackingFacade] TryGetOrrinDeviceUniqueIDUserID: Unable to get device unique ID"));
            // Without this the second run could not find the identifier in the shared folder and
            // would have to make another.
            PlayerPrefs.Save();
        }
        using (var host = new HeadlessFixture(dataPath: dir))
            Assert.Equal(id, UserTrackingFacade._pUserID);
    }

    [Fact]
    public void An_app_specific_identifier_replaces_another_kind_with_an_error()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        UserTrackingFacade.UseDeviceIdentifier(() => "dev");
        // Read once so that the device kind is already fixed; that is what makes the next call log
        // its error. The new identifier is taken all the same, and its kind is stored as 1.
        _ = UserTrackingFacade._pUserID;
        UserTrackingFacade.SetAppSpecificUserID("abc");
        Assert.True(log.Has("Error", "[UserTrackingFacade] SetAppSpecificUserID: User ID type already set: ORRIN_DEVICE_UID"));
        Assert.Equal("abc", UserTrackingFacade._pUserID);
        Assert.Equal(1, PlayerPrefs.GetInt("UTF_UIDT"));
        UserTrackingFacade.SetAppSpecificUserID("");
        Assert.True(log.Has("Error", "[UserTrackingFacade] SetAppSpecificUserID: Null or empty user ID"));
        PlayerPrefs.SetInt("UTF_UIDT", 4);
        // A new fixture drops the identifier held in memory, so the stored kind 4 decides the next
        // read. That kind cannot be served here and gives null with an error, which the log opened
        // earlier still receives.
        using var host2 = new HeadlessFixture();
        PlayerPrefs.SetInt("UTF_UIDT", 4);
        Assert.Null(UserTrackingFacade._pUserID);
        Assert.True(log.Has("Error", "[UserTrackingFacade] TryGetiOSIDFAUserID: Can't use IDFA on this platform"));
    }

    [Fact]
    public void Consent_changes_raise_once_and_only_GDPR_applies()
    {
        using var host = new HeadlessFixture();
        int changes = 0;
        UserTrackingFacade._OnUserConsentStateChanged += () => changes++;
        Assert.False(UserTrackingFacade._pIsUserConsentDetermined);
        UserTrackingFacade.SetUserConsentGiven();
        // Repeating the same answer must not raise the event again, so the count is still 1.
        UserTrackingFacade.SetUserConsentGiven();
        Assert.Equal(1, changes);
        Assert.True(UserTrackingFacade._pIsUserConsentGiven);
        UserTrackingFacade.SetUserConsentDenied();
        Assert.True(UserTrackingFacade._pIsUserConsentDenied);
        // Denial is stored as 2. The two law checks below are made in this state, and GDPR still
        // applies after consent is denied.
        Assert.Equal(2, PlayerPrefs.GetInt("UTF_UCS"));
        Assert.False(UserTrackingFacade.IsUserSubjectToDataProtectionLaw(UserTrackingFacade.EDataProtectionLaw.CCPA));
        Assert.True(UserTrackingFacade.IsUserSubjectToDataProtectionLaw(UserTrackingFacade.EDataProtectionLaw.GDPR));
    }

    // ---- Android utilities --------------------------------------------------------------------

    sealed class FakeAndroid : IAndroidPlatform
    {
        public string? DeviceId, SecureId;
        public bool DeviceIdFails, AddressFails;
        public string Address = "aa:bb:cc:dd:ee:ff";
        public List<string> Calls = new();
        /// <summary>
        /// Android's own convention: 0 is granted and -1 is denied, so CAMERA alone is granted.
        /// </summary>
        public int CheckSelfPermission(string permission) => permission == "CAMERA" ? 0 : -1;
        public void RequestPermissions(string[] permissions, int requestCode) => Calls.Add("request " + string.Join(",", permissions) + " " + requestCode);
        public bool AreNotificationsEnabled() => false;
        public string? GetDeviceId() => DeviceIdFails ? throw new UnauthorizedAccessException() : DeviceId;
        public string? GetSecureAndroidId() { Calls.Add("secure"); return SecureId; }
        public string ReadWifiAddressLine() => AddressFails ? throw new IOException() : Address;
    }

    /// <summary>
    /// The flag changes which fallback follows. With it, an empty device identifier leads to the
    /// secure one and then to the network address, while a refused read goes straight to the
    /// address. Without it the two are exchanged: empty leads to the address, refused to the secure
    /// identifier. A device identifier that is present wins either way. The address is used without
    /// its colons.
    /// </summary>
    [Theory]
    [InlineData(true, "imei", false, "sec", "imei")]
    [InlineData(true, "", false, "sec", "sec")]
    [InlineData(true, "", false, "", "aabbccddeeff")]
    [InlineData(true, null, true, "sec", "aabbccddeeff")]
    [InlineData(false, "", false, "sec", "aabbccddeeff")]
    [InlineData(false, null, true, "sec", "sec")]
    [InlineData(false, "imei", false, "sec", "imei")]
    public void The_device_identifier_follows_the_source_table(bool oldBehaviour, string? deviceId, bool fails, string secure, string expectedSource)
    {
        using var host = new HeadlessFixture();
        AndroidUtils.UsePlatform(new FakeAndroid { DeviceId = deviceId, DeviceIdFails = fails, SecureId = secure });
        // The result is a hash, so the expected source is hashed too, and equality shows which
        // source was chosen.
        Assert.Equal(AndroidUtils.GetMd5Hash(expectedSource), AndroidUtils.GetDeviceUniqueIdentifier_ReadPhoneState(oldBehaviour));
    }

    [Fact]
    public void Hashes_permissions_and_the_desktop_answers()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        Assert.Equal("", AndroidUtils.GetMd5Hash(""));
        // The published MD5 test value for "abc", which also fixes the output as lower-case
        // hexadecimal.
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", AndroidUtils.GetMd5Hash("abc"));
        // Every source is empty or fails, so the identifier is made from a fixed text instead of
        // ending in an exception.
        var fake = new FakeAndroid { DeviceId = "", SecureId = "", AddressFails = true };
        AndroidUtils.UsePlatform(fake);
        Assert.Equal(AndroidUtils.GetMd5Hash("00000000000000000000000000000000"), AndroidUtils.GetDeviceUniqueIdentifier_ReadPhoneState(true));
        AndroidUtils.RequestPermissions(new List<string> { "CAMERA", "MIC" }, 7);
        // An empty list must not reach the platform; the recorded calls below hold only the
        // request with ID 7.
        AndroidUtils.RequestPermissions(new List<string>(), 8);
        Assert.Equal(new[] { "secure", "request CAMERA,MIC 7" }, fake.Calls);
        Assert.True(log.Has("Info", "[AndroidUtils] Calling requestPermissions with 2 perms (CAMERA, ...), and request ID 7"));
        Assert.False(AndroidUtils.IsPermissionGranted("MIC"));

        // A new fixture removes the fake. The desktop then grants any permission and reports
        // notifications as enabled, where the fake refused MIC and reported them as off.
        using var desktop = new HeadlessFixture();
        Assert.True(AndroidUtils.IsPermissionGranted("anything"));
        Assert.True(AndroidUtils.AreNotificationsEnabled());
        Assert.Equal("", AndroidUtils.GetDeviceUniqueIdentifier_ReadPhoneState(true));
        Assert.Equal("", AndroidUtils.GetDeviceUniqueIdentifier_ReadPhoneState(false));
    }
}
