namespace Trazul.Engine.Cameras;

/// <summary>One row of a <see cref="BlendSettings"/> table: the blend from one camera (by object name) to another.</summary>
[Serializable]
public struct CustomBlend
{
    /// <summary>Name of the camera blended from, or <see cref="BlendSettings.AnyCamera"/>.</summary>
    public string From;
    /// <summary>Name of the camera blended to, or <see cref="BlendSettings.AnyCamera"/>.</summary>
    public string To;
    /// <summary>The blend to use.</summary>
    public BlendDefinition Blend;

    public CustomBlend(string from, string to, BlendDefinition blend)
    {
        From = from;
        To = to;
        Blend = blend;
    }
}
