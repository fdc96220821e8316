namespace MVC;

/// <summary>Marks a view of the simple view layer.</summary>
public interface IView
{
}
