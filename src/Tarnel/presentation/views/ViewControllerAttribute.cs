namespace Mvc;

/// <summary>Names a controller's template, layer, render order, tag and the options added to every present of it. Not inherited.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public sealed class ViewControllerAttribute : Attribute
{
    public PresentOptions PresentOptions { get; set; }

    /// <summary>Empty: the type's name without a final "Controller".</summary>
    public string TemplatePath { get; set; } = "";

    public int Tag { get; set; }

    /// <summary>Index of the view root the view goes under.</summary>
    public int Layer { get; set; }

    /// <summary>Proxies with a higher order are drawn above lower ones under the same root.</summary>
    public int RenderOrder { get; set; }
}
