namespace Tarnel;

/// <summary>Marker of the framework's data holders.</summary>
public interface IDataModel
{
}
