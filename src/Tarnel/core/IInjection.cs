namespace Tarnel;

/// <summary>Marker of every injection interface.</summary>
public interface IInjection
{
}
