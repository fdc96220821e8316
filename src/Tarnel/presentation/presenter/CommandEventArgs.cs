namespace Mvc;

/// <summary>The empty base of commands passed between views, controllers and the presenter.</summary>
public class CommandEventArgs : EventArgs
{
}
