/*
 * Checks the software drawing of shapes and sprites, and their registration as resources. Shapes
 * are drawn into small RgbaImage pictures whose pixels can be worked out by hand. The sprite tests
 * then draw each name in SpriteFactory, register the results and load them back through Resources,
 * which they do while a fixture's runtime is alive. Drawing itself needs no runtime, so it can be
 * done ahead on another thread.
 */
using Trazul.Engine.Rendering;
using Trazul.Engine.Tests.Maths;
using Trazul.Engine.UI;

namespace Trazul.Engine.Tests.UI;

public class SpriteFactoryTests
{
    [Fact]
    public void Shapes_are_filled_inside_empty_outside_and_anti_aliased_at_the_edge()
    {
        var img = new RgbaImage(20, 20);
        img.FillCircle(new Vector2(10f, 10f), 5f, Color.red);
        Assert.Equal(Color.red, img.GetPixel(10, 10));
        Assert.Equal(0f, img.GetPixel(1, 1).a);
        // Coverage is 0.5 minus the distance of the pixel centre from the edge.
        Approx.Equal(0.5f - (MathF.Sqrt(4.5f * 4.5f + 0.5f * 0.5f) - 5f), img.GetPixel(14, 10).a, 1e-3f);
        // Pixel centres lie at half steps, so (13, 13) is 3.5 away on both axes: a distance of
        // about 4.95 and a coverage of about 0.55.
        Approx.Equal(0.5f - (MathF.Sqrt(2f * 3.5f * 3.5f) - 5f), img.GetPixel(13, 13).a, 1e-3f);
        // The centre is about 5.52 away, which gives a coverage just below zero, clamped to 0.
        Assert.Equal(0f, img.GetPixel(15, 10).a);
        // Roughly the circle's area.
        Assert.InRange(img.CountOpaque(), 70, 86);

        var box = new RgbaImage(20, 20);
        box.FillRoundedRect(new Rect(0f, 0f, 20f, 20f), 8f, Color.white);
        // The corner pixel's centre is about 10.6 from the rounding centre at (8, 8), beyond the
        // radius of 8. Pixels midway along the sides lie half a pixel inside the edge and so get
        // full coverage.
        Assert.Equal(0f, box.GetPixel(0, 0).a);
        Assert.Equal(1f, box.GetPixel(10, 0).a);
        Assert.Equal(1f, box.GetPixel(0, 10).a);

        var tri = new RgbaImage(10, 10);
        tri.FillPolygon([new Vector2(0f, 0f), new Vector2(10f, 0f), new Vector2(0f, 10f)], Color.blue);
        // The slanted side is the line where x + y = 10: the centre of (1, 1) adds up to 3 and is
        // inside, that of (8, 8) to 17 and is outside.
        Assert.Equal(1f, tri.GetPixel(1, 1).a);
        Assert.Equal(0f, tri.GetPixel(8, 8).a);
        // Too few points, a point outside the picture: nothing happens.
        tri.FillPolygon([Vector2.Zero, Vector2.One], Color.red);
        tri.SetPixel(-1, 50, Color.red);
        Assert.Equal(Color.clear, tri.GetPixel(-1, 50));
    }

    [Fact]
    public void Blending_is_source_over()
    {
        var img = new RgbaImage(1, 1);
        img.Blend(0, 0, Color.red, 1f);
        // Half blue over opaque red leaves half of each, and the alpha is 0.5 + 1 * 0.5 = 1.
        img.Blend(0, 0, new Color(0f, 0f, 1f, 0.5f), 1f);
        Approx.Equal(new Vector4(0.5f, 0f, 0.5f, 1f), (Vector4)img.GetPixel(0, 0));
        var clear = new RgbaImage(1, 1);
        // Coverage scales only the alpha. The colour stays full white, so pixels are stored
        // without being multiplied by their alpha.
        clear.Blend(0, 0, Color.white, 0.25f);
        Approx.Equal(new Vector4(1f, 1f, 1f, 0.25f), (Vector4)clear.GetPixel(0, 0));
    }

    [Fact]
    public void Every_sprite_draws_something_distinct_and_registers_once_per_runtime()
    {
        using var f = new UiFixture();
        var seen = new HashSet<string>();
        foreach (var name in SpriteFactory.Names)
        {
            var img = SpriteFactory.Draw(name);
            Assert.True(img.CountOpaque() > img.Width * img.Height / 8, name + " is nearly empty");
            // Icons keep a transparent margin at the corners.
            Assert.True(img.GetPixel(0, img.Height - 1).a < 0.5f, name + " fills its corner");
            var pixels = img.GetPixels();
            // The pixels are joined into one text key; Add returns false when another sprite has
            // already given the same key.
            Assert.True(seen.Add(string.Join(",", Array.ConvertAll(pixels, p => ((Color32)p).GetHashCode()))), name + " repeats another sprite");
        }
        Assert.Equal(SpriteFactory.Names.Length, SpriteFactory.RegisterAll());
        // The return value counts new registrations only, so a second call in the same runtime
        // gives 0.
        Assert.Equal(0, SpriteFactory.RegisterAll());
        var coin = Resources.Load<Sprite>(SpriteFactory.Coin);
        Assert.NotNull(coin);
        Assert.Equal(new Vector2(64f, 64f), coin!.rect.size);
        Assert.Equal(SpriteFactory.PanelBorder, Resources.Load<Sprite>(SpriteFactory.PanelRounded)!.border);
        Assert.Same(coin, SpriteFactory.Get(SpriteFactory.Coin));
        Assert.Equal(1f, coin.texture.GetPixel(32, 32).a, 3);

        // An unknown name does not throw: it gives a 16 pixel wide picture and logs a warning that
        // contains the name.
        Assert.Equal(16, SpriteFactory.Draw("Icon/Nothing").Width);
        Assert.True(f.Logged(LogType.Warning, "Icon/Nothing"));
    }

    [Fact]
    public async Task Pictures_drawn_ahead_on_another_thread_register_as_the_sprites_drawn_in_place()
    {
        // Drawn before any runtime exists, as the desktop program does while its window opens.
        var drawn = new Dictionary<string, RgbaImage>(await Task.Run(SpriteFactory.DrawAll));
        Assert.Equal(SpriteFactory.Names.Length, drawn.Count);
        drawn.Remove(SpriteFactory.Ring);                        // one missing is drawn in place

        using var f = new UiFixture();
        // The count is still complete, because the picture removed above is drawn during
        // registration.
        Assert.Equal(SpriteFactory.Names.Length, SpriteFactory.RegisterAll(drawn));
        foreach (var name in SpriteFactory.Names)
            Assert.True(SpriteFactory.ToSprite(SpriteFactory.Draw(name), name).texture.GetPixels().AsSpan().SequenceEqual(Resources.Load<Sprite>(name)!.texture.GetPixels()), name + " differs");
        // The pictures carry only pixels, so the border has to be added at registration for those
        // drawn ahead too.
        Assert.Equal(SpriteFactory.PanelBorder, Resources.Load<Sprite>(SpriteFactory.PanelRounded)!.border);
    }
}
