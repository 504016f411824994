namespace Trazul.Engine.Animation;

/// <summary>
/// A state machine built by code: parameters and layers of states with transitions. Shared by every animator that
/// plays it (register it as a resource to share it by name); per-animator values live in the <see cref="Animator"/>.
/// Changing a controller while animators play it makes them rebind (back to default states and values) at their next evaluation.
/// </summary>
public sealed class AnimatorController : EngineObject
{
    readonly List<AnimatorControllerLayer> _layers = new();
    readonly List<AnimatorControllerParameter> _parameters = new();

    /// <summary>Creates an empty controller.</summary>
    public AnimatorController(string name = "AnimatorController") => this.name = name;

    /// <summary>Changes whenever layers, states, transitions or parameters are added or removed.</summary>
    internal int Version { get; private set; }

    internal void Touch()
    {
        WakeResting();
        Version++;
    }

    /// <summary>Changes whenever a transition's conditions, exit time or self-transition setting change (no rebind).</summary>
    internal int TestsVersion { get; private set; }

    internal void TouchTests()
    {
        WakeResting();
        TestsVersion++;
    }

    /// <summary>Told before a state's speed, length or looping flag changes, it gains an event or a behaviour, or one of its events moves.</summary>
    internal void TouchStates() => WakeResting();

    // Resting animators are evaluated again after an edit of a controller; they add the steps they missed with the
    // values from before it.
    static void WakeResting() => EngineRuntime.CurrentOrNull?.FindSystem<AnimationSystem>()?.WakeResting();

    internal override void DestroyInternal()
    {
        WakeResting();
        base.DestroyInternal();
    }

    /// <summary>The layers, base layer first.</summary>
    public AnimatorControllerLayer[] layers => _layers.ToArray();
    internal List<AnimatorControllerLayer> LayerList => _layers;

    /// <summary>The declared parameters.</summary>
    public AnimatorControllerParameter[] parameters => _parameters.ToArray();
    internal List<AnimatorControllerParameter> ParameterList => _parameters;

    /// <summary>Adds a layer; the first one added is the base layer.</summary>
    public AnimatorControllerLayer AddLayer(string layerName)
    {
        ArgumentException.ThrowIfNullOrEmpty(layerName);
        for (int i = 0; i < _layers.Count; i++)
            if (_layers[i].name == layerName) throw new ArgumentException($"The controller already has a layer named '{layerName}'", nameof(layerName));
        var layer = new AnimatorControllerLayer(this, layerName);
        _layers.Add(layer);
        Touch();
        return layer;
    }

    /// <summary>Declares a parameter with its type's default (0, false); names are unique.</summary>
    public AnimatorControllerParameter AddParameter(string parameterName, AnimatorControllerParameterType type)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameterName);
        for (int i = 0; i < _parameters.Count; i++)
            if (_parameters[i].name == parameterName) throw new ArgumentException($"The controller already has a parameter named '{parameterName}'", nameof(parameterName));
        var p = new AnimatorControllerParameter { name = parameterName, type = type };
        _parameters.Add(p);
        Touch();
        return p;
    }

    /// <summary>Removes a parameter by name; false when there is none.</summary>
    public bool RemoveParameter(string parameterName)
    {
        for (int i = 0; i < _parameters.Count; i++)
        {
            if (_parameters[i].name != parameterName) continue;
            _parameters.RemoveAt(i);
            Touch();
            return true;
        }
        return false;
    }
}
