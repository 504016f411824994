using Trazul.Engine;
using Trazul.Engine.UI;

namespace Trazul.Content.Sample;

/// <summary>The sample HUD's counters: the button adds the slider's amount of coins (and some of each resource).</summary>
public sealed class UIShowcaseHud : Behaviour
{
    /// <summary>One number per icon, coins first.</summary>
    public Text[] counters = [];
    /// <summary>The label that shows the slider's amount.</summary>
    public Text? amountLabel;
    /// <summary>The button that collects.</summary>
    public Button? collectButton;

    int[] _values = [];
    int _amount = 1;

    /// <summary>The current count of counter <paramref name="index"/> (0 is coins).</summary>
    public int Value(int index) => index >= 0 && index < _values.Length ? _values[index] : 0;

    /// <summary>Adds the amount to the coins and one unit to each resource in turn.</summary>
    public void Collect()
    {
        if (_values.Length != counters.Length) _values = new int[counters.Length];
        if (_values.Length == 0) return;
        _values[0] += _amount;
        int next = 1 + _values[0] % Math.Max(1, _values.Length - 1);
        if (next < _values.Length) _values[next]++;
        Refresh();
    }

    /// <summary>Sets how many coins one click adds.</summary>
    public void SetAmount(float amount)
    {
        _amount = Math.Max(1, (int)MathF.Round(amount));
        if (amountLabel != null) amountLabel.text = "Amount per click: " + _amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Clears every counter.</summary>
    public void ResetCounters()
    {
        Array.Clear(_values);
        Refresh();
    }

    void Refresh()
    {
        for (int i = 0; i < counters.Length && i < _values.Length; i++)
            if (counters[i] != null) counters[i].text = _values[i].ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void Start()
    {
        _values = new int[counters.Length];
        Refresh();
    }
}
