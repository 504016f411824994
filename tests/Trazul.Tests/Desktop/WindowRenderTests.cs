using Trazul.Engine;
using Trazul.Engine.Raylib;
using Trazul.Engine.Rendering;
using Trazul.Engine.UI;

namespace Trazul.Tests.Desktop;

public class WindowRenderTests : IDisposable
{
    readonly TestDataFolder _data = new();

    string _dir => _data.Path;

    public void Dispose() => _data.Dispose();

    // The main camera ten units in front of the origin, looking along +Z at it over black.
    static Camera MainCamera()
    {
        var cam = new GameObject("Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.black;
        cam.transform.position = new Vector3(0, 0, -10);
        return cam;
    }

    [DisplayFact]
    public void The_window_keeps_the_worlds_handedness_and_draws_instanced_and_single_meshes()
    {
        var shot = Path.Combine(_dir, "handedness.png");
        using (var host = new RaylibHost(new WindowOptions { Width = 640, Height = 360, Multisample = false, TargetFrameRate = 0 }))
        {
            host.ScreenshotPath = shot;
            var cam = MainCamera(); // looking along +Z
            RenderSettings.ambientLight = new Color(0.2f, 0.2f, 0.2f, 1f);
            new GameObject("Sun").AddComponent<Light>().transform.rotation = Quaternions.LookRotation(new Vector3(0, 0, 1));

            // Red on +X (must appear on the right), a block of green copies on −X (instanced, left).
            var red = Material.CreateLit(Color.red);
            var right = GameObject.CreatePrimitive(PrimitiveType.Cube);
            right.transform.position = new Vector3(3, 0, 0);
            right.transform.localScale = new Vector3(2f);
            right.GetComponent<MeshRenderer>()!.sharedMaterial = red;
            var green = Material.CreateLit(Color.green);
            for (int i = 0; i < 9; i++)
            {
                var c = GameObject.CreatePrimitive(PrimitiveType.Cube);
                c.transform.position = new Vector3(-4 + i % 3 * 0.8f, -0.8f + i / 3 * 0.8f, 0);
                c.transform.localScale = new Vector3(0.7f);
                c.GetComponent<MeshRenderer>()!.sharedMaterial = green;
            }
            Assert.Equal(0, host.Run(5));
            Assert.Equal(2, host.Runtime.GetSystem<RenderSystem>().Frame.Views[0].BatchCount);
        }

        var png = PngImage.Read(shot);
        var (rr, rg, _) = png.At(png.Width / 2 + (int)(png.Width * 0.145f), png.Height / 2);
        Assert.True(rr > 150 && rg < 60, $"expected red on the right, got {rr},{rg}");
        var (lr, lg, _) = png.At(png.Width / 2 - (int)(png.Width * 0.156f), png.Height / 2);
        Assert.True(lg > 150 && lr < 60, $"expected green on the left, got {lr},{lg}");
        var (br, bg, bb) = png.At(4, 4);
        Assert.True(br + bg + bb < 30, "the background is the camera's clear colour");
    }

    // A white square turned on black: with 4x multisampling its slanted edges are blended in the window, and the
    // screenshot must be that frame, not one sample a pixel (a hard stair of pure black and white).
    [DisplayFact]
    public void A_multisampled_window_writes_a_screenshot_with_the_blended_edges_it_shows()
    {
        int Blended(bool multisample, string name)
        {
            var shot = Path.Combine(_dir, name + ".png");
            using (var host = new RaylibHost(new WindowOptions { Width = 320, Height = 240, Multisample = multisample, TargetFrameRate = 0 }))
            {
                host.ScreenshotPath = shot;
                var cam = MainCamera();
                var square = GameObject.CreatePrimitive(PrimitiveType.Quad);
                square.transform.localScale = new Vector3(4f);
                square.transform.rotation = Quaternions.Euler(0f, 0f, 27f);
                square.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Unlit")!) { color = Color.white };
                Assert.Equal(0, host.Run(3));
            }
            var png = PngImage.Read(shot);
            int n = 0;
            for (int y = 0; y < png.Height; y++)
                for (int x = 0; x < png.Width; x++)
                {
                    var (r, _, _) = png.At(x, y);
                    if (r is > 40 and < 215) n++;
                }
            return n;
        }

        int hard = Blended(false, "single"), smooth = Blended(true, "msaa");
        Assert.True(smooth > hard + 100, $"{smooth} blended edge pixels with multisampling, {hard} without");
    }

    [DisplayFact]
    public void A_turned_world_canvas_is_drawn_as_a_turned_quad_hidden_by_what_stands_in_front()
    {
        var shot = Path.Combine(_dir, "world-canvas.png");
        using (var host = new RaylibHost(new WindowOptions { Width = 640, Height = 360, Multisample = false, TargetFrameRate = 0 }))
        {
            host.ScreenshotPath = shot;
            var cam = MainCamera();
            RenderSettings.ambientLight = Color.white;

            // A 200 × 100 canvas at 0.02 units per canvas unit (4 × 2), rolled 45° about the view axis: its screen
            // bounding box is far larger than the quad, so the box's corners must stay black.
            var canvas = new GameObject("Sign").AddComponent<Canvas>();
            canvas.renderMode = RenderMode.WorldSpace;
            var rt = (RectTransform)canvas.transform;
            rt.sizeDelta = new Vector2(200f, 100f);
            rt.localScale = new Vector3(0.02f);
            rt.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
            var panel = new GameObject("Panel").AddComponent<RectTransform>();
            panel.SetParent(rt, false);
            panel.anchorMin = Vector2.Zero;
            panel.anchorMax = Vector2.One;
            panel.sizeDelta = Vector2.Zero;
            panel.gameObject.AddComponent<Image>().color = Color.red;
            var label = new GameObject("Label").AddComponent<RectTransform>();
            label.SetParent(rt, false);
            label.sizeDelta = new Vector2(180f, 40f);
            label.anchoredPosition = new Vector2(0f, -20f);
            var text = label.gameObject.AddComponent<Text>();
            text.text = "Tile cost 25";
            text.fontSize = 28;
            text.alignment = TextAnchor.MiddleCenter;
            text.color = Color.white;

            // A green cube between the camera and the canvas's right end.
            var cube = GameObject.CreatePrimitive(PrimitiveType.Cube);
            cube.transform.position = new Vector3(1.1f, 1.1f, -2f);
            cube.transform.localScale = new Vector3(0.5f);
            cube.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Unlit")!) { color = Color.green };

            Assert.Equal(0, host.Run(5));
        }

        var png = PngImage.Read(shot);
        (int X, int Y) Pixel(Vector3 world)
        {
            // Camera at z = −10 looking along +Z with the default 60° vertical field of view.
            float f = 1f / MathF.Tan(MathF.PI / 6f);
            float d = world.Z + 10f;
            return ((int)(png.Width / 2f + world.X / d * f * png.Height / 2f), (int)(png.Height / 2f - world.Y / d * f * png.Height / 2f));
        }
        var (cx, cy) = Pixel(Vector3.Zero);
        var (r, g, b) = png.At(cx, cy);
        Assert.True(r > 150 && g < 60 && b < 60, $"the canvas's centre is red, got {r},{g},{b}");
        // A corner of the screen box around the turned quad: outside the quad.
        var (bx, by) = Pixel(new Vector3(1.9f, 1.9f, 0f));
        var outside = png.At(bx, by);
        Assert.True(outside.Item1 + outside.Item2 + outside.Item3 < 40, $"outside the turned quad is background, got {outside}");
        // Along the turned long axis, near its end: inside the quad.
        var (ax, ay) = Pixel(new Vector3(-1.2f, -1.2f, 0f));
        var along = png.At(ax, ay);
        Assert.True(along.Item1 > 150 && along.Item2 < 60, $"the quad reaches along its turned axis, got {along}");
        // The cube stands in front of the canvas's other end and hides it.
        var (qx, qy) = Pixel(new Vector3(1.1f, 1.1f, -2.25f));
        var front = png.At(qx, qy);
        Assert.True(front.Item2 > 150 && front.Item1 < 60, $"the cube in front hides the canvas, got {front}");
    }

    [DisplayFact]
    public void An_outline_draws_a_ring_of_its_colour_around_the_mesh_and_none_when_disabled()
    {
        var shot = Path.Combine(_dir, "outline.png");
        using (var host = new RaylibHost(new WindowOptions { Width = 640, Height = 360, Multisample = false, TargetFrameRate = 0 }))
        {
            host.ScreenshotPath = shot;
            var cam = MainCamera();
            var unlit = Shader.Find("Unlit")!;

            // Left: a blue sphere with a thick yellow outline; right: the same with its outline disabled.
            Outline Ball(float x)
            {
                var ball = GameObject.CreatePrimitive(PrimitiveType.Sphere);
                ball.transform.position = new Vector3(x, 0, 0);
                ball.transform.localScale = new Vector3(3f);
                ball.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(unlit) { color = Color.blue };
                var outline = ball.AddComponent<Outline>();
                outline.OutlineColor = new Color(1f, 1f, 0f, 1f);
                outline.OutlineWidth = 8f;
                return outline;
            }
            Ball(-3f);
            Ball(3f).enabled = false;
            Assert.Equal(0, host.Run(5));
        }
        var png = PngImage.Read(shot);
        // The sphere's radius 1.5 at distance 10 under a 60° field: about 1.5 / 10 / tan 30° of half the height.
        float half = png.Height / 2f, f = 1f / MathF.Tan(MathF.PI / 6f);
        int Px(float x) => (int)(png.Width / 2f + x / 10f * f * half);
        int radius = (int)(1.5f / 10f * f * half);
        int cy = png.Height / 2;
        var centre = png.At(Px(-3f), cy);
        Assert.True(centre.Item3 > 150 && centre.Item1 < 60, $"the sphere is blue inside, got {centre}");
        // Probed above the spheres: off the view's axis they are stretched sideways, not upwards.
        var ring = png.At(Px(-3f), cy - radius - 4);
        Assert.True(ring.Item1 > 150 && ring.Item2 > 150 && ring.Item3 < 80, $"a yellow ring just outside the silhouette, got {ring}");
        var beyond = png.At(Px(-3f), cy - radius - 14);
        Assert.True(beyond.Item1 + beyond.Item2 + beyond.Item3 < 40, $"background past the ring, got {beyond}");
        var none = png.At(Px(3f), cy - radius - 4);
        Assert.True(none.Item1 + none.Item2 + none.Item3 < 40, $"no ring around the sphere whose outline is disabled, got {none}");
    }

    // A tilted sun behind the camera casts onto two walls; only the left wall receives shadows. In front of the left
    // wall stand a cube and a cut-out quad whose texture is see-through on one half: the hole shows the wall behind
    // it and lets the light through, so only the solid half's shadow falls.
    [DisplayFact]
    public void Shadows_fall_only_on_surfaces_that_receive_them_and_cut_out_holes_let_light_through()
    {
        var shot = Path.Combine(_dir, "shadows.png");
        var lightDir = Vector3.Normalize(new Vector3(0.5f, 0f, 1f));
        // Where the sun, passing a point at z = -3, meets the walls at z = 0.
        Vector3 Shadow(float x, float y) => new(x + 3f * lightDir.X / lightDir.Z, y, 0f);
        Vector3[] probes =
        [
            new(-1f, -1.5f, 0f), Shadow(-4f, -1.5f), // the receiving wall: lit, and behind the cube
            new(6f, -1.5f, 0f), Shadow(0.5f, -1.5f), // the other wall: lit, and behind its cube
            new(-4.5f, 2.5f, -3f), new(-3.5f, 2.5f, -3f), // the cut-out quad's two halves
            Shadow(-4.5f, 2.5f), Shadow(-3.5f, 2.5f), // behind them on the wall
        ];
        var pixels = new Vector3[probes.Length];
        using (var host = new RaylibHost(new WindowOptions { Width = 640, Height = 360, Multisample = false, TargetFrameRate = 0 }))
        {
            host.ScreenshotPath = shot;
            QualitySettings.SetQualityLevel(Array.IndexOf(QualitySettings.names, "High"));
            var cam = MainCamera();
            RenderSettings.ambientLight = new Color(0.2f, 0.2f, 0.2f, 1f);
            new GameObject("Sun").AddComponent<Light>().transform.rotation = Quaternions.LookRotation(lightDir);

            GameObject Wall(float x, bool receives)
            {
                var wall = GameObject.CreatePrimitive(PrimitiveType.Quad);
                wall.transform.position = new Vector3(x, 0, 0);
                wall.transform.localScale = new Vector3(8f, 8f, 1f);
                var r = wall.GetComponent<MeshRenderer>()!;
                r.sharedMaterial = Material.CreateLit(Color.white);
                r.receiveShadows = receives;
                return wall;
            }
            Wall(-4f, true);
            Wall(4f, false);
            foreach (var x in new[] { -4f, 0.5f })
                GameObject.CreatePrimitive(PrimitiveType.Cube).transform.position = new Vector3(x, -1.5f, -3f);

            var halfSeeThrough = new Texture2D(2, 1);
            halfSeeThrough.SetPixel(0, 0, Color.clear);
            halfSeeThrough.SetPixel(1, 0, Color.white);
            halfSeeThrough.Apply();
            var cutOut = new Material(Shader.Find("AlphaCutout")!) { color = Color.red, mainTexture = halfSeeThrough };
            cutOut.SetFloat("_Cutoff", 0.5f);
            var quad = GameObject.CreatePrimitive(PrimitiveType.Quad);
            quad.transform.position = new Vector3(-4f, 2.5f, -3f);
            quad.transform.localScale = new Vector3(2f, 2f, 1f);
            quad.GetComponent<MeshRenderer>()!.sharedMaterial = cutOut;
            Assert.Equal(0, host.Run(5));
            for (int i = 0; i < probes.Length; i++) pixels[i] = cam.WorldToScreenPoint(probes[i]);
        }

        var png = PngImage.Read(shot);
        (int R, int G, int B) At(int probe) => png.At((int)pixels[probe].X, png.Height - 1 - (int)pixels[probe].Y);

        var (lit, shaded) = (At(0), At(1));
        Assert.True(lit.R > 150 && shaded.R < lit.R - 60, $"the cube's shadow darkens the receiving wall: lit {lit}, shadow {shaded}");
        var (otherLit, notShaded) = (At(2), At(3));
        Assert.True(Math.Abs(notShaded.R - otherLit.R) < 12, $"no shadow on the wall that does not receive them: lit {otherLit}, behind the cube {notShaded}");

        // The quad's halves: one shows its red, the other the white wall through the hole.
        var (halfA, halfB) = (At(4), At(5));
        bool aSolid = halfA.G < 60;
        var (solid, hole) = aSolid ? (halfA, halfB) : (halfB, halfA);
        Assert.True(solid.R > 100 && solid.G < 60 && hole.G > 100, $"one half red, the other the wall behind it: {halfA}, {halfB}");
        var (solidShadow, holeShadow) = aSolid ? (At(6), At(7)) : (At(7), At(6));
        Assert.True(solidShadow.R < holeShadow.R - 60 && holeShadow.R > 150, $"only the solid half casts a shadow: behind it {solidShadow}, behind the hole {holeShadow}");
    }

    // An opaque material's colour alpha does not make it see-through: what stands behind it must not show, whichever
    // of the two was drawn first.
    [DisplayFact]
    public void An_opaque_surface_hides_what_is_behind_it_whatever_its_colours_alpha()
    {
        var shot = Path.Combine(_dir, "opaque.png");
        using (var host = new RaylibHost(new WindowOptions { Width = 320, Height = 240, Multisample = false, TargetFrameRate = 0 }))
        {
            host.ScreenshotPath = shot;
            var cam = MainCamera();
            var unlit = Shader.Find("Unlit")!;
            var wall = GameObject.CreatePrimitive(PrimitiveType.Quad);
            wall.transform.localScale = new Vector3(8f, 8f, 1f);
            wall.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(unlit) { color = Color.green };
            var front = GameObject.CreatePrimitive(PrimitiveType.Quad);
            front.transform.position = new Vector3(0, 0, -2f);
            front.transform.localScale = new Vector3(2f, 2f, 1f);
            front.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(unlit) { color = new Color(1f, 0f, 0f, 0.3f) };
            Assert.Equal(0, host.Run(3));
        }
        var png = PngImage.Read(shot);
        var (r, g, _) = png.At(png.Width / 2, png.Height / 2);
        Assert.True(r > 240 && g < 15, $"the opaque quad shows its own colour, got {r},{g}");
    }
}
