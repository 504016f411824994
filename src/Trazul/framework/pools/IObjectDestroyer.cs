namespace KelvoEngine;

/// <summary>Something that can dispose of the objects it handed out.</summary>
public interface IObjectDestroyer<ObjectT>
{
    void DestroyObject(ObjectT obj);
}
