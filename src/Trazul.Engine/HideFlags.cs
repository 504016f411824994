namespace Trazul.Engine;

/// <summary>
/// How an object is shown to tools and whether it is kept: inspection tools (the scene hierarchy page) leave out
/// objects marked hidden and never saved, and tools may not edit objects marked not editable. The engine itself
/// treats every object alike whatever its flags.
/// </summary>
[Flags]
public enum HideFlags
{
    None = 0,
    HideInHierarchy = 1,
    HideInInspector = 2,
    DontSaveInEditor = 4,
    NotEditable = 8,
    DontSaveInBuild = 16,
    DontUnloadUnusedAsset = 32,
    DontSave = DontSaveInEditor | DontSaveInBuild | DontUnloadUnusedAsset,
    HideAndDontSave = HideInHierarchy | DontSaveInEditor | NotEditable | DontSaveInBuild | DontUnloadUnusedAsset,
}
