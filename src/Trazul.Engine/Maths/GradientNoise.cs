namespace Trazul.Engine;

/// <summary>The engine's own 2D gradient noise: a fixed permutation of 256 lattice gradients, quintic fade.</summary>
internal static class GradientNoise
{
    static readonly byte[] _permutation = BuildPermutation();

    // Sixteen unit gradients spread evenly around the circle, none on an axis, so no direction is favoured.
    static readonly float[] _gradX = new float[16];
    static readonly float[] _gradY = new float[16];

    static GradientNoise()
    {
        for (int i = 0; i < 16; i++)
        {
            float a = (i + 0.5f) * (MathF.PI * 2f / 16f);
            _gradX[i] = MathF.Cos(a);
            _gradY[i] = MathF.Sin(a);
        }
    }

    static byte[] BuildPermutation()
    {
        // A fixed shuffle so the noise field is the same on every run and machine.
        var p = new byte[512];
        for (int i = 0; i < 256; i++) p[i] = (byte)i;
        uint s = 0x9E3779B9u;
        for (int i = 255; i > 0; i--)
        {
            s ^= s << 13; s ^= s >> 17; s ^= s << 5;
            int j = (int)(s % (uint)(i + 1));
            (p[i], p[j]) = (p[j], p[i]);
        }
        for (int i = 0; i < 256; i++) p[256 + i] = p[i];
        return p;
    }

    internal static float Sample(float x, float y)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y)) return 0.5f;
        float fx = MathF.Floor(x), fy = MathF.Floor(y);
        int ix = (int)(long)fx & 255, iy = (int)(long)fy & 255;
        float dx = x - fx, dy = y - fy;

        float n00 = Dot(Hash(ix, iy), dx, dy);
        float n10 = Dot(Hash(ix + 1, iy), dx - 1f, dy);
        float n01 = Dot(Hash(ix, iy + 1), dx, dy - 1f);
        float n11 = Dot(Hash(ix + 1, iy + 1), dx - 1f, dy - 1f);

        float u = Fade(dx), v = Fade(dy);
        float nx0 = n00 + (n10 - n00) * u;
        float nx1 = n01 + (n11 - n01) * u;
        float n = nx0 + (nx1 - nx0) * v;
        // With unit gradients the raw value stays within about ±0.71; spread it over [0, 1].
        float r = 0.5f + n * 0.7071f;
        return r < 0f ? 0f : r > 1f ? 1f : r;
    }

    static int Hash(int x, int y) => _permutation[_permutation[x & 255] + (y & 255)] & 15;

    static float Dot(int g, float x, float y) => _gradX[g] * x + _gradY[g] * y;

    static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);
}
