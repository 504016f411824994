using System.Globalization;
using Trazul.Engine;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>Shows in a label how many frames were drawn in each window of at least one second.</summary>
public class FPSCounter : Behaviour
{
    [SerializeField] public Text? text;
    public int framesCount;
    public float timer;

    protected override void Update()
    {
        if (timer < 1f)
        {
            framesCount++;
        }
        else
        {
            if (text) text!.text = framesCount.ToString(CultureInfo.InvariantCulture);
            framesCount = 1;
            timer = 0f;
        }
        timer += Time.deltaTime;
    }
}
