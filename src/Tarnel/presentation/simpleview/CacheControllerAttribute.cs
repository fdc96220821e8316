namespace MVC;

/// <summary>A controller class whose one instance <see cref="Tarnel.TnSceneManager"/> keeps and hands out.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class CacheControllerAttribute : Attribute
{
}
