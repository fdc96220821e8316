namespace Mvc;

/// <summary>What identifies a presentation.</summary>
public interface IPresentInfo
{
    /// <summary>1, 2, 3, … in creation order per presenter.</summary>
    int Id { get; }

    /// <summary>The controller type's name in lower case, without a final "controller".</summary>
    string DeeplinkId { get; }

    int Tag { get; }

    Type ControllerType { get; }

    PresentArgs PresentArgs { get; }

    PresentOptions PresentOptions { get; }
}
