using Wrenmark.Engine;

namespace Wrenmark.Profile;

/// <summary>A file dropped onto the game window goes to the avatar window, which checks it is a picture.</summary>
public sealed class FileDropTarget : Component
{
    protected override void Update()
    {
        var dropped = Runtime.Current.Input.DroppedFiles;
        if (dropped.Count == 0) return;
        // Several files at once: the first picture among them, else the first, which gets the clear refusal.
        var path = dropped.FirstOrDefault(Engine.Platform.GalleryPicker.LooksLikePicture) ?? dropped[0];
        if (PopUpManager.Instance?.GetPopUp(PopUpType.PictureBrowser) is { } browser && browser.IsActive()) browser.Hide();
        AvatarPopUp.OpenWith(path);
    }
}
