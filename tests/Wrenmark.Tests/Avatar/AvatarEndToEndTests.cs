/*
 * Runs the game twice against the reference server under one device id, to show that an uploaded
 * avatar outlives the client that sent it. The first session turns a guest into a registered
 * player, uploads a picture and hands over the saved user token. The second stores that token
 * before it starts and must then show the picture without another upload. The first host is
 * disposed before the second is created.
 */
using Wrenmark.Engine.Data;
using Wrenmark.Server;

namespace Wrenmark.Tests.Avatar;

/// <summary>The avatar against the reference server: uploaded once, seen again after a restart.</summary>
public sealed class AvatarEndToEndTests() : ReferenceServerTest("wrenmark-avatar-e2e-")
{
    [Fact]
    public void An_uploaded_picture_is_the_avatar_after_a_restart()
    {
        const string device = "avatar-e2e-device";
        string token;
        using (var host = new TestHost(Reference.BaseUrl, device, Clock))
        {
            host.Start();
            // Sign-up waits for the guest player to arrive, and the upload below waits until that
            // player is no longer incognito.
            Assert.True(host.RunUntil(() => host.Server.CurrentPlayer.player?.Incognito == true, 50));
            host.Server.SignUp("avatar@farm.test", "secret-1", null, host.Game.DeviceId);
            Assert.True(host.RunUntil(() => host.Server.CurrentPlayer.player?.Incognito == false));
            var labels = AvatarPictures.Labels(host.Server);

            host.Server.SendAvatar(AvatarPictures.Texture(40, 30, red: 250));
            Assert.True(host.RunUntil(() => labels["text7"].Value == "right before set", 50));
            Assert.Equal("will set avatar", labels["text6"].Value);
            // The 40 by 30 upload is shown as a 30 by 30 square, the shorter side deciding.
            Assert.Equal((30, 30), (AvatarPictures.MainAvatar.Sprite!.Texture.Width, AvatarPictures.MainAvatar.Sprite.Texture.Height));
            token = PlayerPrefs.GetString("user_token");
            Assert.NotEmpty(token);
        }

        using (var host = new TestHost(Reference.BaseUrl, device, Clock))
        {
            PlayerPrefs.SetString("deviceId", device);
            PlayerPrefs.SetString("user_token", token);
            host.Start();
            Assert.True(host.RunUntil(() => host.Server.CurrentPlayer.player?.avatarT is not null, 50));
            var shown = AvatarPictures.MainAvatar.Sprite!.Texture;
            Assert.Equal((30, 30), (shown.Width, shown.Height));
            // The exact bytes are those that AvatarPictures.Texture writes for red 250.
            Assert.Equal(((byte)250, (byte)120, (byte)40, (byte)255), shown.GetPixel(15, 15).ToBytes());
            Assert.True(TestHost.Find("UICanvas/Av/Obodok").ActiveSelf);

            host.Press("UICanvas/Av");
            host.RunSeconds(0.6);
            var profile = TestHost.Find("PopUpCanvas/PopUpsHolder/ProfilePopUp(Clone)/Body/ProfilePic").GetComponent<Engine.UI.Image>()!;
            // The profile must use the very texture of the main screen, not a second copy.
            Assert.Same(shown, profile.Sprite!.Texture);
            Assert.Equal("avatar@farm.test", TestHost.Find("PopUpCanvas/PopUpsHolder/ProfilePopUp(Clone)/Body/EmailText").GetComponent<Engine.UI.Text>()!.Value);
        }
    }
}
