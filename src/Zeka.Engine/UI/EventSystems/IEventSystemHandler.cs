namespace Zeka.Engine.UI.EventSystems;

/// <summary>Marks components that receive events from the event system.</summary>
public interface IEventSystemHandler
{
}
