/*
 * Drops each character that char.IsWhiteSpace accepts, inside the text as well as at its ends.
 */
namespace Tarnel;

public static class ExtensionsString
{
    public static string RemoveWhitespace(this string input) => string.Concat(input.Where(c => !char.IsWhiteSpace(c)));
}
