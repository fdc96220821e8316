/*
 * Pairs a node's plain value with its kind and works out the node's shape from the kind on each
 * read, so changing ElementType changes FinishNode as well. A JSON null counts as Finish, not as
 * JsonFinishNode.Null.
 */
namespace Tarnel;

/// <summary>The generic value of a tree node and its kind.</summary>
public sealed class JsonNodeObject
{
    public object? FinishObj;
    public JsonElementType ElementType;

    public JsonNodeObject(object? finishObj, JsonElementType elementType)
    {
        FinishObj = finishObj;
        ElementType = elementType;
    }

    public JsonFinishNode FinishNode => ElementType switch
    {
        JsonElementType.Long or JsonElementType.Double or JsonElementType.Bool or JsonElementType.String or JsonElementType.Null => JsonFinishNode.Finish,
        JsonElementType.List => JsonFinishNode.List,
        JsonElementType.Dictionary => JsonFinishNode.Dict,
        _ => JsonFinishNode.Null,
    };
}
