namespace Wrenmark.Server.Storage;

/// <summary>The database could not be reached for a unit; answered 503, and logged by <see cref="WatchedStore"/> only as the outage begins and ends.</summary>
internal sealed class StoreUnavailableException(Exception cause) : Exception("The database cannot be reached.", cause);
