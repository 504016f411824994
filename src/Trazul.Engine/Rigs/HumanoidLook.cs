namespace Trazul.Engine.Rigs;

/// <summary>
/// Colours and accessories of a <see cref="HumanoidRig"/>. The presets give each kind of character a recognisable
/// look; change fields and call <see cref="HumanoidRig.ApplyLook"/> to repaint a built rig.
/// </summary>
public sealed class HumanoidLook
{
    /// <summary>Head and hands.</summary>
    public Color skin = new(0.93f, 0.76f, 0.62f, 1f);
    /// <summary>Torso and upper arms.</summary>
    public Color shirt = new(0.8f, 0.8f, 0.8f, 1f);
    /// <summary>Hips and legs.</summary>
    public Color trousers = new(0.25f, 0.27f, 0.35f, 1f);
    /// <summary>Feet.</summary>
    public Color shoes = new(0.2f, 0.15f, 0.12f, 1f);
    /// <summary>Hair.</summary>
    public Color hair = new(0.3f, 0.2f, 0.12f, 1f);
    /// <summary>Cap or helmet.</summary>
    public Color hat = new(0.85f, 0.2f, 0.2f, 1f);
    /// <summary>Apron.</summary>
    public Color apron = new(0.95f, 0.93f, 0.85f, 1f);
    /// <summary>Which extra pieces are shown.</summary>
    public HumanoidAccessories accessories = HumanoidAccessories.Hair;

    /// <summary>A field-by-field copy.</summary>
    public HumanoidLook Clone() => (HumanoidLook)MemberwiseClone();

    /// <summary>The player: blue shirt, red cap.</summary>
    public static HumanoidLook Player => new()
    {
        shirt = new Color(0.2f, 0.45f, 0.9f, 1f),
        trousers = new Color(0.2f, 0.22f, 0.32f, 1f),
        hat = new Color(0.9f, 0.25f, 0.2f, 1f),
        accessories = HumanoidAccessories.Hair | HumanoidAccessories.Cap,
    };

    /// <summary>A helper worker: green shirt and a cream apron.</summary>
    public static HumanoidLook Helper => new()
    {
        shirt = new Color(0.25f, 0.65f, 0.35f, 1f),
        trousers = new Color(0.35f, 0.3f, 0.25f, 1f),
        hair = new Color(0.12f, 0.1f, 0.08f, 1f),
        accessories = HumanoidAccessories.Hair | HumanoidAccessories.Apron,
    };

    /// <summary>A customer (the first of <see cref="CustomerVariant"/>).</summary>
    public static HumanoidLook Customer => CustomerVariant(0);

    static readonly Color[] _customerShirts =
    {
        new(0.95f, 0.6f, 0.2f, 1f), new(0.75f, 0.35f, 0.75f, 1f), new(0.95f, 0.85f, 0.3f, 1f),
        new(0.3f, 0.75f, 0.8f, 1f), new(0.9f, 0.45f, 0.5f, 1f),
    };

    static readonly Color[] _hairs =
    {
        new(0.3f, 0.2f, 0.12f, 1f), new(0.85f, 0.7f, 0.35f, 1f), new(0.1f, 0.08f, 0.07f, 1f), new(0.6f, 0.3f, 0.15f, 1f),
    };

    /// <summary>Customers in a few shirt and hair colours, so a crowd is not one colour; any index works (wraps).</summary>
    public static HumanoidLook CustomerVariant(int variant)
    {
        int v = variant < 0 ? -variant : variant;
        return new HumanoidLook
        {
            shirt = _customerShirts[v % _customerShirts.Length],
            hair = _hairs[(v / 2) % _hairs.Length],
            trousers = (v & 1) == 0 ? new Color(0.25f, 0.3f, 0.5f, 1f) : new Color(0.35f, 0.3f, 0.28f, 1f),
            accessories = HumanoidAccessories.Hair,
        };
    }

    /// <summary>A wave enemy: dark red, black trousers, an olive helmet.</summary>
    public static HumanoidLook Enemy => new()
    {
        skin = new Color(0.75f, 0.6f, 0.5f, 1f),
        shirt = new Color(0.55f, 0.12f, 0.12f, 1f),
        trousers = new Color(0.12f, 0.12f, 0.14f, 1f),
        shoes = new Color(0.08f, 0.08f, 0.08f, 1f),
        hat = new Color(0.35f, 0.4f, 0.25f, 1f),
        accessories = HumanoidAccessories.Helmet,
    };
}
