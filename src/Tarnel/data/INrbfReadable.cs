using System.Formats.Nrbf;

namespace Tarnel;

/// <summary>An object that fills itself from its record of a binary object stream.</summary>
internal interface INrbfReadable
{
    void ReadMembers(ClassRecord record, NrbfObjectReader reader);
}
