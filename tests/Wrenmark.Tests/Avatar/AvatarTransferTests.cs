/*
 * Checks both directions of avatar traffic against a scripted server: the upload request and its
 * reply, and the download that follows an upload or a player record. Upload tests sign in through
 * StartSignedIn and read the server manager's text labels, which show how far the upload got.
 * Download tests script the player record and picture routes, ask for a refresh and look at the
 * main-screen image. Requests need frames to travel, so Host.Frames stands between each action and
 * its checks.
 */
using StbImageSharp;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.UI;
using static Wrenmark.Api.ServerManager;

namespace Wrenmark.Tests.Avatar;

public sealed class AvatarTransferTests : GameTest
{
    /// <summary>
    /// Filled by StartSignedIn. It stays empty in the tests that call StartGame directly.
    /// </summary>
    private Dictionary<string, Text> _labels = new();

    /// <summary>
    /// The player is set by hand, without a sign-in request. A given avatarUrl must replace the
    /// upload address before SendAvatar is called.
    /// </summary>
    private void StartSignedIn(string? avatarUrl = null)
    {
        StartGame();
        Host.Server.CurrentPlayer = new SignInResponse { token = "current-token", player = new Player { id = 7, email = "hen@farm.test" } };
        if (avatarUrl is not null) Host.Server.SERVER_URL_AVATAR = avatarUrl;
        _labels = AvatarPictures.Labels(Host.Server);
    }

    [Fact]
    public void The_upload_is_a_multipart_form_with_the_player_id_before_the_png_file_and_a_content_length()
    {
        // The failing reply keeps this test to the request itself, as no stored picture is fetched
        // after it.
        Server.On("POST", "/player/save-avatar", 500);
        StartSignedIn();
        // Unequal sides make swapped width and height show up.
        var picture = AvatarPictures.Texture(3, 2);

        Host.Server.SendAvatar(picture);
        // This label is set within the call itself, before any frame has run.
        Assert.Equal("Send Avatar SM", _labels["text3"].Value);
        Host.Frames(2);

        var sent = Assert.Single(Server.To("/player/save-avatar"));
        Assert.Equal("POST", sent.Method);
        Assert.Equal("Bearer current-token", sent.Header("authorization"));
        // The length must be known up front and match the body, so the form may not go out in
        // chunks, as the next check confirms.
        Assert.Equal(sent.Body.Length.ToString(), sent.Header("Content-Length"));
        Assert.Null(sent.Header("Transfer-Encoding"));
        Assert.StartsWith("multipart/form-data; boundary=", sent.Header("Content-Type"));
        // Collection demands exactly two parts in this order: first the id as plain text without a
        // file name, then the file.
        Assert.Collection(sent.Parts,
            id => Assert.Equal(("player_id", null, "7"), (id.Name, id.FileName, id.Text)),
            file =>
            {
                Assert.Equal(("file", "file.png", "image/png"), (file.Name, file.FileName, file.ContentType));
                var png = ImageResult.FromMemory(file.Data, ColorComponents.RedGreenBlueAlpha);
                Assert.Equal((3, 2), (png.Width, png.Height));
                // PNG loses nothing, so the decoded bytes must equal the texture's own. A flipped
                // row order or swapped colour channels would fail here.
                Assert.Equal(picture.Pixels, png.Data);
            });
        Assert.Equal("texture w: 3 h: 2", _labels["text7"].Value);
        Assert.StartsWith("upload error ", _labels["text4"].Value);
        Assert.True(Host.Logged("readable texture width: 3 height: 2"));
        Assert.True(Host.Logged("Error Uploading Screenshot"));
    }

    /// <summary>
    /// 403 and 404 show their number and 500 the general error text. A 200 whose body is not JSON,
    /// or is the JSON null, stops at "response" and fetches nothing.
    /// </summary>
    public static TheoryData<int, string, string, bool> Replies => new()
    {
        // status, body, text6 at the end, whether the stored picture is fetched
        { 200, "{\"src\":\"SRC\"}", "will set avatar", true },
        { 403, "{\"statusCode\":403}", "403", false },
        { 404, "", "404", false },
        { 500, "", "network/http error", false },
        { 200, "<html>gateway</html>", "response", false },
        { 200, "null", "response", false },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void The_upload_reply_decides_the_label_and_whether_the_stored_picture_is_fetched(int status, string body, string label, bool fetched)
    {
        var stored = AvatarPictures.Png(4, 4, red: 10);
        // The server's address is known only at run time, so the row holds SRC as a mark to
        // replace. Bodies without it pass unchanged.
        Server.On("POST", "/player/save-avatar", status, body.Replace("SRC", Server.BaseUrl + "m/avatars/stored.png"));
        Server.On("GET", "/m/avatars/stored.png", _ => new ScriptedReply { BodyBytes = stored });
        StartSignedIn();

        Host.Server.SendAvatar(AvatarPictures.Texture(2, 2));
        Host.Frames(4);

        Assert.Equal(label, _labels["text6"].Value);
        var fetches = Server.To("/m/avatars/stored.png");
        Assert.Equal(fetched, fetches.Count == 1);
        if (!fetched) return;
        // The player's token goes with the upload but not with the picture request.
        Assert.Null(fetches[0].Header("authorization"));
        Assert.Equal("right before set", _labels["text7"].Value);
        // 2 by 2 was uploaded and 4 by 4 is stored, so this size proves that the downloaded copy
        // is shown and not the local one.
        Assert.Equal((4, 4), (AvatarPictures.MainAvatar.Sprite!.Texture.Width, AvatarPictures.MainAvatar.Sprite.Texture.Height));
    }

    [Fact]
    public void An_upload_without_a_connection_raises_the_connection_error_and_stops()
    {
        StartSignedIn(avatarUrl: ScriptedServer.ClosedPortUrl());
        var errors = new List<string>();
        Action<string> onError = errors.Add;
        ServerManager.OnConnectionError.Add(onError);
        // The handler list is static and outlives this game, so the handler has to come off even
        // if sending throws.
        try
        {
            Host.Server.SendAvatar(AvatarPictures.Texture(2, 2));
            Host.Frames(3);
        }
        finally { ServerManager.OnConnectionError.Remove(onError); }

        Assert.Single(errors);
        Assert.Equal("network/http error", _labels["text6"].Value);
        Assert.True(Host.PopUps.IsPopUpActive(PopUpType.NoInternet));
    }

    /// <summary>
    /// The last row sends a real PNG with status 500: a good body does not make up for a failed
    /// status.
    /// </summary>
    public static TheoryData<int, string, bool> Downloads => new()
    {
        // status, body (PNG: a real picture), whether it is shown
        { 200, "PNG", true },
        { 404, "", false },
        { 200, "not a picture", false },
        { 500, "PNG", false },
    };

    [Theory]
    [MemberData(nameof(Downloads))]
    public void A_player_record_with_an_avatar_downloads_it_and_anything_but_a_picture_leaves_the_default(int status, string body, bool shown)
    {
        // The sides differ so that the crop can be seen: 5 by 3 is cut to the shorter side, 3 by
        // 3.
        var png = AvatarPictures.Png(5, 3);
        Server.On("GET", "/api/me", 200, Bodies.SignIn("t", Bodies.Player(avatar: "hen.png")));
        Server.On("GET", "/m/avatars/hen.png", _ => new ScriptedReply(status) { BodyBytes = body == "PNG" ? png : System.Text.Encoding.UTF8.GetBytes(body) });
        StartGame();
        // Kept before the refresh, to recognise the default picture in the rows where the download
        // fails.
        var defaultPicture = AvatarPictures.MainAvatar.Sprite;

        Host.Server.GetUserInfo(null, UserInfoUpdateType.JustRefresh);
        Host.Frames(3);

        var fetch = Assert.Single(Server.To("/m/avatars/hen.png"));
        Assert.Null(fetch.Header("authorization"));
        var sprite = AvatarPictures.MainAvatar.Sprite!;
        // Holds for both outcomes: a failed download must not leave a released texture on screen.
        Assert.True(sprite.Texture.IsAlive);
        if (shown)
        {
            Assert.Equal((3, 3), (sprite.Texture.Width, sprite.Texture.Height));   // the centred square a round frame shows
            // The player record and the screen share one texture object, so releasing it through
            // one would also take it from the other.
            Assert.Same(sprite.Texture, Host.Server.CurrentPlayer.player!.avatarT);
        }
        else
        {
            Assert.Equal(defaultPicture!.Texture.Width, sprite.Texture.Width);
            Assert.Null(Host.Server.CurrentPlayer.player!.avatarT);
            Assert.Contains(Host.Logs, l => l.Level == Engine.Platform.LogLevel.Warning && l.Message.StartsWith("Avatar hen.png "));
        }
    }

    [Fact]
    public void Refreshes_keep_the_number_of_live_textures_flat_with_and_without_an_avatar()
    {
        // The scripted reply below reads both variables at each request, so changing them changes
        // what the next refresh receives.
        var withAvatar = true;
        var avatar = "hen.png";
        Server.On("GET", "/api/me", _ => new ScriptedReply(200, Bodies.SignIn("t", Bodies.Player(avatar: withAvatar ? avatar : null))));
        var png = AvatarPictures.Png(64, 64);
        Server.On("GET", "/m/avatars/hen.png", _ => new ScriptedReply { BodyBytes = png });
        Server.On("GET", "/m/avatars/hen2.png", _ => new ScriptedReply { BodyBytes = png });
        StartGame();

        void Refresh(int times)
        {
            for (var i = 0; i < times; i++)
            {
                Host.Server.GetUserInfo(null, UserInfoUpdateType.JustRefresh);
                Host.Frames(2);
            }
        }

        // The first refreshes load the avatar, so the baseline is taken after them. A leak of one
        // texture per refresh would then show as 30 too many.
        Refresh(2);
        var alive = Texture2D.AliveCount;
        Refresh(30);
        Assert.Equal(alive, Texture2D.AliveCount);
        // The server names every upload anew: the picture of an unchanged avatar is fetched once, a new one at once.
        Assert.Single(Server.To("/m/avatars/hen.png"));
        avatar = "hen2.png";
        Refresh(2);
        Assert.Single(Server.To("/m/avatars/hen2.png"));
        // The new picture added one texture, so an unchanged count means the old one was released.
        Assert.Equal(alive, Texture2D.AliveCount);

        var downloaded = AvatarPictures.MainAvatar.Sprite!.Texture;
        withAvatar = false;
        // With the avatar gone from the record, the default picture returns and the downloaded
        // texture has to be released.
        Refresh(2);
        Assert.False(downloaded.IsAlive);
        // A fresh baseline, since the number of textures without an avatar need not equal the one
        // with it.
        var withDefault = Texture2D.AliveCount;
        Refresh(30);
        Assert.Equal(withDefault, Texture2D.AliveCount);
        // The default picture is used again and again, so no refresh may release it.
        Assert.True(AvatarPictures.MainAvatar.Sprite!.Texture.IsAlive);
    }
}
