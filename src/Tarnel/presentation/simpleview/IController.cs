namespace MVC;

/// <summary>Marks a controller of the simple view layer.</summary>
public interface IController
{
}
