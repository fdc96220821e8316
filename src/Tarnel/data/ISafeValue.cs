namespace Tarnel;

/// <summary>A disguised value holder; the JSON layer reads and writes its plain value.</summary>
public interface ISafeValue
{
    object PlainValue { get; }
}
