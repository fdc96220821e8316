namespace Mvc;

public interface IViewControllerResultAccess<TResult>
{
    /// <summary>The completed task's result; read only after completion.</summary>
    TResult Result { get; }

    Task<TResult> Task { get; }
}
