namespace Trazul.Engine.UI;

/// <summary>A component that tells layout groups how big its object wants to be; −1 means "no opinion".</summary>
public interface ILayoutElement
{
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
    /// <summary>Higher priorities win over lower ones for the same object.</summary>
    int layoutPriority { get; }
}
