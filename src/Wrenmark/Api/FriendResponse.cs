/*
 * Carries one friend's email; the JSON contracts also register its list.
 */
namespace Wrenmark.Api;

public sealed class FriendResponse
{
    public string? email;
}
