/*
 * Turns a seed into a repeatable stream of random choices and uses it to damage byte arrays and
 * strings. The helpers and both Mutate overloads draw from the one Random, so a seed gives the
 * same results only while the calls come in the same order; an added or moved draw changes what
 * follows it. Each Mutate works on a copy and applies its edits in turn, each edit seeing the
 * result of the one before.
 */
using System.Text;

namespace Tarnel.Fuzz;

/// <summary>Seeded mutations of byte blobs and texts.</summary>
public sealed class FuzzMutator(int seed)
{
    /// <summary>
    /// Public so that callers needing other kinds of draw stay on the same seeded sequence.
    /// </summary>
    public Random Random { get; } = new(seed);

    /// <summary>
    /// Mostly values at the edges of the 8, 16 and 32-bit ranges, where length and sign handling
    /// tends to change.
    /// </summary>
    private static readonly int[] Interesting = [0, 1, -1, 2, 7, 127, 128, 255, 256, 0x7FFF, 0xFFFF, 0x10000, int.MaxValue, int.MinValue, 500_000, 1 << 24];

    public int Pick(int n) => Random.Next(n);

    public T Pick<T>(IReadOnlyList<T> items) => items[Random.Next(items.Count)];

    public bool Chance(int percent) => Random.Next(100) < percent;

    /// <summary>One to four random edits: bit flips, byte sets, 32-bit overwrites, cuts, insertions, duplications.</summary>
    public byte[] Mutate(byte[] input, int protectPrefix = 0)
    {
        var data = new List<byte>(input);
        var edits = 1 + Random.Next(4);
        for (var e = 0; e < edits; e++)
        {
            // A cut may have left nothing after the prefix; one new byte gives the edit something
            // to work on. With an input at least as long as the prefix, the edits do not alter the
            // prefix.
            if (data.Count <= protectPrefix) data.Add((byte)Random.Next(256));
            var at = protectPrefix + Random.Next(Math.Max(1, data.Count - protectPrefix));
            if (at >= data.Count) at = data.Count - 1;
            switch (Random.Next(8))
            {
                case 0:
                    data[at] ^= (byte)(1 << Random.Next(8));
                    break;
                case 1:
                    data[at] = (byte)Random.Next(256);
                    break;
                case 2:
                    var v = Pick(Interesting);
                    // Written lowest byte first: 0x10000 becomes 00 00 01 00. Near the end only
                    // the bytes that fit are written.
                    for (var i = 0; i < 4 && at + i < data.Count; i++) data[at + i] = (byte)(v >> (8 * i));
                    break;
                case 3:
                    data.RemoveRange(at, data.Count - at);
                    break;
                case 4:
                    data.RemoveRange(at, Math.Min(data.Count - at, 1 + Random.Next(16)));
                    break;
                case 5:
                    for (var i = Random.Next(1, 9); i > 0; i--) data.Insert(at, (byte)Random.Next(256));
                    break;
                case 6:
                    var len = Math.Min(data.Count - at, 1 + Random.Next(64));
                    data.InsertRange(at, data.GetRange(at, len));
                    break;
                default:
                    var from = Random.Next(data.Count);
                    // The length is bounded by both the source and the destination, so the
                    // overwrite keeps the array's size. The chunk is copied first because the two
                    // ranges may overlap.
                    var n = Math.Min(Math.Min(data.Count - from, data.Count - at), 1 + Random.Next(32));
                    var chunk = data.GetRange(from, n);
                    for (var i = 0; i < n; i++) data[at + i] = chunk[i];
                    break;
            }
        }
        return data.ToArray();
    }

    private const string JsonChars = "{}[],:\"\\0123456789-+.eE ntrufalsu\u00e9\ud83d";

    /// <summary>One to three character-level edits of a text, biased to the characters JSON cares about.</summary>
    public string Mutate(string input)
    {
        var sb = new StringBuilder(input);
        var edits = 1 + Random.Next(3);
        for (var e = 0; e < edits; e++)
        {
            // Random.Next(0) would also give 0, but an index into an empty text is valid for
            // insertion only, hence the length checks below.
            var at = sb.Length == 0 ? 0 : Random.Next(sb.Length);
            switch (Random.Next(5))
            {
                case 0:
                    if (sb.Length > 0) sb.Remove(at, Math.Min(sb.Length - at, 1 + Random.Next(4)));
                    break;
                case 1:
                    sb.Insert(at, JsonChars[Random.Next(JsonChars.Length)]);
                    break;
                case 2:
                    if (sb.Length > 0) sb[at] = JsonChars[Random.Next(JsonChars.Length)];
                    break;
                case 3:
                    sb.Length = at;
                    break;
                default:
                    if (sb.Length > 0)
                    {
                        var len = Math.Min(sb.Length - at, 1 + Random.Next(20));
                        sb.Insert(at, sb.ToString(at, len));
                    }
                    break;
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// For 300 bytes and the default limit this gives 512 hex digits followed by "... (300 bytes)".
    /// </summary>
    public static string Hex(byte[] data, int max = 256) =>
        Convert.ToHexString(data, 0, Math.Min(data.Length, max)) + (data.Length > max ? $"... ({data.Length} bytes)" : "");
}
