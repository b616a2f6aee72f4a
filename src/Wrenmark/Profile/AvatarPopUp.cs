using Wrenmark.Engine;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.Platform;
using Wrenmark.Engine.Text;
using Wrenmark.Engine.UI;

namespace Wrenmark.Profile;

/// <summary>
/// Picks a picture (the system's file chooser, the in-game browser, or a file dropped onto the window),
/// shows it and uploads it as the avatar. Guests are sent to the sign-in window instead.
/// </summary>
public sealed partial class AvatarPopUp : PopUpBase
{
    public const int MaxPictureSize = 512;
    public const string PickTitle = "Select a PNG image";

    /// <summary>The picked picture.</summary>
    public GameObject? ImageAvatar;

    /// <summary>Diagnostic labels of the pick (not shown to players).</summary>
    public GameObject? text1;
    public GameObject? text2;

    /// <summary>What the player is told: uploading, saved, not a picture.</summary>
    public Text? Status;

    // The picked picture is ours until the stored copy replaces it on screen.
    private Texture2D? _picked;
    private string? _pendingPath;

    /// <summary>A path (a dropped file) is used instead of asking the picker.</summary>
    public override void Init(object? args) => _pendingPath = args as string;

    public override void Show()
    {
        if (IsGuest())
        {
            _pendingPath = null;
            // Made visible by its template; a guest must not see it behind the sign-in window.
            if (!IsClosing) GameObject.SetActive(false);
            PopUpManager.Instance?.ShowPopUp(PopUpType.SignInUp, true);
            return;
        }
        base.Show();
        // Opened over the profile, whatever order the windows were made in.
        Transform.SetAsLastSibling();
        if (!Exists(_picked)) ShowPicture(MainAvatar());
        SetStatus("Avatar.Hint");
        var path = _pendingPath;
        _pendingPath = null;
        if (path is not null) OnImagePicked(path);
        else PickFromGallery();
    }

    /// <summary>The window's own "choose a picture" button.</summary>
    public void OnInstructionClick()
    {
        if (ServerManager.Instance?.CurrentPlayer.player is null) return;
        if (IsGuest())
        {
            PopUpManager.Instance?.ShowPopUp(PopUpType.SignInUp, true);
            return;
        }
        PickFromGallery();
    }

    /// <summary>Opens the avatar window with a file (a drop onto the game window), or hands it to the open one.</summary>
    public static void OpenWith(string path)
    {
        if (PopUpManager.Instance is not { } manager) return;
        if (manager.IsPopUpActive(PopUpType.Avatar) && manager.GetPopUp(PopUpType.Avatar) is AvatarPopUp open)
        {
            open.OnImagePicked(path);
            return;
        }
        manager.ShowPopUp(PopUpType.Avatar, path);
    }

    private void PickFromGallery()
    {
        var permission = GalleryPicker.CheckPermission();
        if (permission == GalleryPermission.NotAsked) permission = GalleryPicker.RequestPermission();
        if (permission == GalleryPermission.Denied)
        {
            Log.Info("Not allowed");
            return;
        }
        var result = GalleryPicker.GetImageFromGallery(OnImagePicked, PickTitle, "image/png");
        Log.Info("Permission result: " + result);
        (PopUpManager.Instance?.GetPopUp(PopUpType.Profile) as ProfilePopUp)?.SetProfileInfo();
    }

    /// <summary>The picker's answer: the chosen file, or null when the player cancelled.</summary>
    public void OnImagePicked(string? path)
    {
        SetLabel(text1, "1");
        Log.Info("Image path: " + path);
        if (path is null) return;
        SetLabel(text1, "2");
        var texture = GalleryPicker.LoadImageAtPath(path, MaxPictureSize, out var problem);
        if (texture is null)
        {
            Log.Info("Couldn't load texture from " + path);
            Log.Warning("Not used as an avatar: " + problem);
            SetLabel(text1, "fail load path");
            SetStatus("Avatar.NotPicture");
            return;
        }
        var previous = _picked;
        _picked = texture;
        ShowPicture(SquareOf(texture));
        previous?.Release();
        SetLabel(text1, "success load path");
        SetStatus("Avatar.Uploading");
        ServerManager.Instance?.SendAvatar(texture);
    }

    /// <summary>The stored avatar, downloaded again after its upload.</summary>
    public void setAvatar(Texture2D texture)
    {
        ShowPicture(Sprite.FromTexture(texture));
        SetLabel(text2, "awatar was set1");
        if (GameObject.Find(ProfilePopUp.PicturePath)?.GetComponent<Image>() is { } profile) profile.Sprite = Sprite.FromTexture(texture);
        SetLabel(text2, "awatar was set2");
        SetStatus("Avatar.Saved");
        _picked?.Release();
        _picked = null;
    }

    /// <summary>The upload was refused or failed; the picked picture stays on show here.</summary>
    public void OnUploadFailed() => SetStatus("Avatar.UploadFailed");

    /// <summary>Stored, though the stored copy could not be fetched back; the picked picture stays.</summary>
    public void OnUploadSaved() => SetStatus("Avatar.Saved");

    /// <summary>The centred square of a picture, so the round frame does not squeeze it.</summary>
    private static Sprite SquareOf(Texture2D t)
    {
        var side = Math.Min(t.Width, t.Height);
        return Sprite.Create(t, new RectF((t.Width - side) / 2f, (t.Height - side) / 2f, side, side), new System.Numerics.Vector2(0.5f, 0.5f));
    }

    private static bool IsGuest() => ServerManager.Instance?.CurrentPlayer.player?.Incognito ?? false;

    private static Sprite? MainAvatar() => GameObject.Find(ProfilePopUp.MainAvatarPath)?.GetComponent<Image>()?.Sprite;

    private void ShowPicture(Sprite? sprite)
    {
        if (Exists(ImageAvatar) && ImageAvatar!.GetComponent<Image>() is { } image) image.Sprite = sprite;
    }

    private void SetStatus(string term)
    {
        if (Exists(Status)) Status!.Value = Localization.Tr(term);
    }

    private static void SetLabel(GameObject? label, string value)
    {
        if (Exists(label) && label!.GetComponentInChildren<Text>() is { } text) text.Value = value;
    }

    protected override void OnDestroy()
    {
        _picked?.Release();
        _picked = null;
    }
}
