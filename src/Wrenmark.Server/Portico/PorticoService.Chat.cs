using Wrenmark.Server.Storage;

namespace Wrenmark.Server.Portico;

// Chat rooms: the first account to join a room hosts it; a room answer holds its newest messages.
internal sealed partial class PorticoService
{
    private const int MessagesShown = 8;
    private const int MaxMessageLength = 140;

    /// <summary>Posts a session may make in ten seconds.</summary>
    private const int SendLimit = 5;

    private const string TooFast = "You are sending messages too fast. Wait a few seconds and try again.";

    /// <summary>Items: room id. Answers the room id and its host's user name.</summary>
    private async Task<string[]> JoinLobbyAsync(PorticoRequest r)
    {
        var account = await MemberAsync(r);
        var id = Bounded(Expect(r, 1)[0], "room id", 1, 64);
        var lobby = await game.Store.WriteAsync(async s =>
        {
            if (await s.GetLobbyAsync(id) is { } known)
                return known;
            await s.InsertLobbyAsync(id, account.Id, game.Now);
            return new LobbyRow(id, account.Id, account.Username);
        });
        await Sessions.SetLobbyAsync(r.Session!, id);
        return [Success, lobby.Id, Shown(lobby.Host)];
    }

    private async Task<string[]> GetChatAsync(PorticoRequest r)
    {
        await MemberAsync(r);
        Expect(r, 0);
        return await RoomAnswerAsync(JoinedRoom(r));
    }

    /// <summary>Items: the message. Answers like a read of the room.</summary>
    private async Task<string[]> SendChatMessageAsync(PorticoRequest r)
    {
        var account = await MemberAsync(r);
        var text = Bounded(Expect(r, 1)[0], "message", 1, MaxMessageLength);
        if (string.IsNullOrWhiteSpace(text) || text.Any(c => char.IsControl(c) && c != '\n'))
            throw new PorticoRefusal("The message is empty or holds characters that cannot be shown.");
        var room = JoinedRoom(r);
        // The session's id is a secret; its counter goes by the hash the store already keys it by.
        if (!await game.ShortThrottle.TryTakeAsync("chat send " + Convert.ToHexString(PorticoSessions.Hash(r.Session!.Id)), SendLimit))
            throw new PorticoRefusal(TooFast);
        await game.Store.WriteAsync(async s =>
        {
            await s.LockLobbyAsync(room);
            var at = PostTime((await s.ListChatMessagesAsync(room, 1)).LastOrDefault()?.CreatedAt, game.Now)
                ?? throw new PorticoRefusal("Another message was just posted in this room. Send yours again in a moment.");
            return await s.InsertChatMessageAsync(room, account.Id, text, at);
        });
        return await RoomAnswerAsync(room);
    }

    /// <summary>How far ahead of the clock a post may be stamped when the seconds before it are taken.</summary>
    private static readonly TimeSpan MostAhead = TimeSpan.FromSeconds(2);

    /// <summary>
    /// Answers show whole seconds and the chat sees a change by the newest time alone, so each post takes a
    /// second of its own: the clock's time, or the next second after the newest message, as long as that is
    /// at most <see cref="MostAhead"/> away. Null when it is further: the room is busier than a room can be.
    /// A newest message further ahead than any post is stamped (a clock set back, another instance's clock)
    /// leaves the post at the clock's time, a second of its own too, rather than shut the room until then.
    /// </summary>
    private static DateTimeOffset? PostTime(DateTimeOffset? newest, DateTimeOffset now)
    {
        if (newest is not { } last) return now;
        var next = last.AddTicks(-(last.Ticks % TimeSpan.TicksPerSecond)).AddSeconds(1);
        if (next <= now) return now;
        if (next - now <= MostAhead) return next;
        return last > now + MostAhead ? now : null;
    }

    private static string JoinedRoom(PorticoRequest r) => r.Session?.Lobby ?? throw new PorticoRefusal("Join a room first.");

    /// <summary>
    /// Time, sender and text of the newest messages, oldest first. A room with fewer is padded in front with
    /// empty triples, so the newest message's time is always item 22, which the chat reads as its change marker.
    /// </summary>
    private async Task<string[]> RoomAnswerAsync(string room)
    {
        var messages = await game.Store.ReadAsync(s => s.ListChatMessagesAsync(room, MessagesShown));
        var padding = Enumerable.Repeat("", 3 * (MessagesShown - messages.Count));
        return [Success, .. padding, .. messages.SelectMany(m => new[] { Stamp(m.CreatedAt), Shown(m.Sender), m.Text })];
    }

    /// <summary>
    /// A game player's account name is their e-mail; the room sees only the part before the "@", which is
    /// all the chat shows, so no player can read another's address from an answer.
    /// </summary>
    private static string Shown(string name) => name.IndexOf('@') is var at and >= 0 ? name[..at] : name;
}
