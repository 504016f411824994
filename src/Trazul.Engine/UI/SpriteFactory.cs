using Trazul.Engine.Rendering;

namespace Trazul.Engine.UI;

/// <summary>
/// The interface's sprites and icons, drawn by code at start-up (nothing is loaded from image files): panels,
/// circles, rings, a speech bubble, an arrow, and the game's icons (coin, wood, scrap, rope, dynamite, ammunition,
/// cash, shop goods). <see cref="RegisterAll"/> registers each as a named sprite resource of the current runtime;
/// <see cref="Draw"/> gives the bare picture (for tests and tools).
/// </summary>
public static class SpriteFactory
{
    public const string PanelRounded = "UI/PanelRounded";
    public const string Circle = "UI/Circle";
    public const string Ring = "UI/Ring";
    public const string Bubble = "UI/Bubble";
    public const string Arrow = "UI/Arrow";
    public const string Coin = "Icon/Coin";
    public const string Wood = "Icon/Wood";
    public const string Scrap = "Icon/Scrap";
    public const string Rope = "Icon/Rope";
    public const string Dynamite = "Icon/Dynamite";
    public const string Ammo = "Icon/Ammo";
    public const string Cash = "Icon/Cash";
    public const string Shirt = "Icon/Shirt";
    public const string Ball = "Icon/Ball";
    public const string PlushBear = "Icon/PlushBear";

    /// <summary>Every sprite name, in drawing order.</summary>
    public static readonly string[] Names =
    [
        PanelRounded, Circle, Ring, Bubble, Arrow, Coin, Wood, Scrap, Rope, Dynamite, Ammo, Cash, Shirt, Ball, PlushBear,
    ];

    /// <summary>The 9-slice border (left, bottom, right, top) of the rounded panel, in pixels.</summary>
    public static readonly Vector4 PanelBorder = new(12f, 12f, 12f, 12f);

    const int IconSize = 64;

    /// <summary>Draws the sprite of that name; an unknown name logs a warning and gives a magenta square.</summary>
    public static RgbaImage Draw(string name) => name switch
    {
        PanelRounded => DrawPanel(),
        Circle => DrawCircle(),
        Ring => DrawRing(),
        Bubble => DrawBubble(),
        Arrow => DrawArrow(),
        Coin => DrawCoin(),
        Wood => DrawWood(),
        Scrap => DrawScrap(),
        Rope => DrawRope(),
        Dynamite => DrawDynamite(),
        Ammo => DrawAmmo(),
        Cash => DrawCash(),
        Shirt => DrawShirt(),
        Ball => DrawBall(),
        PlushBear => DrawBear(),
        _ => Unknown(name),
    };

    static RgbaImage Unknown(string name)
    {
        Debug.LogWarning($"SpriteFactory has no sprite named {name}; using a placeholder");
        var img = new RgbaImage(16, 16);
        img.FillRoundedRect(new Rect(0f, 0f, 16f, 16f), 0f, Color.magenta);
        return img;
    }

    /// <summary>
    /// Registers every sprite as a resource of the current runtime (done once per runtime; later calls do nothing) and
    /// returns how many were made.
    /// </summary>
    public static int RegisterAll() => RegisterAll(null);

    /// <summary>
    /// As <see cref="RegisterAll()"/>, taking the pictures from <paramref name="drawn"/> (made by <see cref="DrawAll"/>)
    /// where it has them and drawing the others.
    /// </summary>
    public static int RegisterAll(IReadOnlyDictionary<string, RgbaImage>? drawn)
    {
        int made = 0;
        foreach (var name in Names)
        {
            if (Resources.Contains(name)) continue;
            var picture = drawn != null && drawn.TryGetValue(name, out var ready) ? ready : Draw(name);
            Resources.Register(name, ToSprite(picture, name, name == PanelRounded ? PanelBorder : default));
            made++;
        }
        return made;
    }

    /// <summary>
    /// Draws every sprite's picture. Pure picture data that touches no runtime, so a host may draw them on a worker
    /// thread while its window opens and hand them to <see cref="RegisterAll(IReadOnlyDictionary{string, RgbaImage}?)"/>.
    /// </summary>
    public static IReadOnlyDictionary<string, RgbaImage> DrawAll()
    {
        var drawn = new Dictionary<string, RgbaImage>(Names.Length, StringComparer.Ordinal);
        foreach (var name in Names) drawn[name] = Draw(name);
        return drawn;
    }

    /// <summary>The registered sprite of that name, registering all of them first when needed; null (with a warning) for an unknown name.</summary>
    public static Sprite? Get(string name)
    {
        if (!Resources.Contains(name)) RegisterAll();
        var s = Resources.Load<Sprite>(name);
        if (s is null) Debug.LogWarning($"No interface sprite named {name}");
        return s;
    }

    /// <summary>Turns a picture into a texture (clamped, bilinear) and a sprite with a centred pivot.</summary>
    public static Sprite ToSprite(RgbaImage image, string name, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(image);
        var tex = new Texture2D(image.Width, image.Height) { name = name, wrapMode = TextureWrapMode.Clamp };
        tex.SetPixels(image.GetPixels());
        tex.Apply();
        var sprite = Sprite.Create(tex, new Rect(0f, 0f, image.Width, image.Height), new Vector2(0.5f, 0.5f), 100f, 0, 0, border);
        sprite.name = name;
        return sprite;
    }

    // ---- Helpers ---------------------------------------------------------------------------------------

    static Color Rgb(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>A vertical shade from <paramref name="bottom"/> to <paramref name="top"/> over the rows y0..y1.</summary>
    static Func<Vector2, Color> Shade(Color bottom, Color top, float y0, float y1)
        => p => Color.Lerp(bottom, top, (p.Y - y0) / MathF.Max(1f, y1 - y0));

    // ---- Interface shapes ----------------------------------------------------------------------------------

    static RgbaImage DrawPanel()
    {
        var img = new RgbaImage(32, 32);
        img.FillRoundedRect(new Rect(0f, 0f, 32f, 32f), 10f, Color.white);
        return img;
    }

    // Circles and rings are drawn large: the joystick and knobs show them at up to 200 pixels.
    static RgbaImage DrawCircle()
    {
        var img = new RgbaImage(128, 128);
        img.FillCircle(new Vector2(64f, 64f), 62f, Color.white);
        return img;
    }

    static RgbaImage DrawRing()
    {
        var img = new RgbaImage(128, 128);
        img.StrokeCircle(new Vector2(64f, 64f), 55f, 14f, Color.white);
        return img;
    }

    static RgbaImage DrawBubble()
    {
        // A speech bubble: a rounded body with a tail at the bottom centre.
        var img = new RgbaImage(96, 80);
        img.FillPolygon([new Vector2(38f, 20f), new Vector2(58f, 20f), new Vector2(44f, 1f)], Color.white);
        img.FillRoundedRect(new Rect(1f, 16f, 94f, 63f), 18f, Color.white);
        return img;
    }

    static RgbaImage DrawArrow()
    {
        // Points up: a head and a shaft.
        var img = new RgbaImage(IconSize, IconSize);
        img.FillPolygon([new Vector2(32f, 62f), new Vector2(60f, 32f), new Vector2(44f, 32f), new Vector2(44f, 2f),
            new Vector2(20f, 2f), new Vector2(20f, 32f), new Vector2(4f, 32f)], Color.white);
        return img;
    }

    // ---- Icons -----------------------------------------------------------------------------------------------

    static RgbaImage DrawCoin()
    {
        var img = new RgbaImage(IconSize, IconSize);
        var c = new Vector2(32f, 32f);
        img.FillCircle(c, 30f, Rgb(176, 112, 16));
        img.Fill(new Rect(4f, 4f, 56f, 56f), p => Vector2.Distance(p, c) - 26f, Shade(Rgb(236, 168, 32), Rgb(255, 222, 90), 6f, 58f));
        img.StrokeCircle(c, 20f, 2.5f, Rgb(200, 134, 20));
        // The embossed mark: a slot with a highlight.
        img.FillRoundedRect(new Rect(28f, 18f, 8f, 28f), 4f, Rgb(205, 138, 22));
        img.FillRoundedRect(new Rect(29f, 30f, 4f, 14f), 2f, Rgb(255, 240, 160));
        img.FillEllipse(new Vector2(22f, 44f), new Vector2(6f, 3f), new Color(1f, 1f, 1f, 0.55f));
        return img;
    }

    static RgbaImage DrawWood()
    {
        var img = new RgbaImage(IconSize, IconSize);
        // A log lying across, seen from its cut end on the right.
        img.FillRoundedRect(new Rect(4f, 16f, 48f, 32f), 10f, Shade(Rgb(96, 56, 24), Rgb(150, 94, 44), 16f, 48f));
        img.StrokeLine(new Vector2(10f, 26f), new Vector2(38f, 26f), 2f, Rgb(84, 48, 20));
        img.StrokeLine(new Vector2(14f, 38f), new Vector2(42f, 38f), 2f, Rgb(84, 48, 20));
        var end = new Vector2(48f, 32f);
        img.FillEllipse(end, new Vector2(12f, 16f), Rgb(120, 72, 30));
        img.FillEllipse(end, new Vector2(10f, 14f), Rgb(226, 184, 124));
        img.Fill(new Rect(36f, 16f, 24f, 32f), p => MathF.Abs(EllipseLength(p - end, new Vector2(6f, 9f)) - 1f) * 6f - 0.8f, Rgb(180, 132, 80));
        img.FillEllipse(end, new Vector2(2f, 3f), Rgb(160, 110, 60));
        return img;
    }

    static float EllipseLength(Vector2 p, Vector2 radii) => (p / radii).Length();

    static RgbaImage DrawScrap()
    {
        var img = new RgbaImage(IconSize, IconSize);
        // A bent metal plate with bolts, and a gear behind it.
        var gearCentre = new Vector2(42f, 42f);
        img.Fill(new Rect(20f, 20f, 44f, 44f), p =>
        {
            var d = p - gearCentre;
            float angle = MathF.Atan2(d.Y, d.X);
            float teeth = MathF.Cos(angle * 8f) > 0.3f ? 18f : 14f;
            return d.Length() - teeth;
        }, Rgb(120, 124, 132));
        img.StrokeCircle(gearCentre, 6f, 3f, Rgb(90, 94, 100));
        img.FillPolygon([new Vector2(4f, 12f), new Vector2(40f, 4f), new Vector2(46f, 30f), new Vector2(30f, 44f), new Vector2(8f, 36f)],
            Shade(Rgb(110, 116, 126), Rgb(176, 182, 192), 4f, 44f));
        img.StrokeLine(new Vector2(10f, 20f), new Vector2(38f, 14f), 2f, Rgb(96, 100, 110));
        img.FillCircle(new Vector2(12f, 30f), 3f, Rgb(70, 72, 78));
        img.FillCircle(new Vector2(38f, 10f), 3f, Rgb(70, 72, 78));
        img.FillCircle(new Vector2(34f, 34f), 3f, Rgb(70, 72, 78));
        return img;
    }

    static RgbaImage DrawRope()
    {
        var img = new RgbaImage(IconSize, IconSize);
        var c = new Vector2(32f, 30f);
        img.FillEllipse(c, new Vector2(29f, 25f), Rgb(150, 110, 56));
        for (int i = 0; i < 4; i++)
            img.Fill(new Rect(0f, 0f, 64f, 64f), p => MathF.Abs(EllipseLength(p - c, new Vector2(26f - i * 6f, 22f - i * 5f)) - 1f) * (22f - i * 5f) - 1.6f, Rgb(214, 172, 104));
        img.FillEllipse(c, new Vector2(5f, 4f), Rgb(110, 78, 36));
        // The loose end.
        img.StrokeLine(new Vector2(52f, 16f), new Vector2(60f, 6f), 5f, Rgb(214, 172, 104));
        return img;
    }

    static RgbaImage DrawDynamite()
    {
        var img = new RgbaImage(IconSize, IconSize);
        // Three red sticks tied together, a fuse and its spark.
        for (int i = 0; i < 3; i++)
        {
            float x = 10f + i * 14f;
            img.FillRoundedRect(new Rect(x, 4f, 14f, 44f), 5f, Shade(Rgb(150, 20, 20), Rgb(230, 60, 50), 4f, 48f));
            img.FillRoundedRect(new Rect(x + 3f, 8f, 3f, 36f), 1.5f, new Color(1f, 1f, 1f, 0.25f));
        }
        img.FillRoundedRect(new Rect(8f, 18f, 46f, 6f), 2f, Rgb(70, 46, 26));
        img.StrokeLine(new Vector2(31f, 48f), new Vector2(38f, 56f), 2.5f, Rgb(60, 50, 40));
        img.StrokeLine(new Vector2(38f, 56f), new Vector2(46f, 56f), 2.5f, Rgb(60, 50, 40));
        img.FillCircle(new Vector2(49f, 57f), 5f, Rgb(255, 170, 30));
        img.FillCircle(new Vector2(49f, 57f), 2.5f, Rgb(255, 250, 190));
        return img;
    }

    static RgbaImage DrawAmmo()
    {
        var img = new RgbaImage(IconSize, IconSize);
        // An olive box with bullets standing out of its open top.
        for (int i = 0; i < 4; i++)
        {
            float x = 12f + i * 11f;
            img.FillRoundedRect(new Rect(x, 30f, 8f, 26f), 4f, Shade(Rgb(200, 140, 40), Rgb(250, 210, 90), 30f, 56f));
            img.FillRoundedRect(new Rect(x, 30f, 8f, 10f), 1f, Rgb(190, 120, 50));
        }
        img.FillRoundedRect(new Rect(4f, 4f, 56f, 34f), 4f, Shade(Rgb(70, 84, 40), Rgb(108, 126, 62), 4f, 38f));
        img.FillRoundedRect(new Rect(4f, 30f, 56f, 6f), 2f, Rgb(58, 70, 32));
        img.FillRoundedRect(new Rect(22f, 12f, 20f, 10f), 2f, Rgb(226, 210, 120));
        return img;
    }

    static RgbaImage DrawCash()
    {
        var img = new RgbaImage(IconSize, IconSize);
        // A stack of notes with a paper band.
        for (int i = 0; i < 3; i++)
        {
            float y = 10f + i * 9f;
            img.FillRoundedRect(new Rect(4f + i * 2f, y, 52f, 26f), 3f, Rgb(60, 130, 60));
            img.FillRoundedRect(new Rect(7f + i * 2f, y + 3f, 46f, 20f), 2f, Shade(Rgb(110, 180, 100), Rgb(150, 210, 130), y, y + 26f));
            img.FillCircle(new Vector2(30f + i * 2f, y + 13f), 6f, Rgb(80, 150, 76));
        }
        img.FillRoundedRect(new Rect(26f, 6f, 12f, 50f), 2f, Rgb(236, 230, 200));
        return img;
    }

    static RgbaImage DrawShirt()
    {
        var img = new RgbaImage(IconSize, IconSize);
        Vector2[] shirt =
        [
            new(22f, 58f), new(4f, 48f), new(10f, 34f), new(18f, 38f), new(18f, 4f), new(46f, 4f),
            new(46f, 38f), new(54f, 34f), new(60f, 48f), new(42f, 58f), new(37f, 52f), new(27f, 52f),
        ];
        img.FillPolygon(shirt, Shade(Rgb(30, 90, 170), Rgb(70, 140, 220), 4f, 58f));
        img.StrokeLine(new Vector2(18f, 22f), new Vector2(46f, 22f), 3f, Rgb(240, 240, 240));
        return img;
    }

    static RgbaImage DrawBall()
    {
        var img = new RgbaImage(IconSize, IconSize);
        var c = new Vector2(32f, 32f);
        img.FillCircle(c, 29f, Rgb(240, 240, 240));
        // A beach ball: coloured segments from the top pole.
        Color[] colours = [Rgb(220, 50, 50), Rgb(240, 200, 40), Rgb(50, 110, 210)];
        img.Fill(new Rect(2f, 2f, 60f, 60f), p => Vector2.Distance(p, c) - 29f, p =>
        {
            var d = p - c;
            int segment = (int)MathF.Floor((MathF.Atan2(d.Y, d.X) + MathF.PI) / (MathF.PI / 3f)) % 6;
            return segment % 2 == 0 ? colours[segment / 2] : Rgb(245, 245, 245);
        });
        img.FillCircle(c, 5f, Rgb(250, 250, 250));
        img.FillEllipse(new Vector2(22f, 44f), new Vector2(7f, 4f), new Color(1f, 1f, 1f, 0.5f));
        return img;
    }

    static RgbaImage DrawBear()
    {
        var img = new RgbaImage(IconSize, IconSize);
        var fur = Rgb(170, 112, 64);
        var light = Rgb(226, 180, 130);
        img.FillCircle(new Vector2(14f, 50f), 10f, fur);
        img.FillCircle(new Vector2(50f, 50f), 10f, fur);
        img.FillCircle(new Vector2(14f, 50f), 5f, light);
        img.FillCircle(new Vector2(50f, 50f), 5f, light);
        img.FillCircle(new Vector2(32f, 32f), 26f, fur);
        img.FillEllipse(new Vector2(32f, 22f), new Vector2(12f, 9f), light);
        img.FillEllipse(new Vector2(32f, 26f), new Vector2(4f, 3f), Rgb(50, 30, 20));
        img.StrokeLine(new Vector2(32f, 23f), new Vector2(32f, 17f), 1.5f, Rgb(50, 30, 20));
        img.FillCircle(new Vector2(22f, 38f), 3.5f, Rgb(30, 20, 16));
        img.FillCircle(new Vector2(42f, 38f), 3.5f, Rgb(30, 20, 16));
        img.FillCircle(new Vector2(23f, 39f), 1f, Color.white);
        img.FillCircle(new Vector2(43f, 39f), 1f, Color.white);
        return img;
    }
}
