namespace Tarnel;

/// <summary>Status of a progress event; the names appear in event names.</summary>
public enum ProgressionStatus
{
    Undefined = 0,
    Start = 1,
    Completed = 2,
    Fail = 3,
    Abort = 4,
}
