/*
 * Gives access to a controller's view, which may be null.
 */
namespace Mvc;

public interface IViewController
{
    IView? View { get; }
}
