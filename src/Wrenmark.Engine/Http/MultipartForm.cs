/*
 * Gathers text fields and file parts in two lists and serialises them as one multipart/form-data
 * body. WebRequest calls ToContent while preparing its exchange; ToContent takes the bytes from
 * BuildBody and puts the same Boundary into the content type, which is how the receiver finds the
 * parts. Null names, values and data become empty when added, so BuildBody meets no nulls.
 */
using System.Net.Http.Headers;
using System.Text;

namespace Wrenmark.Engine.Http;

/// <summary>
/// A multipart/form-data body: text fields first, then file parts. Built into one buffer so the
/// request carries a Content-Length; some upload endpoints refuse chunked bodies.
/// </summary>
public sealed class MultipartForm
{
    private readonly List<(string Name, string Value)> _fields = new();
    private readonly List<(string Name, byte[] Data, string FileName, string ContentType)> _files = new();

    /// <summary>
    /// Fixed for the life of the form, because separators and header must carry the same text; the
    /// random part makes a clash with the data improbable.
    /// </summary>
    public string Boundary { get; } = "wrenmark-" + Guid.NewGuid().ToString("N");

    public void AddField(string name, string value) => _fields.Add((name ?? "", value ?? ""));

    public void AddBinaryData(string name, byte[] data, string fileName, string contentType) =>
        _files.Add((name ?? "", data ?? [], fileName ?? "", string.IsNullOrEmpty(contentType) ? "application/octet-stream" : contentType));

    internal byte[] BuildBody()
    {
        using var body = new MemoryStream();
        void Text(string s) { var b = Encoding.UTF8.GetBytes(s); body.Write(b); }

        foreach (var (name, value) in _fields)
        {
            Text($"--{Boundary}\r\nContent-Disposition: form-data; name=\"{Quote(name)}\"\r\n");
            Text("Content-Type: text/plain; charset=utf-8\r\n\r\n");
            Text(value);
            Text("\r\n");
        }
        foreach (var (name, data, fileName, contentType) in _files)
        {
            Text($"--{Boundary}\r\nContent-Disposition: form-data; name=\"{Quote(name)}\"; filename=\"{Quote(fileName)}\"\r\n");
            Text($"Content-Type: {contentType}\r\n\r\n");
            body.Write(data);
            // This line break belongs to the next separator, not to the file, so the data needs no
            // terminator of its own.
            Text("\r\n");
        }
        // The two trailing dashes mark the end of the body; they are written even when there are
        // no parts.
        Text($"--{Boundary}--\r\n");
        return body.ToArray();
    }

    internal HttpContent ToContent()
    {
        var content = new ByteArrayContent(BuildBody());
        content.Headers.ContentType = MediaTypeHeaderValue.Parse($"multipart/form-data; boundary={Boundary}");
        return content;
    }

    // Percent-escapes what would break the quoted header value, as browsers do.
    private static string Quote(string s) => s.Replace("\"", "%22").Replace("\r", "%0D").Replace("\n", "%0A");
}
