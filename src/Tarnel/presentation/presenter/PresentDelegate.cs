namespace Mvc;

/// <summary>Middleware run, in order, before a presentation's view is made.</summary>
public delegate Task PresentDelegate(IPresentService presenter, IPresentInfo presentInfo);
