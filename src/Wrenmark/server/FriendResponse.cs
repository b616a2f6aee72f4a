/*
 * Carries one email string, null until something sets it.
 */
namespace Wrenmark;

public sealed class FriendResponse
{
    public string? email;
}
