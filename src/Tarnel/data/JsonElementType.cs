/*
 * Kinds of parsed JSON node, by which JsonFactory.NodeValue decides which conversions it allows.
 */
namespace Tarnel;

public enum JsonElementType
{
    Long = 0, Double = 1, Bool = 2, String = 3, List = 4, Dictionary = 5, Null = 6,
}
