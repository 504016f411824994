namespace Trazul.Engine.Animation;

/// <summary>One condition of a transition: a parameter, a test and a threshold.</summary>
public struct AnimatorCondition
{
    /// <summary>The test.</summary>
    public AnimatorConditionMode mode;
    /// <summary>The name of the parameter tested.</summary>
    public string parameter;
    /// <summary>The value compared against (integers compare with the threshold rounded to the nearest integer).</summary>
    public float threshold;

    public AnimatorCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        this.mode = mode;
        this.threshold = threshold;
        this.parameter = parameter;
    }
}
