namespace Mvc;

/// <summary>Where a presentation is in its life.</summary>
public enum PresentState
{
    /// <summary>Created; the view is being made.</summary>
    Initialized = 0,

    /// <summary>The controller exists.</summary>
    Presented = 1,

    /// <summary>Topmost and activated.</summary>
    Active = 2,

    /// <summary>Inside its dismissal.</summary>
    Dismissed = 3,

    /// <summary>Released; its task has completed.</summary>
    Disposed = 4,
}
