/*
 * Account roles; the number is stored in the account row, the name travels.
 */
namespace Wrenmark.Server.Portico;

internal enum PorticoRole
{
    Trial = 0,
    Player = 1,
    Moderator = 2,
    Admin = 3,
}
