namespace Mvc;

/// <summary>How a controller is presented; a flag counts as set when its bit is set.</summary>
[Flags]
public enum PresentOptions
{
    None = 0,

    /// <summary>Commands are not passed to presentations below this one.</summary>
    Exclusive = 1,

    /// <summary>Carried, not acted on.</summary>
    Popup = 2,

    /// <summary>The view proxy gets a dimming backdrop.</summary>
    Modal = 4,

    /// <summary>Once created, the other presentations of the same controller type are cancelled.</summary>
    Singleton = 8,

    /// <summary>The view proxy survives scene loads.</summary>
    DontDestroy = 16,

    /// <summary>Presented from a context, the new presentation becomes that context's child.</summary>
    Child = 32,

    /// <summary>Once created, the presenting context is cancelled; with <see cref="Child"/> the new one is its sibling.</summary>
    DismissCurrent = 64,

    /// <summary>Once created, every other presentation is cancelled; the new one has no parent.</summary>
    DismissAll = 128,
}
