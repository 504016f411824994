using Trazul.Engine;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>Presses an interface button from code: directly, or as a tap that goes through the input system.</summary>
public static class SimulateButtonPress
{
    public const string LOG_TAG = "[SimulateButtonPress] ";
    const int FAKE_FINGER_ID = 1;

    /// <summary>Runs the button's click event directly.</summary>
    public static void SimulateButtonPressSuccess(Button button)
    {
        if (button == null) return;
        button.onClick.Invoke();
    }

    /// <summary>
    /// A tap at the button's centre through the overridable input, so blocking and hit-testing apply: the next touch
    /// read sees it begin, the one after sees it end, and later reads see the device's real touches again.
    /// </summary>
    public static void SimulateButtonPressAttempt(Button button)
    {
        var input = OverridableInput._pInstance;
        if (input == null)
        {
            Debug.LogError(LOG_TAG + "Cannot simulate button press without OverridableInput");
            return;
        }
        if (button == null || button.transform is not RectTransform rt) return;
        var touch = new Touch
        {
            fingerId = FAKE_FINGER_ID,
            position = rt.GetScreenSpaceRect(true).center,
            phase = TouchPhase.Began,
            tapCount = 0,
        };
        int reads = 0;
        input._pGetTouchCountOverride = static () => 1;
        input._pGetTouchOverride = _ =>
        {
            reads++;
            if (reads == 1) return touch;
            input._pGetTouchCountOverride = null;
            input._pGetTouchOverride = null;
            var ended = touch;
            ended.phase = TouchPhase.Ended;
            return ended;
        };
    }
}
