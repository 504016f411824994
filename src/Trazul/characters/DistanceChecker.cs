using Trazul.Engine;
using Trazul.Engine.Rendering;

namespace KelvoEngine;

/// <summary>
/// Plays an effect once the player comes within range (the welcome confetti on the start plaza). A checker whose
/// player first turns up out of range removes itself without playing. The effect is removed a fixed time after it
/// started.
/// </summary>
public class DistanceChecker : Behaviour
{
    public const string LOG_TAG = "[DistanceChecker] ";

    /// <summary>How long a played effect stays (400 frames at 60 a second).</summary>
    public const float EFFECT_LIFE = 6.67f;

    public float _RangeToPlayerBeforeTriggerParticle;
    public GameObject? _ParticleToPlay;
    [NonSerialized] public GameObject? _Player;
    [NonSerialized] bool _hasPlayed;
    [NonSerialized] float _removeAt = float.PositiveInfinity;

    protected override void Update()
    {
        // The game scene makes its player during start-up, after the props have started: the range is checked the
        // first frame a player stands in the scene.
        if (_Player == null)
        {
            _Player = GameObject.FindWithTag(GlobalDefines.TAG_PLAYER);
            if (_Player == null) return;
            if (!InRange())
            {
                Destroy(gameObject);
                return;
            }
        }
        if (_hasPlayed)
        {
            // Timed here rather than by a delayed call by name, whose first look-up would cost the frame it falls in.
            if (Time.time >= _removeAt)
            {
                _removeAt = float.PositiveInfinity;
                DestroyDelay();
            }
            return;
        }
        if (_ParticleToPlay == null || !InRange()) return;
        _hasPlayed = true;
        _ParticleToPlay.SetActive(true);
        _removeAt = Time.time + EFFECT_LIFE;
    }

    bool InRange() => _Player != null && Vector3.Distance(_Player.transform.position, transform.position) < _RangeToPlayerBeforeTriggerParticle;

    /// <summary>
    /// Ends the played effect: a particle effect is stopped and cleared where it stands (removing an object in play
    /// costs the frame allocations, and a spent burst is small); any other effect is switched off.
    /// </summary>
    public void DestroyDelay()
    {
        var effect = _ParticleToPlay;
        if (effect == null) return;
        var particles = effect.GetComponent<ParticleSystem>();
        if (particles == null)
        {
            effect.SetActive(false);
            return;
        }
        // A burst that has played out by itself is left as it is.
        if (particles.isStopped) return;
        particles.Stop();
        particles.Clear();
    }
}
