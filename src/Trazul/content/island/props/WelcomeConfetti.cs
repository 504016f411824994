/*
 * Builds a one-shot confetti particle object as a child of the given spot, leaves it inactive, and
 * hands it to a DistanceChecker added to that same spot, with its range taken from FloorTuning.
 * Wire only sets this up and returns the checker; it does not start the burst.
 */
using Trazul.Engine;
using Trazul.Engine.Rendering;

namespace KelvoEngine;

/// <summary>The confetti burst on the start plaza, played when the game starts with the player close by.</summary>
public static class WelcomeConfetti
{
    public const string LOG_TAG = "[WelcomeConfetti] ";

    public static DistanceChecker Wire(GameObject spot)
    {
        var burst = new GameObject("ConfettiBurst");
        burst.transform.SetParent(spot.transform, false);
        burst.transform.localPosition = new Vector3(0f, 1f, 0f);
        var ps = burst.AddComponent<ParticleSystem>();
        ps.loop = false;
        ps.duration = 1.5f;
        // With no steady emission, the 80 particles burst at time 0 are the whole effect; some
        // live up to 2.2 s, past the 1.5 s duration.
        ps.rateOverTime = 0f;
        ps.bursts.Add(new ParticleBurst(0f, 80));
        ps.startLifetime = new Vector2(1.2f, 2.2f);
        ps.startSpeed = new Vector2(6f, 11f);
        ps.startSize = new Vector2(0.2f, 0.35f);
        ps.startColor = new Color(1f, 0.3f, 0.4f, 1f);
        ps.startColorMax = new Color(0.3f, 0.8f, 1f, 1f);
        ps.gravityModifier = 0.8f;
        ps.shapeAngle = 35f;
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.material = IslandShapes.Mat("Confetti", IslandPalette.White);
        burst.SetActive(false);
        var checker = spot.AddComponent<DistanceChecker>();
        checker._RangeToPlayerBeforeTriggerParticle = FloorTuning.CONFETTI_RANGE;
        checker._ParticleToPlay = burst;
        return checker;
    }
}
