namespace KelvoEngine;

/// <summary>Something that has health and can be hurt by a character.</summary>
public interface IDamageable
{
    /// <summary>Current health; at most 0 counts as dead.</summary>
    int _pHealth { get; }

    /// <summary>Lowers the health by damage; attacker is who dealt it.</summary>
    void TakeDamage(int damage, CharacterBase attacker);
}
