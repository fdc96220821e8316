/*
 * Adds to the controller's context a way to end with a typed result.
 */
namespace Mvc;

public interface IPresentContext<in TResult> : IPresentContext
{
    void Dismiss(TResult result);
}
