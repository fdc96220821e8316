/*
 * Holds a resource's raw bytes and decodes them as UTF-8 on each text read.
 */
using System.Text;
using Engine.Objects;

namespace Engine.Assets;

/// <summary>A text or binary resource file.</summary>
public sealed class TextAsset : EngineObject
{
    public TextAsset(string name, byte[] bytes) { Name = name; Bytes = bytes; }
    public TextAsset(string name, string text) : this(name, Encoding.UTF8.GetBytes(text)) { }

    public byte[] Bytes { get; }
    /// <summary>
    /// Three bytes are skipped when they are the UTF-8 byte order mark.
    /// </summary>
    public string Text => Encoding.UTF8.GetString(Bytes.AsSpan(Bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0));

    internal override void MarkDestroyed(bool immediate) => _destroyed = true;
}
