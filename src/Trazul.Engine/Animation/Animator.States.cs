using System.Collections.Concurrent;
using System.Reflection;

namespace Trazul.Engine.Animation;

public partial class Animator
{
    // ---- Layers and states ---------------------------------------------------------------------

    /// <summary>The index of the layer with that name, or -1.</summary>
    public int GetLayerIndex(string layerName)
    {
        Bind();
        for (int i = 0; i < _layers.Length; i++)
            if (_layers[i].Layer.name == layerName) return i;
        return -1;
    }

    /// <summary>The name of the layer at an index.</summary>
    public string GetLayerName(int layerIndex) => Layer(layerIndex)?.Layer.name ?? "";

    /// <summary>The layer's weight, 0..1 (0 for an unknown layer).</summary>
    public float GetLayerWeight(int layerIndex) => Layer(layerIndex)?.Weight ?? 0f;

    /// <summary>Sets a layer's weight, clamped to 0..1.</summary>
    public void SetLayerWeight(int layerIndex, float weight)
    {
        var l = Layer(layerIndex);
        if (l is not null && float.IsFinite(weight)) l.Weight = Math.Clamp(weight, 0f, 1f);
    }

    LayerState? Layer(int index)
    {
        // The steps missed while resting belong to the states bound before any rebind.
        CatchUp();
        Bind();
        if ((uint)index < (uint)_layers.Length) return _layers[index];
        if (FirstWarning(WarnLayer, index)) Debug.LogWarning($"Animator on '{NameForLog()}': there is no layer {index}", this);
        return null;
    }

    /// <summary>The state a layer plays (the source while in a transition); default when there is none.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        var l = Layer(layerIndex);
        return l?.Current is { } s ? Info(s, l.CurrentTime) : default;
    }

    /// <summary>The destination of the layer's running transition; default when not in a transition.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        var l = Layer(layerIndex);
        return l?.Next is { } s ? Info(s, l.NextTime) : default;
    }

    /// <summary>True while a transition runs on the layer.</summary>
    public bool IsInTransition(int layerIndex) => Layer(layerIndex)?.Next is not null;

    /// <summary>For rigs: the state a layer plays (the source in a transition), or null.</summary>
    public AnimatorState? GetCurrentState(int layerIndex) => Layer(layerIndex)?.Current;

    /// <summary>For rigs: the destination of the running transition, or null.</summary>
    public AnimatorState? GetNextState(int layerIndex) => Layer(layerIndex)?.Next;

    /// <summary>For rigs: how far the running transition is, 0..1 (0 when none).</summary>
    public float GetTransitionProgress(int layerIndex)
    {
        var l = Layer(layerIndex);
        if (l?.Next is null) return 0f;
        return l.Duration <= 0f ? 1f : Math.Clamp(l.Elapsed / l.Duration, 0f, 1f);
    }

    /// <summary>True when the controller has a state of that name (short, or "Layer.State") on the layer (-1: any layer).</summary>
    public bool HasState(int layerIndex, int stateId) => FindState(stateId, layerIndex, out _, out _);

    bool FindState(int hash, int layerIndex, out int foundLayer, out AnimatorState? state)
    {
        // The steps missed while resting belong to the states bound before any rebind.
        CatchUp();
        Bind();
        for (int i = 0; i < _layers.Length; i++)
        {
            if (layerIndex >= 0 && i != layerIndex) continue;
            var list = _layers[i].Layer.StateList;
            for (int k = 0; k < list.Count; k++)
            {
                if (list[k].nameHash != hash && list[k].fullPathHash != hash) continue;
                foundLayer = i;
                state = list[k];
                return true;
            }
        }
        foundLayer = -1;
        state = null;
        return false;
    }

    /// <summary>
    /// Switches a layer to a state at once (no blend), taking effect before this call returns. -1 for the layer searches
    /// every layer; a finite <paramref name="normalizedTime"/> starts there, otherwise a new state starts at 0 and the state
    /// already playing keeps its time. An unknown name logs a warning and changes nothing.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) => Play(StringToHash(stateName), layer, normalizedTime, stateName);

    /// <summary>Play by state name hash (short name or full path).</summary>
    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity) => Play(stateNameHash, layer, normalizedTime, null);

    void Play(int hash, int layer, float normalizedTime, string? name)
    {
        if (!FindState(hash, layer, out int li, out var state) || state is null)
        {
            WarnUnknownState(hash, name);
            return;
        }
        // The new state's start, events and transitions are met by the next evaluations.
        Wake();
        var l = _layers[li];
        if (l.Next is not null && !ReferenceEquals(l.Next, state)) Exit(l, li, l.Next, l.NextTime);
        bool same = ReferenceEquals(l.Current, state);
        var old = l.Current;
        float oldTime = l.CurrentTime;
        l.Next = null;
        l.Generation++;
        l.Current = state;
        bool explicitTime = float.IsFinite(normalizedTime);
        l.CurrentTime = explicitTime ? normalizedTime : same ? l.CurrentTime : 0f;
        l.CurrentPrev = l.CurrentTime;
        if (explicitTime || !same) l.CurrentFresh = true;
        if (same) return;
        if (old is not null && !l.CurrentEnterDue) Exit(l, li, old, oldTime);
        l.CurrentEnterDue = false;
        Enter(l, li, state, l.CurrentTime);
    }

    /// <summary>Blends into a state over a duration given as a fraction of the playing state's length.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity)
    {
        int hash = StringToHash(stateName);
        if (!FindState(hash, layer, out int li, out var state) || state is null) { WarnUnknownState(hash, stateName); return; }
        var cur = _layers[li].Current;
        float seconds = MathF.Max(0f, normalizedTransitionDuration) * (cur?.SafeLength ?? state.SafeLength);
        CrossFadeCore(li, state, seconds, normalizedTimeOffset);
    }

    /// <summary>Blends into a state over a duration in seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity)
    {
        int hash = StringToHash(stateName);
        if (!FindState(hash, layer, out int li, out var state) || state is null) { WarnUnknownState(hash, stateName); return; }
        CrossFadeCore(li, state, MathF.Max(0f, fixedTransitionDuration), normalizedTimeOffset);
    }

    void CrossFadeCore(int li, AnimatorState state, float seconds, float offset)
    {
        Wake();
        var l = _layers[li];
        if (l.Current is null)
        {
            Play(state.nameHash, li, offset, state.name);
            return;
        }
        if (l.Next is not null) FinishTransition(l, li); // the running blend ends where it was going
        BeginTransition(l, li, state, seconds, float.IsFinite(offset) ? offset : 0f);
    }

    void WarnUnknownState(int hash, string? name)
    {
        if (FirstWarning(WarnState, hash))
            Debug.LogWarning($"Animator on '{NameForLog()}': there is no state named '{name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)}'; nothing changes", this);
    }

    // ---- IK ------------------------------------------------------------------------------------

    /// <summary>Sets where a limb's IK goal is, in world space.</summary>
    public void SetIKPosition(AvatarIKGoal goal, Vector3 goalPosition) => _ikPosition[(int)goal & 3] = goalPosition;
    /// <summary>Sets a limb's IK goal rotation, in world space.</summary>
    public void SetIKRotation(AvatarIKGoal goal, Quaternion goalRotation) => _ikRotation[(int)goal & 3] = goalRotation;
    /// <summary>How much the goal position overrides the animation, 0..1.</summary>
    public void SetIKPositionWeight(AvatarIKGoal goal, float value) => _ikPositionWeight[(int)goal & 3] = Math.Clamp(value, 0f, 1f);
    /// <summary>How much the goal rotation overrides the animation, 0..1.</summary>
    public void SetIKRotationWeight(AvatarIKGoal goal, float value) => _ikRotationWeight[(int)goal & 3] = Math.Clamp(value, 0f, 1f);
    /// <summary>The goal position last set.</summary>
    public Vector3 GetIKPosition(AvatarIKGoal goal) => _ikPosition[(int)goal & 3];
    /// <summary>The goal rotation last set.</summary>
    public Quaternion GetIKRotation(AvatarIKGoal goal) => _ikRotation[(int)goal & 3];
    /// <summary>The goal position weight last set.</summary>
    public float GetIKPositionWeight(AvatarIKGoal goal) => _ikPositionWeight[(int)goal & 3];
    /// <summary>The goal rotation weight last set.</summary>
    public float GetIKRotationWeight(AvatarIKGoal goal) => _ikRotationWeight[(int)goal & 3];
    /// <summary>Sets the point the head looks at.</summary>
    public void SetLookAtPosition(Vector3 lookAtPosition) => _lookAtPosition = lookAtPosition;
    /// <summary>How much the head turns to the look-at point, 0..1.</summary>
    public void SetLookAtWeight(float weight) => _lookAtWeight = Math.Clamp(weight, 0f, 1f);
    /// <summary>The look-at point last set.</summary>
    public Vector3 GetLookAtPosition() => _lookAtPosition;
    /// <summary>The look-at weight last set.</summary>
    public float GetLookAtWeight() => _lookAtWeight;
}
