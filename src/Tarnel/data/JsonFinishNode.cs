/*
 * Gives a node's shape: single value, list, map, or Null for other kinds.
 */
namespace Tarnel;

public enum JsonFinishNode
{
    Finish = 0, List = 1, Dict = 2, Null = 3,
}
