namespace Mvc;

/// <summary>Receives every error a presenter's presentations report.</summary>
public delegate void PresentErrorDelegate(Exception error);
