namespace Wrenmark.Api;

public sealed partial class ServerManager
{
    /// <summary>Why a player-record reply is being handled; decides what follows once it is stored.</summary>
    public enum UserInfoUpdateType
    {
        SignUp = 0,
        SignIn = 1,
        ByToken = 2,
        JustRefresh = 3,
        Upgrade = 4,
        ResetPassword = 5,
    }
}
