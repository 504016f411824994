using Trazul.Engine;
using Trazul.Engine.Audio;
using Trazul.Engine.Physics;
using Trazul.Engine.Tweening;

namespace KelvoEngine;

// Sweeping the waste piles in front of the player, and the tools it takes from its back into its right hand.
public partial class Player
{
    /// <summary>Only the waste piles' layer (11) answers the sweep probe.</summary>
    public const int SWEEP_LAYER_MASK = 2048;
    /// <summary>The sweep intensity while a pile is under the probe.</summary>
    public const float SWEEP_SPEED_MAX = 1.5f;
    /// <summary>Below this intensity the brush goes back onto the back.</summary>
    public const float HOLSTER_BELOW_SWEEP_SPEED = 0.18f;
    /// <summary>A pile closer than this (squared) is swept; farther ones under the probe only keep the brush up.</summary>
    public const float SWEEP_REACH_SQRD = 8f;
    public const float SWEEP_DECAY_RATE = 10f;
    public const float SWEEP_DECAY_RATE_HOLSTERED = 20.18f;
    public const float SWEEP_PROBE_HEIGHT = 5f;
    public const float SWEEP_PROBE_LENGTH = 20f;
    /// <summary>How much the probe's swept box is grown before it is held against the piles' boxes, far beyond rounding.</summary>
    public const float SWEEP_PROBE_MARGIN = 0.1f;
    public const float DUST_FIRST_DELAY = 0.82f;
    public const float DUST_PERIOD = 0.75f;
    public const float DUST_LIFE = 2f;
    public const float ALT_SWEEP_SOUND_DELAY = 0.375f;
    public const float SWEEP_PITCH_MAX = 1.82f;
    public const string SWEEP_DUST_CALL = nameof(SweepingDustCloud);
    public const string ALT_SWEEP_SOUND_CALL = nameof(PlayAltSweepingSound);
    static readonly int ANIM_SWEEP_SPEED = Trazul.Engine.Animation.Animator.StringToHash("SweepSpeed");
    static readonly int ANIM_IS_SWEEPING = Trazul.Engine.Animation.Animator.StringToHash("IsSweeping");

    /// <summary>How far ahead the sweep probe is centred; the probe's radius is twice this.</summary>
    public float DIG_OFFSET = 2f;
    /// <summary>The brush.</summary>
    public GameObject? _brushPrefab;
    /// <summary>Where a holstered tool hangs.</summary>
    public Transform? _backTransform;
    public Transform? _leftHandTransform;
    /// <summary>A held tool hangs here.</summary>
    public Transform? _rightHandTransform;

    /// <summary>The equipped tool, made on first use and kept for the player's life.</summary>
    [NonSerialized] public Transform? _equipItem;
    [NonSerialized] bool _isSweeping;
    [NonSerialized] float _prevSweepSoundPitch;
    [NonSerialized] float _sweepProgress;
    [NonSerialized] readonly RaycastHit[] _sweepHits = new RaycastHit[8];
    [NonSerialized] Action? _hideTool;
    // Whether the dust puffs' repeating call may be pending: only a sweep schedules it, and the player walks without
    // a pile in front most of the time, where cancelling it every frame searched every pending delayed call.
    [NonSerialized] bool _dustScheduled;

    /// <summary>True while a pile was under the probe this frame (with the brush in hand).</summary>
    public bool _pIsSweeping => _isSweeping;
    /// <summary>What the last swept pile reported back (its remaining size).</summary>
    public float _pSweepProgress => _sweepProgress;
    public float _pPrevSweepSoundPitch => _prevSweepSoundPitch;

    /// <summary>
    /// Sweeps every waste pile under the probe ahead of the player: takes the brush, shrinks the near piles and
    /// keeps the intensity (which slows walking) up; with no pile, the intensity decays and the brush goes back.
    /// </summary>
    public void UpdateSweeping(float deltaTime)
    {
        var t = _pTransform;
        var origin = t.position + t.forward * DIG_OFFSET + Vector3.UnitY * SWEEP_PROBE_HEIGHT;
        float radius = 2f * DIG_OFFSET;
        int hits = ProbeMayHit(origin, radius)
            ? Physics.SphereCastNonAlloc(origin, radius, -Vector3.UnitY, _sweepHits, SWEEP_PROBE_LENGTH, SWEEP_LAYER_MASK, QueryTriggerInteraction.Collide)
            : 0;

        if (hits > 0)
        {
            if (!_isSweeping)
            {
                Equip(_brushPrefab);
                HoldTool();
                // A new schedule replaces any one left running, so the puffs never come twice as often.
                CancelInvoke(SWEEP_DUST_CALL);
                InvokeRepeating(SWEEP_DUST_CALL, DUST_FIRST_DELAY, DUST_PERIOD);
                _dustScheduled = true;
            }
        }
        else
        {
            if (_sweepSpeed < HOLSTER_BELOW_SWEEP_SPEED) HolsterTool();
            if (_dustScheduled)
            {
                CancelInvoke(SWEEP_DUST_CALL);
                _dustScheduled = false;
            }
        }

        _isSweeping = false;
        float reduceBy = deltaTime * GameManager._pSaveData._data._wasteCleanupSpeed;
        for (int i = 0; i < hits; i++)
        {
            _isSweeping = true;
            _sweepSpeed = SWEEP_SPEED_MAX;
            var col = _sweepHits[i].collider;
            if (col == null) continue;
            if (Vector3.DistanceSquared(t.position, col.transform.position) >= SWEEP_REACH_SQRD) continue;
            var pile = col.GetComponent<WastePile>();
            if (pile != null) _sweepProgress = pile.Reduce(reduceBy);
        }
        for (int i = 0; i < hits; i++) _sweepHits[i] = default;

        float rate = SWEEP_DECAY_RATE;
        var tool = _equipItem;
        if (tool != null)
        {
            bool onBack = tool.parent == _backTransform && _sweepSpeed < 0.5f;
            _isSweeping = _isSweeping && tool.gameObject.activeSelf && !onBack;
            rate = onBack ? SWEEP_DECAY_RATE_HOLSTERED : SWEEP_DECAY_RATE;
        }
        if (_sweepSpeed > 0f) _sweepSpeed = MathF.Max(0f, _sweepSpeed - rate * deltaTime);

        if (_animator != null)
        {
            _animator.SetFloat(ANIM_SWEEP_SPEED, _sweepSpeed);
            _animator.SetBool(ANIM_IS_SWEEPING, _isSweeping);
        }
    }

    // Only the piles' layer answers the probe, and everything on that layer is a pile (a content rule): a probe whose
    // swept box meets no pile's box hits nothing, and is not searched for through the broad phase's cells. The world
    // is brought up to date first, as the cast itself would, so the frame's physics sees the same order of syncs.
    internal static bool ProbeMayHit(Vector3 origin, float radius)
    {
        if (!Physics.autoSyncTransforms || !float.IsFinite(origin.X + origin.Y + origin.Z) || !(radius > 0f)) return true;
        Physics.SyncTransforms();
        var grow = new Vector3(radius + SWEEP_PROBE_MARGIN);
        return WastePile.AnyMayMeet(origin - grow - Vector3.UnitY * SWEEP_PROBE_LENGTH, origin + grow, SWEEP_LAYER_MASK);
    }

    /// <summary>A dust puff at the brush, the main sweep sound and a haptic; called by name while sweeping.</summary>
    public void SweepingDustCloud()
    {
        if (!_isSweeping) return;
        var t = _pTransform;
        var at = t.position + t.forward + EngineRandom.insideUnitSphere * 0.382f
                 + Vector3.UnitY * ((1f + EngineRandom.value + EngineRandom.value) * 0.618f);
        var fx = ObjectPool.AllocateSweepImpactPfxFromPool(at);
        ObjectPool.ReturnSweepImpactToPool(fx, DUST_LIFE);
        PlayMainSweepingSound();
        HapticManager.DoHaptic(eHapticType.MEDIUM_IMPACT);
    }

    /// <summary>The hard sweep sound, its pitch rising as the pile shrinks away; now and then a soft one after it.</summary>
    public void PlayMainSweepingSound()
    {
        if (_sweepProgress <= 0f)
        {
            _prevSweepSoundPitch = 0f;
            return;
        }
        var source = AudioHelper.PlaySfx(GlobalDefines.AUDIO_SFX_SWEEP_HARD);
        float pitch = MathF.Min(SWEEP_PITCH_MAX, 1f - _sweepProgress + 0.618f);
        if (source != null)
        {
            if (pitch != 1f) pitch = MathF.Max(pitch, _prevSweepSoundPitch);
            source.pitch = pitch;
        }
        _prevSweepSoundPitch = pitch;
        if (EngineRandom.value + EngineRandom.value < 1.236f) Invoke(ALT_SWEEP_SOUND_CALL, ALT_SWEEP_SOUND_DELAY);
    }

    public void PlayAltSweepingSound() => AudioHelper.PlaySfx(GlobalDefines.AUDIO_SFX_SWEEP_SOFT);

    /// <summary>The equipped tool, made from the template on the back when there is none yet.</summary>
    public GameObject? Equip(GameObject? template)
    {
        if (_equipItem == null && template != null && _backTransform != null)
        {
            var tool = Instantiate(template, _backTransform);
            tool.transform.localPosition = Vector3.Zero;
            tool.transform.localRotation = Quaternion.Identity;
            _equipItem = tool.transform;
        }
        return _equipItem != null ? _equipItem.gameObject : null;
    }

    /// <summary>Brings the tool into the right hand (it turns and slides there over a second).</summary>
    public void HoldTool()
    {
        var tool = _equipItem;
        if (tool == null) return;
        // A holster still running would hide the tool in the hand when it ends.
        tool.DOKill();
        tool.gameObject.SetActive(true);
        if (_rightHandTransform == null || tool.parent == _rightHandTransform) return;
        tool.DOLocalRotate(new Vector3(0f, 0f, 180f), 1f).SetEase(Ease.OutExpo);
        tool.DOLocalMove(Vector3.Zero, 1f);
        tool.SetParent(_rightHandTransform, true);
    }

    /// <summary>Hangs the tool back on the back and hides it once there.</summary>
    public void HolsterTool()
    {
        var tool = _equipItem;
        if (tool == null || _backTransform == null || tool.parent == _backTransform) return;
        tool.DOKill();
        tool.DOLocalMove(Vector3.Zero, 0.368f).OnComplete(_hideTool ??= HideTool);
        tool.DOLocalRotate(new Vector3(0f, 0f, -180f), 0.618f).SetEase(Ease.OutExpo);
        tool.SetParent(_backTransform, true);
    }

    void HideTool()
    {
        if (_equipItem != null) _equipItem.gameObject.SetActive(false);
    }
}
