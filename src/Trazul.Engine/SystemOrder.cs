namespace Trazul.Engine;

/// <summary>
/// The one table of the engine systems' places: within every phase, systems run from the lowest number to the highest.
/// No two systems share a number, so the order never depends on which system happened to be created first.
/// </summary>
/// <remarks>
/// The phases that share systems decide the gaps: picking and agents run before the event system after input; cameras
/// settle before physics in the fixed step and before the listener is read after <c>LateUpdate</c>; animators run
/// before the rigs that read them; interface drawing is recorded before the world is rendered. Preferences shut down
/// last, so every other system's shutdown can still write them. A system outside the engine picks a number between
/// these (the benches use <see cref="int.MinValue"/> and <see cref="Render"/> − 1).
/// </remarks>
public static class SystemOrder
{
    /// <summary><see cref="Tweening.TweenSystem"/>: advances tweens.</summary>
    public const int Tweens = 0;

    /// <summary><see cref="Scenes.SceneBundleRegistry"/>: the loaded scene bundles.</summary>
    public const int SceneBundles = 5;

    /// <summary><see cref="Physics.PhysicsPicker"/>: pointer picking against colliders, after input.</summary>
    public const int Picking = 10;

    /// <summary><see cref="Navigation.NavigationSystem"/>: moves agents, after input.</summary>
    public const int Navigation = 20;

    /// <summary><see cref="Cameras.CameraSystem"/>: follows in the fixed step, the brain after <c>LateUpdate</c>.</summary>
    public const int Cameras = 30;

    /// <summary><see cref="Animation.AnimationSystem"/>: animators and clip players.</summary>
    public const int Animation = 40;

    /// <summary><see cref="Rigs.RigSystem"/>: poses rigs from what the animators settled this frame.</summary>
    public const int Rigs = 50;

    /// <summary><see cref="Physics.PhysicsWorld"/>: the fixed step, after the other systems' fixed-step work.</summary>
    public const int Physics = 100;

    /// <summary><see cref="Audio.AudioSystem"/>: places voices and the listener after the camera brain.</summary>
    public const int Audio = 110;

    /// <summary><see cref="UI.UISystem"/>: the event system after input, interface drawing before the world renders.</summary>
    public const int UI = 120;

    /// <summary><see cref="Rendering.RenderSystem"/>: cameras in depth order, then the window back end.</summary>
    public const int Render = 1000;

    /// <summary><see cref="Persistence.PreferenceSystem"/>: saved last at shutdown.</summary>
    public const int Preferences = int.MaxValue;
}
