using Engine;

namespace Tarnel;

/// <summary>A click subscriber of a button; told the button's scene object.</summary>
public delegate void OnClickDelegate(SceneObject targetObject);
