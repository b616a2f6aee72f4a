using Wrenmark.Engine;

namespace Wrenmark;

/// <summary>
/// The account-server conversation: login state and the symmetric key, vector and token that every
/// request is sealed with. The manager never logs in by itself: the caller of a login fills this in.
/// </summary>
public sealed class Portico_Session
{
    public const string InitialTimePlayedText = "0 hours and 0 minutes";

    public bool LoggedIn;
    public string Username = "";
    public string Password = "";
    public string Mail = "";
    public string RegistrationDate = "";
    public DateTime CurrentConnectionDate = LocalNow();
    public string PreviousConnectionDate = "";
    public double MinutesPlayed;
    public string TimePlayedText = InitialTimePlayedText;
    public string serverJoinedId = "";
    public bool iAmServerHost;
    public string Session_id = "";
    public string Session_token = "";
    public Portico_UserRole Role = Portico_UserRole.Player;
    public string PublicModulus = "";
    public string PublicExponent = "";
    public string AES_Key = "";
    public string AES_IV = "";

    /// <summary>Back to not logged in; the joined room and the host flag stay.</summary>
    public void ClearSession()
    {
        LoggedIn = false;
        Username = "";
        Password = "";
        Mail = "";
        RegistrationDate = "";
        CurrentConnectionDate = LocalNow();
        PreviousConnectionDate = "";
        MinutesPlayed = 0;
        TimePlayedText = InitialTimePlayedText;
        Session_id = "";
        Session_token = "";
        Role = Portico_UserRole.Player;
        PublicModulus = "";
        PublicExponent = "";
        AES_Key = "";
        AES_IV = "";
    }

    private static DateTime LocalNow() => Runtime.HasCurrent ? Time.Now : DateTime.Now;
}
