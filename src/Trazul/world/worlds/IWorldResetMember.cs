namespace KelvoEngine;

/// <summary>An object that moves itself back along z when the world is reset.</summary>
public interface IWorldResetMember
{
    void RegisterWorldResetMember();
    void UnRegisterWorldResetMember();
    void ResetWorldPosition(float offsetPosition);
}
