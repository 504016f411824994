using Trazul.Engine;
using Trazul.Engine.Scenes;

namespace KelvoEngine;

// The stage switch and the shared per-frame list.
public partial class GameManager
{
    /// <summary>
    /// Takes the callbacks of the given scene's objects off the shared update list and leaves the others (objects
    /// that survive scene loads, plain services). The list's carrier is made to survive the coming scene load, or
    /// the surviving callbacks would go with the game scene all the same. The list read is a copy, so the walk is not
    /// disturbed by its own removals.
    /// </summary>
    public static int RemoveSceneUpdates(Scene scene)
    {
        var handler = FindObjectOfType<UpdateManager.UpdateHandler>(true);
        if (handler == null || !scene.IsValid()) return 0;
        if (handler.gameObject.scene == scene) DontDestroyOnLoad(handler.gameObject);
        var list = handler._pCallbacks;
        int removed = 0;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var callback = list[i];
            if (!BelongsToScene(callback.Target, scene)) continue;
            handler.RemoveUpdate(callback);
            removed++;
        }
        return removed;
    }

    static bool BelongsToScene(object? target, Scene scene)
    {
        switch (target)
        {
            case Component component when component != null:
                return component.gameObject.scene == scene;
            case GameObject obj when obj != null:
                return obj.scene == scene;
            case BehaviourBase behaviour:
                var owner = behaviour._pOwner;
                return owner != null && owner.gameObject.scene == scene;
            default:
                return false;
        }
    }
}
