namespace KelvoEngine;

/// <summary>A data asset that can plug extra per-frame work into the player; nothing derives from it yet.</summary>
public class PlayerBehaviourBase
{
    public const string LOG_TAG = "[PlayerBehaviour] ";

    protected Player? _player;

    public virtual void Initialise(Player player) => _player = player;
    public virtual void Update() { }
    public virtual void Finish() { }
}
