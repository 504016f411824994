namespace Trazul.Engine.Rigs;

/// <summary>Extra pieces a <see cref="HumanoidRig"/> wears (any combination).</summary>
[Flags]
public enum HumanoidAccessories
{
    None = 0,
    /// <summary>A cap of hair over the back and top of the head (hidden under a helmet).</summary>
    Hair = 1,
    /// <summary>A peaked cap in the hat colour.</summary>
    Cap = 2,
    /// <summary>An apron over the front of the torso and hips.</summary>
    Apron = 4,
    /// <summary>A round helmet in the hat colour.</summary>
    Helmet = 8,
}
