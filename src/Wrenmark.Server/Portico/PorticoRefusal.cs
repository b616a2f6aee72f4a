namespace Wrenmark.Server.Portico;

/// <summary>A refusal answered in the protocol's plain-text form, "ERROR: " and the message; thrown inside a unit so it rolls back.</summary>
internal sealed class PorticoRefusal(string message) : Exception(message)
{
    public string Reply => "ERROR: " + Message;
}
