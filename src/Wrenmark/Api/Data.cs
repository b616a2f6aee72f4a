namespace Wrenmark.Api;

/// <summary>The part of a payment reply the client acts on.</summary>
public sealed class Data
{
    public string? invoice_url;
    public string? fail_reason;
}
