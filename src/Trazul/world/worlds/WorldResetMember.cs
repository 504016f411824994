using Trazul.Engine;

namespace KelvoEngine;

/// <summary>Registers its object with the world manager so a world reset moves it back along z.</summary>
public class WorldResetMember : Behaviour, IWorldResetMember
{
    public const string LOG_TAG = "[WorldResetMember] ";
    public const string DEBUG_LOG_PREFIX = LOG_TAG;

    protected override void Awake() => RegisterWorldResetMember();

    protected override void OnDestroy() => UnRegisterWorldResetMember();

    public void RegisterWorldResetMember() => WorldManager.RegisterWorldResetMember(this);

    public void UnRegisterWorldResetMember() => WorldManager.UnRegisterWorldResetMember(this);

    /// <summary>Moves the object's world z back by offsetPosition.</summary>
    public void ResetWorldPosition(float offsetPosition)
    {
        var p = transform.position;
        transform.position = new Vector3(p.X, p.Y, p.Z - offsetPosition);
    }
}
