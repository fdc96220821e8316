/*
 * Adds no members to AbstractData but, being concrete, can be instantiated directly.
 */
namespace Tarnel;

[Serializable]
public class BaseEntity : AbstractData
{
}
