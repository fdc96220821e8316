/*
 * Names the two ends of a list; an unset value is First.
 */
namespace Tarnel;

public enum ListPositionEnum
{
    First = 0,
    Last = 1,
}
