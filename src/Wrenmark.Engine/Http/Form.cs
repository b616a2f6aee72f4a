namespace Wrenmark.Engine.Http;

/// <summary>A URL-encoded form body; fields go out in the order added, repeats allowed.</summary>
public sealed class Form
{
    private readonly List<KeyValuePair<string, string>> _fields = new();

    public IReadOnlyList<KeyValuePair<string, string>> Fields => _fields;

    public void AddField(string name, string value) => _fields.Add(new(name ?? "", value ?? ""));

    /// <summary>Bytes of the body as it goes out, so a caller can keep within what a server reads.</summary>
    public long EncodedLength
    {
        get
        {
            long length = Math.Max(0, _fields.Count - 1);
            foreach (var (name, value) in _fields) length += Escaped(name) + 1 + Escaped(value);
            return length;
        }
    }

    internal HttpContent ToContent() => new FormUrlEncodedContent(_fields);

    // As the form encoder writes it: unreserved characters and the blank (as "+") stay one byte, every
    // other byte of the UTF-8 is "%XX"; a broken surrogate goes out as the replacement character.
    private static long Escaped(string text)
    {
        long length = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == ' ' || char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or '~') length += 1;
            else if (c < 0x80) length += 3;
            else if (c < 0x800) length += 6;
            else if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                length += 12;
                i++;
            }
            else length += 9;
        }
        return length;
    }
}
