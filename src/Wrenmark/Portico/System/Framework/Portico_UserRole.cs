/*
 * Ranks accounts; a fresh or cleared session starts as Player, not as the zero value Trial.
 */
namespace Wrenmark;

public enum Portico_UserRole
{
    Trial = 0,
    Player = 1,
    Moderator = 2,
    Admin = 3,
}
