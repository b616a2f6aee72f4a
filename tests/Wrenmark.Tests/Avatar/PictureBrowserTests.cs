/*
 * Runs the in-game file browser on a real temporary folder and checks its listing, thumbnails,
 * keys and answers. OpenOn starts the game and opens the window with a request whose callback
 * appends to _answers, so that list records each answer in order. Fixture fills the folder and
 * returns its path for OpenOn.
 */
using Wrenmark.Engine.Hosting;
using Wrenmark.Engine.Media;
using Wrenmark.Tests.Farm;
using static Wrenmark.Tests.Accounts.AccountScreen;

namespace Wrenmark.Tests.Avatar;

public sealed class PictureBrowserTests : GameTest, IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("wm-browser-").FullName;
    /// <summary>
    /// A path is a chosen picture and null a cancelled request.
    /// </summary>
    private readonly List<string?> _answers = new();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private PictureBrowserPopUp OpenOn(string folder)
    {
        StartGame();
        Host.Open(PopUpType.PictureBrowser, new PictureRequest(_answers.Add, folder));
        Host.Frames(2);
        return Host.Window<PictureBrowserPopUp>(PopUpType.PictureBrowser);
    }

    /// <summary>
    /// Each entry tests one rule: a plain folder, a hidden one, an upper-case extension, a file
    /// that is no picture, and a .png that cannot be decoded.
    /// </summary>
    private string Fixture()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "Farm photos"));
        Directory.CreateDirectory(Path.Combine(_dir, ".cache"));
        File.WriteAllBytes(Path.Combine(_dir, "b-hen.JPG"), TextureCodec.EncodeJpeg(AvatarPictures.Texture(300, 200)));
        File.WriteAllBytes(Path.Combine(_dir, "a-hen.png"), AvatarPictures.Png(20, 40));
        File.WriteAllText(Path.Combine(_dir, "notes.txt"), "not shown");
        File.WriteAllText(Path.Combine(_dir, "broken.png"), "shown, but never a thumbnail");
        return _dir;
    }

    [Fact]
    public void A_folder_lists_its_folders_then_its_pictures_with_thumbnails_no_larger_than_a_tile()
    {
        var browser = OpenOn(Fixture());

        // The folder leads and the pictures follow by name, not in the order they were written.
        // The hidden folder and the text file are left out.
        Assert.Equal(["Farm photos", "a-hen.png", "b-hen.JPG", "broken.png"], browser.Entries.Select(e => Path.GetFileName(e.Path)));
        Assert.True(browser.Entries[0].IsFolder);
        var thumbnails = browser.Entries.Skip(1).Select(e => e.Tile!.Picture!.Sprite?.Texture).ToList();
        Assert.Equal((20, 40), (thumbnails[0]!.Width, thumbnails[0]!.Height));
        // The longer side becomes 160 and the other is rounded: 200 * 160 / 300 = 106.67, so 107.
        // The 20 by 40 picture is not enlarged.
        Assert.Equal((160, 107), (thumbnails[1]!.Width, thumbnails[1]!.Height));
        // An unreadable picture keeps its tile but gets no texture.
        Assert.Null(thumbnails[2]);
        Assert.False(browser.Empty!.ActiveSelf);
    }

    [Fact]
    public void Keys_move_the_selection_open_a_folder_go_up_and_choose_a_picture()
    {
        var browser = OpenOn(Fixture());

        // The selection starts on the first entry, which is the folder, so Enter opens it.
        Host.Host.PressKey(Key.Enter);
        Host.Frames();
        Assert.Equal(Path.Combine(_dir, "Farm photos"), browser.Folder);
        Assert.True(browser.Empty!.ActiveSelf);
        Host.Host.PressKey(Key.Backspace);
        Host.Frames();
        Assert.Equal(_dir, browser.Folder);

        // After going up the selection is back on 0, and the keys take it to 1, 2 and 1 again.
        // Entry 1 is a-hen.png, as the folder holds 0.
        Host.Host.PressKey(Key.Right);
        Host.Host.PressKey(Key.Right);
        Host.Host.PressKey(Key.Left);
        Assert.Equal(1, browser.Selected);
        Host.Host.PressKey(Key.Enter);
        Host.RunSeconds(0.6);

        Assert.Equal([Path.Combine(_dir, "a-hen.png")], _answers);
        Assert.False(Host.IsOpen(PopUpType.PictureBrowser));
    }

    [Fact]
    public void A_press_on_a_tile_chooses_it_and_closing_without_a_choice_answers_cancelled_once()
    {
        var browser = OpenOn(Fixture());
        // Entry 2 is b-hen.JPG, after the folder and a-hen.png.
        Host.PressUi(browser.Entries[2].Tile!.GameObject);
        Host.RunSeconds(0.6);
        Assert.Equal([Path.Combine(_dir, "b-hen.JPG")], _answers);

        Host.Open(PopUpType.PictureBrowser, new PictureRequest(_answers.Add, _dir));
        Host.Press(Holder + "PictureBrowserPopUp(Clone)/Body/CancelButton");
        Host.RunSeconds(0.6);
        // The window has already answered, so hiding everything must not add a second null.
        Host.PopUps.HideAll();
        Host.RunSeconds(0.6);
        Assert.Equal([Path.Combine(_dir, "b-hen.JPG"), null], _answers);
    }
}
