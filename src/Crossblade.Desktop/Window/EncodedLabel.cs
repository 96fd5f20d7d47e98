using System.Text;

namespace Crossblade.Desktop.Window;

/// <summary>
/// A label's text as the zero-terminated UTF-8 that raylib reads. It is encoded again only when the
/// label is given another string, into a buffer that grows and is kept, so a label that keeps its
/// text (or gets a new one of no greater length) costs no allocation per frame.
/// </summary>
internal sealed class EncodedLabel
{
    private string? _source;
    private byte[] _bytes = new byte[32];

    /// <summary>The encoded text, zero-terminated; valid until the next <see cref="Update"/>.</summary>
    public byte[] Bytes => _bytes;

    /// <summary>Whether the text is empty, so there is nothing to draw.</summary>
    public bool IsEmpty { get; private set; } = true;

    public void Update(string text)
    {
        // The same string object cannot have changed: strings are immutable.
        if (ReferenceEquals(text, _source)) return;
        _source = text;
        int length = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_bytes.Length < length) _bytes = new byte[Math.Max(length, _bytes.Length * 2)];
        int written = Encoding.UTF8.GetBytes(text, _bytes);
        _bytes[written] = 0;
        IsEmpty = written == 0;
    }
}
