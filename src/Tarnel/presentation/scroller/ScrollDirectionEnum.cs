/*
 * Selects one of two scroll axes; an unset value is Vertical.
 */
namespace Tarnel;

public enum ScrollDirectionEnum
{
    Vertical = 0,
    Horizontal = 1,
}
