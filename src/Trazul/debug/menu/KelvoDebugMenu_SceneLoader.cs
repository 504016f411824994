using Trazul.Engine.Scenes;

namespace KelvoEngine;

/// <summary>The SCENE LOADER page: one button per registered scene, in build-index order; a press loads that scene alone.</summary>
public static class KelvoDebugMenu_SceneLoader
{
    public static KelvoDebugMenu Create(string name)
    {
        var page = new KelvoDebugMenu(name, false);
        var names = SceneRegistry.Names;
        for (int i = 0; i < names.Count; i++)
        {
            int index = i;
            page.AddButton(new KelvoDebugMenuButton(page, Path.GetFileNameWithoutExtension(names[i]), () => SceneManager.LoadScene(index)));
        }
        return page;
    }
}
