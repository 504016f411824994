using Trazul.Engine.Rendering;
using Trazul.Engine.UI;

namespace Trazul.Engine.Tests.UI;

/// <summary>
/// A projection read once must place every point on the very pixel the camera would: world panels are placed from
/// it, and seeded play digests their poses.
/// </summary>
public class ScreenProjectionTests
{
    public static TheoryData<string> Cameras => new() { "perspective", "orthographic", "viewport part", "turned and narrow" };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void Points_land_on_the_same_pixels_as_the_cameras_own_projection(string setup)
    {
        using var f = new UiFixture();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(3f, 12f, -20f);
        cam.transform.rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.5f, 0f);
        switch (setup)
        {
            case "orthographic": cam.orthographic = true; cam.orthographicSize = 7f; break;
            case "viewport part": cam.rect = new Rect(0.25f, 0.1f, 0.5f, 0.6f); break;
            case "turned and narrow":
                cam.fieldOfView = 18f;
                cam.transform.rotation = Quaternion.CreateFromYawPitchRoll(-2.1f, 0.2f, 0.4f);
                break;
        }
        var projection = new ScreenProjection(cam);
        var rng = new Random(5);
        for (int i = 0; i < 200; i++)
        {
            // In front, beside and behind the camera, near and far.
            var p = new Vector3(rng.NextSingle() * 80f - 40f, rng.NextSingle() * 30f - 5f, rng.NextSingle() * 80f - 40f);
            var expected = cam.WorldToScreenPoint(p);
            var got = projection.WorldToScreenPoint(p);
            Assert.True(expected.Equals(got), $"{setup}: {p} gave {got}, the camera {expected}");
        }
    }
}
