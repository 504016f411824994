/*
 * Fills the table that SoundSpawnBehaviourBase.Get reads, so it must run before the first lookup;
 * running it again just replaces the instances.
 */
namespace KelvoEngine;

/// <summary>Registers the four spawn behaviours.</summary>
public static class SoundSpawnBehaviourRegistrar
{
    public static void Register()
    {
        SoundSpawnBehaviourBase.Register<SoundSpawnBehaviourBase>();
        SoundSpawnBehaviourBase.Register<SoundSpawnBehaviourRetrigger>();
        SoundSpawnBehaviourBase.Register<SoundSpawnBehaviourIncreaseExistingVolume>();
        SoundSpawnBehaviourBase.Register<SoundSpawnBehaviourIncreasePitch>();
    }
}
