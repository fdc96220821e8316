/*
 * Chooses when a scrollbar shows; an unset value is OnlyIfNeeded.
 */
namespace Tarnel;

public enum ScrollbarVisibilityEnum
{
    OnlyIfNeeded = 0,
    Always = 1,
    Never = 2,
}
