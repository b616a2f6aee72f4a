using Wrenmark.Engine;
using Wrenmark.Engine.Platform;
using Wrenmark.Engine.UI;

namespace Wrenmark.Chat;

/// <summary>
/// A bare chat for trying the account server with one test account: it signs in as soon as it starts, joins
/// the room, reads it once and appends what it reads; sending posts the field as it is. The game does not use it.
/// </summary>
public sealed class ChatManager : Component
{
    /// <summary>The test account's address: its user name and mail (a setting of whoever places this).</summary>
    public string TestAccount = "";

    /// <summary>The test account's password (a setting, never built in).</summary>
    public string TestPassword = "";

    public Template? RowTemplate;
    public Transform? MessagesGrid;
    public InputField? inputMessage;

    /// <summary>Rows shrink a little each, so a long read stays on screen.</summary>
    public const float RowShrink = 0.995f;

    protected override void Start()
    {
        RowTemplate ??= ChatRow.Template;
        LogIn();
    }

    private void LogIn() => Portico.Manager?.Login(TestAccount, TestPassword, OnLoginSuccess, OnLoginError);

    private void OnLoginSuccess(string[] answer)
    {
        var session = Portico.Session;
        session.Session_id = answer.Length > 1 ? answer[1] : "";
        session.LoggedIn = true;
        session.Role = Portico_Security.ToEnum(answer.Length > 2 ? answer[2] : "", Portico_UserRole.Player);
        session.Username = TestAccount;
        session.Password = Chat_Manager.PasswordPlaceholder;
        session.Mail = answer.Length > 3 ? answer[3] : "";
        Log.Info("success login");
        Portico.Manager?.ExecuteOnServer("JoinLobby", OnJoinSuccess, OnJoinError, Chat_Manager.RoomId);
    }

    private void OnLoginError(string error)
    {
        Log.Info("error login");
        Log.Info("error message is " + error);
        Portico.Manager?.Register(TestAccount, TestAccount, TestPassword, TestAccount, _ =>
        {
            Log.Info("SUCCESS REGISTRATION");
            LogIn();
        }, failure =>
        {
            Log.Info("Error registration");
            Log.Info(failure);
        });
    }

    private void OnJoinSuccess(string[] answer)
    {
        Log.Info("success join");
        Portico.Session.serverJoinedId = answer.Length > 1 ? answer[1] : "";
        Portico.Manager?.ExecuteOnServer("GetChat", getChatSuccess, error => Log.Info(error));
    }

    private void OnJoinError(string error)
    {
        Log.Info(error);
        Portico.Session.serverJoinedId = "";
    }

    public void SendChatMessage()
    {
        if (!Exists(inputMessage))
        {
            Log.Warning("LobbyWindow : no reference to Chat.");
            return;
        }
        Portico.Manager?.ExecuteOnServer("SendChatMessage", getChatSuccess, error => Log.Info(error), inputMessage!.Text);
    }

    /// <summary>Appends one row per whole triple, time and sender as they came; earlier rows stay.</summary>
    public void getChatSuccess(string[] data)
    {
        data ??= [];
        Log.Info("datalength is " + data.Length);
        for (var i = 1; i + 2 < data.Length; i += 3)
        {
            for (var k = 0; k <= 12 && k < data.Length; k++) Log.Info(data[k]);
            Log.Info("time_m is " + data[i]);
            Log.Info("name_m is " + data[i + 1]);
            Log.Info("text_m is " + data[i + 2]);
            // The server pads a young room with empty triples in front.
            if (MessagesGrid is null || RowTemplate is null || data[i].Length + data[i + 1].Length + data[i + 2].Length == 0) continue;
            var row = Instantiate(RowTemplate, MessagesGrid);
            row.Transform.LocalScale *= RowShrink;
            foreach (var (child, value) in new[] { ("mTime", data[i]), ("mName", data[i + 1]), ("mText", data[i + 2]) })
                if (row.FindChild(child)?.GetComponent<Text>() is { } text) text.Value = value;
        }
    }
}
