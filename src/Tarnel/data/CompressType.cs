/*
 * Selects the codec in CompressUtil, where None and undefined values pass the bytes through
 * unchanged.
 */
namespace Tarnel;

public enum CompressType
{
    None = 0,
    Gzip = 1,
    SevenZip = 2,
}
