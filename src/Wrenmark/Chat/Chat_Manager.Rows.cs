using Wrenmark.Engine;
using Wrenmark.Engine.Data;
using Wrenmark.Engine.Platform;
using Wrenmark.Engine.UI;

namespace Wrenmark.Chat;

// Reading and sending, and the rows the answers become.
public sealed partial class Chat_Manager
{
    private bool _rebuildNext;

    public void RefreshChat()
    {
        Log.Info("refresh chat");
        if (!IsReady)
        {
            // Sent now, the read would go out unsigned and spoil a login on its way. A player's pull tries a failed chain at once.
            if (_chain == Chain.Failed) TryToTestLog();
            return;
        }
        GetChat();
    }

    public void GetChat()
    {
        if (Portico.Manager is not { } manager)
        {
            Log.Info("Get chat : Manager is null !!");
            return;
        }
        manager.ExecuteOnServer("GetChat", getChatSuccess, OnReadError);
    }

    private void OnReadError(string error)
    {
        // A read that reached nobody is logged by the account client, and waits as a failed login does.
        if (error.StartsWith(Portico_Manager.Unreachable, StringComparison.Ordinal))
        {
            if (_chain == Chain.Ready) ChainFailed(ChatProblem.Unreachable);
            return;
        }
        Log.Info(error);
        if (!IsSessionGone(error)) return;
        Portico.Session.LoggedIn = false;
        Portico.Session.serverJoinedId = "";
        _retryDelay = ReadSeconds;
        // Straight back to the login.
        TryToTestLog();
    }

    public void SendChatMessage()
    {
        if (!Exists(inputMessage))
        {
            Log.Warning("LobbyWindow : no reference to Chat.");
            return;
        }
        var field = inputMessage!;
        var text = field.Text;
        if (text.Length == 0 || char.IsWhiteSpace(text[0])) return;
        if (!IsReady || Portico.Manager is not { } manager)
        {
            if (Portico.Manager is null) Log.Info("Send message : Manager is null !!");
            // The text stays in the field until the chat is connected.
            SetStatus("Chat.Connecting");
            RefreshChat();
            return;
        }
        field.Text = "";
        Log.Info("before send");
        ClearChat();
        Log.Info("afer send");
        manager.ExecuteOnServer("SendChatMessage", answer =>
        {
            SetStatus("");
            getChatSuccess(answer);
        }, error => OnSendError(text, error), text);
    }

    /// <summary>The message goes back into the field, and the next answer rebuilds the list it emptied.</summary>
    private void OnSendError(string text, string error)
    {
        Log.Info(error);
        _rebuildNext = true;
        if (Exists(inputMessage))
        {
            var typed = inputMessage!.Text;
            inputMessage.Text = typed.Length == 0 ? text : text + " " + typed;
        }
        SetStatus(error.Contains("sending messages too fast", StringComparison.OrdinalIgnoreCase) ? "Chat.TooFast" : "Chat.NotSent");
        if (IsSessionGone(error)) OnReadError(error);
        else GetChat();
    }

    /// <summary>Handles the answers to "GetChat" and "SendChatMessage": the list is rebuilt when the room changed.</summary>
    public void getChatSuccess(string[] data)
    {
        data ??= [];
        // Any answer means the chat is through again: a failure said before is over.
        _retryDelay = ReadSeconds;
        if (_statusTerm == "Chat.Connecting" || _statusTerm == StatusTerm(_problem))
            SetStatus(messageUnits.Count == 0 ? "Chat.Empty" : "");
        var marker = Item(data, MarkerItem);
        var moved = marker != PlayerPrefs.GetString(ChatTimeCheckKey, "");
        if (!moved && !FirstLaunch && !_rebuildNext) return;
        // The first answer only shows what was said before; a later one may bring someone's new message.
        var arrived = moved && !FirstLaunch;
        FirstLaunch = false;
        _rebuildNext = false;
        ClearChat();
        PlayerPrefs.SetString(ChatTimeCheckKey, marker);
        for (var i = 1; i + 2 < data.Length; i += 3)
        {
            var (time, sender, text) = (data[i] ?? "", data[i + 1] ?? "", data[i + 2] ?? "");
            // The server pads a young room with empty triples in front.
            if (time.Length == 0 && sender.Length == 0 && text.Length == 0) continue;
            var unit = new MessageUnit(AfterFirstBlank(time), BeforeAt(sender), text);
            messageUnits.Add(unit);
            AddRow(unit);
        }
        if (arrived && messageUnits.Count > 0 && !IsOwn(messageUnits[^1].Name)) GameSounds.Play(GameSounds.Message);
        // A message not sent stays said until the next send.
        if (_statusTerm is not ("Chat.NotSent" or "Chat.TooFast")) SetStatus(messageUnits.Count == 0 ? "Chat.Empty" : "");
    }

    public void ClearChat()
    {
        if (MessagesGrid is not null)
            foreach (var row in MessagesGrid.Children.ToArray())
            {
                if (row.GameObject.GetComponent<ChatRow>() is null) continue;
                // Out of the layout now; the destroy itself waits for the end of the frame.
                row.GameObject.SetActive(false);
                Destroy(row.GameObject);
            }
        messageUnits.Clear();
        Log.Info("end refresh");
    }

    /// <summary>Whether a sender is the player: the names before the "@" match, as the rows show them.</summary>
    public static bool IsOwn(string shownName) =>
        shownName == BeforeAt(PlayerPrefs.GetString(GameManager.UserMailKey, ""));

    private void ShowRows()
    {
        if (MessagesGrid is null) return;
        foreach (var row in MessagesGrid.Children.ToArray())
            if (row.GameObject.GetComponent<ChatRow>() is not null)
            {
                row.GameObject.SetActive(false);
                Destroy(row.GameObject);
            }
        foreach (var unit in messageUnits) AddRow(unit);
    }

    /// <summary>A row goes above the rows before it, so the answer's last message ends on top.</summary>
    private void AddRow(MessageUnit unit)
    {
        if (MessagesGrid is null || RowTemplate is null) return;
        var go = Instantiate(RowTemplate, MessagesGrid);
        go.Transform.SetAsFirstSibling();
        go.Transform.LocalScale = System.Numerics.Vector3.One;
        SetChildText(go, "mTime", unit.Time);
        SetChildText(go, "mName", unit.Name);
        SetChildText(go, "mText", unit.Text);
        if (IsOwn(unit.Name) && go.GetComponent<Image>() is { } highlight) highlight.Enabled = true;
    }

    private static void SetChildText(GameObject row, string child, string value)
    {
        if (row.FindChild(child)?.GetComponent<Text>() is { } text) text.Value = value;
        else Log.Error("Chat row has no " + child);
    }
}
