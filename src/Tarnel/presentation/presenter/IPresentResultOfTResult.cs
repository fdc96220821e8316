/*
 * Hides the untyped Task with one that yields the presentation's result.
 */
namespace Mvc;

public interface IPresentResult<TResult> : IPresentResult
{
    new Task<TResult> Task { get; }
}
