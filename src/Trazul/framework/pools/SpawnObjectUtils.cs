namespace KelvoEngine;

/// <summary>The reverse road: a spawned object despawns itself.</summary>
public static class SpawnObjectUtils
{
    /// <summary>Asks the object's spawner to despawn it; an object without a spawner is left alone.</summary>
    public static void Despawn(ObjectSpawner.ISpawnObject obj)
    {
        var spawner = obj._pSpawner;
        if (spawner != null) spawner.DespawnObject(obj._pGameObject);
    }
}
