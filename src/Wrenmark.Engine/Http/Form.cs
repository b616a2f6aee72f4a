namespace Wrenmark.Engine.Http;

/// <summary>A URL-encoded form body; fields go out in the order added, repeats allowed.</summary>
public sealed class Form
{
    private readonly List<KeyValuePair<string, string>> _fields = new();

    public IReadOnlyList<KeyValuePair<string, string>> Fields => _fields;

    public void AddField(string name, string value) => _fields.Add(new(name ?? "", value ?? ""));

    internal HttpContent ToContent() => new FormUrlEncodedContent(_fields);
}
