namespace Trazul.Engine.UI;

/// <summary>Marker of every interface an event system delivers events through.</summary>
public interface IEventSystemHandler { }
