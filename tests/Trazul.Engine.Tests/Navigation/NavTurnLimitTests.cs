using Trazul.Engine.Navigation;

namespace Trazul.Engine.Tests.Navigation;

public class NavTurnLimitTests
{
    // Reaches of a step's turn: a wide one first (a cosine kept from it would pass turns the later ones must slerp),
    // well below the shortcut's least (where the dot product's rounding outgrows the margin), just below it and around
    // it, a walker's (120 degrees a second at 60 frames), wide ones, those from which every turn passes, and the edge
    // values a caller may give.
    static readonly float[] Reaches = [400f, 0.2f, 2f, 0.05f, 0f, -2f, 0.49f, 0.5f, 0.51f, 7.5f, 45f, 120f, 179f, 199.9f, 200f, 250f, float.PositiveInfinity, float.NaN];

    static Quaternion RandomRotation(System.Random r)
    {
        var axis = Vector3.Normalize(new Vector3((float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f) + new Vector3(0f, 1e-3f, 0f));
        return Quaternions.AngleAxis((float)r.NextDouble() * 360f, axis);
    }

    // Turns at angles in a band around the reach (where rounding decides), well inside and well outside it, and the
    // same rotation; the way to face sometimes given as its negative (the same rotation) or a hair off unit length, and
    // either rotation sometimes far longer than unit (the shortcut must compare the rotations, not their raw components).
    [Fact]
    public void Every_turn_is_the_turn_worked_out_in_full_bit_for_bit()
    {
        var r = new System.Random(20261228);
        var turn = new NavTurnLimit();
        for (int i = 0; i < 60_000; i++)
        {
            // One limit for every reach in turn, so the kept cosine must follow each change of reach.
            float reach = Reaches[i % Reaches.Length];
            float scale = float.IsFinite(reach) && reach > 0f ? reach : 2f;
            float angle = (i / Reaches.Length % 4) switch
            {
                0 => scale * (0.85f + 0.3f * (float)r.NextDouble()),
                1 => scale * 0.9f * (float)r.NextDouble(),
                2 => (float)r.NextDouble() * 180f,
                _ => 0f,
            };
            var from = RandomRotation(r);
            var axis = Vector3.Normalize(new Vector3((float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f) + new Vector3(1e-3f, 0f, 0f));
            var to = Quaternions.AngleAxis(angle, axis) * from;
            if (i % 5 == 1) to = -to;
            if (i % 7 == 2) to *= 1.0000003f;
            if (i % 11 == 3) from *= 2f;
            if (i % 13 == 4) to *= 1.5f;
            var expected = Quaternions.RotateTowards(from, to, reach);
            var got = turn.Turn(from, to, reach);
            Assert.True(expected.Equals(got) || (float.IsNaN(expected.X) && float.IsNaN(got.X)),
                $"reach {reach}, angle {angle}: {got} against {expected}");
        }
    }

    [Fact]
    public void A_rotation_that_is_not_a_number_turns_as_the_full_computation_turns_it()
    {
        var turn = new NavTurnLimit();
        var nan = new Quaternion(float.NaN, 0f, 0f, 1f);
        foreach (float reach in Reaches)
        {
            Assert.Equal(Quaternions.RotateTowards(Quaternion.Identity, nan, reach).ToString(), turn.Turn(Quaternion.Identity, nan, reach).ToString());
            Assert.Equal(Quaternions.RotateTowards(nan, Quaternion.Identity, reach).ToString(), turn.Turn(nan, Quaternion.Identity, reach).ToString());
        }
    }
}
