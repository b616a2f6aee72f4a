/*
 * Walks the avatar change through the real windows, from the top bar over the profile to the
 * avatar window, and checks what is uploaded and shown. StartAs scripts the sign-in and avatar
 * routes and starts the game as a guest or a known player. Host.Picks collects the callbacks of
 * requested file picks, and a test plays the user's choice by calling one with a path. The frames
 * run afterwards carry the upload and the fetch of the stored copy.
 */
using StbImageSharp;
using Wrenmark.Engine.Data;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.UI;
using Wrenmark.Tests.Farm;
using static Wrenmark.Tests.Accounts.AccountScreen;

namespace Wrenmark.Tests.Avatar;

/// <summary>From the top-bar avatar to a new picture: the profile, the avatar window, a pick or a drop, the upload.</summary>
public sealed class AvatarWindowTests : GameTest, IDisposable
{
    private const string Profile = Holder + "ProfilePopUp(Clone)";
    private const string AvatarWindow = Holder + "AvatarPopUp(Clone)";
    /// <summary>
    /// xUnit makes a new instance for each test, so each has its own folder, which Dispose removes.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("wm-avatar-").FullName;
    /// <summary>
    /// 8 by 8 is no size that a test picks, so it marks the copy that came back from the server.
    /// </summary>
    private readonly byte[] _stored = AvatarPictures.Png(8, 8, red: 30);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Routes must be scripted before StartGame, which signs in at once. A saved device id and
    /// token lead to /api/me; without them the game asks for a guest account.
    /// </summary>
    private void StartAs(bool guest)
    {
        if (guest) Server.On("POST", "//api/auth/incognito", 200, Bodies.SignIn("guest-token", Bodies.Player(id: 3, incognito: true)));
        else Server.On("GET", "/api/me", 200, Bodies.SignIn(null, Bodies.Player(id: 4, email: "hen@farm.test")));
        Server.On("POST", "/player/save-avatar", 200, "{\"src\":\"" + Server.BaseUrl + "m/avatars/stored.png\"}");
        Server.On("GET", "/m/avatars/stored.png", _ => new ScriptedReply { BodyBytes = _stored });
        StartGame(seed: () =>
        {
            if (guest) return;
            PlayerPrefs.SetString("deviceId", "device-a");
            PlayerPrefs.SetString("user_token", "saved-token");
        });
        Host.RunSeconds(0.2);
    }

    /// <summary>
    /// This name hides System.IO.File inside the class, hence the full name in the body.
    /// </summary>
    private string File(string name, byte[] data)
    {
        var path = Path.Combine(_dir, name);
        System.IO.File.WriteAllBytes(path, data);
        return path;
    }

    private AvatarPopUp Window => Host.Window<AvatarPopUp>(PopUpType.Avatar);
    private string Status => Window.Status!.Value;
    private static Image ProfilePicture => TestHost.Find(Profile + "/Body/ProfilePic").GetComponent<Image>()!;

    [Fact]
    public void The_top_bar_avatar_leads_to_the_profile_and_on_to_a_pick_that_is_shrunk_uploaded_and_shown_everywhere()
    {
        StartAs(guest: false);
        Host.PressAndSettle("UICanvas/Av");
        Assert.True(Host.IsOpen(PopUpType.Profile));
        Assert.Equal("hen@farm.test", TestHost.Find(Profile + "/Body/EmailText").GetComponent<Text>()!.Value);
        // The profile reuses the main screen's sprite object and makes no copy of its own.
        Assert.Same(AvatarPictures.MainAvatar.Sprite, ProfilePicture.Sprite);

        Host.PressAndSettle(Profile + "/Body/ChangeAvatarButton");
        Assert.True(Host.IsOpen(PopUpType.Avatar));
        // A later sibling is drawn on top, so the avatar window covers the profile that stays open
        // beneath it.
        Assert.True(Window.Transform.GetSiblingIndex() > Host.Window<ProfilePopUp>(PopUpType.Profile).Transform.GetSiblingIndex());
        // Opening the window asks for a pick by itself; the test presses no further button.
        var pick = Assert.Single(Host.Picks);

        pick(File("photo.png", AvatarPictures.Png(1024, 700)));
        var picked = ((Image)Window.ImageAvatar!.GetComponent<Image>()!).Sprite!.Texture;
        // The longer side is brought down to 512 and the other follows: 700 * 512 / 1024 = 350.
        Assert.Equal((512, 350), (picked.Width, picked.Height));
        // Read before any frame runs, while the upload is still under way.
        Assert.Equal(Engine.Text.Localization.Tr("Avatar.Uploading"), Status);
        Host.Frames(4);

        var upload = Assert.Single(Server.To("/player/save-avatar"));
        var png = ImageResult.FromMemory(upload.Parts[1].Data, ColorComponents.RedGreenBlueAlpha);
        // What travels is the shrunken picture, not the 1024 by 700 file.
        Assert.Equal((512, 350), (png.Width, png.Height));
        Assert.Equal("4", upload.Parts[0].Text);

        // The stored copy replaces the picked one on the main screen, in the profile and here.
        Assert.Equal(Engine.Text.Localization.Tr("Avatar.Saved"), Status);
        // The picked texture has served its purpose once the stored copy is shown, and must not
        // stay alive.
        Assert.False(picked.IsAlive);
        foreach (var image in new[] { AvatarPictures.MainAvatar, ProfilePicture, Window.ImageAvatar.GetComponent<Image>()! })
            Assert.Equal((8, 8), (image.Sprite!.Texture.Width, image.Sprite.Texture.Height));
        Assert.Equal(Engine.Text.Localization.Tr("ChangeProfilePic"), TestHost.Find(Profile + "/Body/ChangeAvatarButton/text").GetComponent<Text>()!.Value);
    }

    public static TheoryData<string?, string?> BadPicks => new()
    {
        // file written (null: none), status term afterwards (null: the hint stays)
        { null, null },                  // cancelled
        { "notes", "Avatar.NotPicture" }, // a text file named .png
        { "gone", "Avatar.NotPicture" },  // a path to nothing
    };

    [Theory]
    [MemberData(nameof(BadPicks))]
    public void A_cancelled_or_unreadable_pick_uploads_nothing_and_says_why(string? file, string? term)
    {
        StartAs(guest: false);
        Host.Open(PopUpType.Avatar);
        var path = file switch
        {
            "notes" => File("notes.png", "just words"u8.ToArray()),
            "gone" => Path.Combine(_dir, "gone.png"),
            _ => null,
        };

        // Calls the pending pick with the path. Null is what a cancelled file dialog answers.
        Assert.Single(Host.Picks)(path);
        Host.Frames(3);

        Assert.Empty(Server.To("/player/save-avatar"));
        Assert.Equal(Engine.Text.Localization.Tr(term ?? "Avatar.Hint"), Status);
        // A bad pick leaves the current avatar in the window, not an empty frame.
        Assert.Same(AvatarPictures.MainAvatar.Sprite, Window.ImageAvatar!.GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void A_picture_dropped_onto_the_window_opens_the_avatar_window_and_is_uploaded_without_a_pick()
    {
        StartAs(guest: false);
        // The text file comes first on purpose of the check: the drop has to pass over it and take
        // the picture behind it.
        Host.Host.DropFiles(File("notes.txt", "x"u8.ToArray()), File("drop.jpg", TextureCodec.EncodeJpeg(AvatarPictures.Texture(40, 20))));
        Host.Frames(4);

        Assert.True(Host.IsOpen(PopUpType.Avatar));
        // The dropped file is already the choice, so the window must not ask for another one.
        Assert.Empty(Host.Picks);
        var upload = Assert.Single(Server.To("/player/save-avatar"));
        // Both sides are under 512, so the picture keeps its size.
        Assert.Equal((40, 20), (ImageResult.FromMemory(upload.Parts[1].Data).Width, ImageResult.FromMemory(upload.Parts[1].Data).Height));
    }

    [Fact]
    public void A_guest_gets_the_sign_in_window_and_never_sees_the_avatar_window()
    {
        StartAs(guest: true);
        Host.PressAndSettle("UICanvas/Av");
        Host.PressAndSettle(Profile + "/Body/ChangeAvatarButton");

        // The same button that opens the avatar window for a player leads a guest to the sign-in
        // instead, with no pick requested.
        Assert.True(Host.IsOpen(PopUpType.SignInUp));
        Assert.False(Host.IsOpen(PopUpType.Avatar));
        Assert.Empty(Host.Picks);
        Assert.True(TestHost.Find(Profile + "/Body/Profile.Guest").ActiveSelf);
    }
}
