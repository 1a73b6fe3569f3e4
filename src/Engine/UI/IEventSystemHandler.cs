namespace Engine.UI;

/// <summary>Marks components that receive UI events.</summary>
public interface IEventSystemHandler
{
}
