using System.Collections;
using System.Globalization;
using Wrenmark.Engine;
using Wrenmark.Engine.Http;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.Platform;
using Wrenmark.Engine.UI;

namespace Wrenmark.Api;

/// <summary>
/// Avatar transfer: the download of the player's picture, the upload of a picked one and the download
/// that follows it. One downloaded picture is on screen at a time; the one it replaces is released, and
/// the default picture is decoded once, so refreshes every 20 seconds keep memory flat.
/// </summary>
public sealed partial class ServerManager
{
    /// <summary>The downloaded picture the avatar images show; owned here.</summary>
    private Texture2D? _avatarTexture;

    /// <summary>True while the avatar images show a picture downloaded from the avatar server.</summary>
    public bool ShowsDownloadedAvatar => _avatarTexture is not null;

    private Sprite? _defaultAvatarSprite;
    private Texture2D? _defaultAvatarTexture;
    // Decoded on a worker from the start, so the first reply that shows it does not decode it in its frame.
    private Task<Texture2D?>? _defaultAvatarLoad;

    private void StartDefaultAvatarLoad() => _defaultAvatarLoad ??= Task.Run(() => Resources.LoadTexture(DefaultAvatarName));

    // Raised by each download started; a reply of an older one is dropped, so a slow download cannot
    // put an outdated picture over a newer one.
    private int _avatarDownload;

    // The player's avatar value whose picture is on screen. The server names every upload anew, so the
    // same value is the same picture and a refresh need not fetch it again.
    private string? _avatarShown;

    /// <summary>True when the picture of this avatar value is on screen already.</summary>
    internal bool ShowsAvatar(string avatar) => _avatarTexture is { IsAlive: true } && string.Equals(_avatarShown, avatar, StringComparison.Ordinal);

    /// <summary>The avatar server takes pictures of at most 2 MiB; a larger reply is not a picture of ours.</summary>
    public const long AvatarMaxBytes = 2 * 1024 * 1024;

    private static WebRequest AvatarGet(string url)
    {
        var request = WebRequest.Get(url);
        request.MaxReplyBytes = AvatarMaxBytes;
        return request;
    }

    /// <summary>Downloads the picture of a player's avatar value (below <see cref="GET_AVATAR"/>).</summary>
    public void GetAvatarURL(string url)
    {
        var download = ++_avatarDownload;
        Request(AvatarGet(GET_AVATAR + url), Bearer.None, r =>
        {
            if (download != _avatarDownload) return;
            if (DecodeAvatar(r, "Avatar " + url) is not { } texture)
            {
                SetDefaultAvatar();
                return;
            }
            if (CurrentPlayer.player is { } player) player.avatarT = texture;
            ShowAvatarTexture(texture);
            _avatarShown = url;
        });
    }

    /// <summary>Uploads a picked picture as the player's avatar (a multipart form with a Content-Length).</summary>
    public void SendAvatar(Texture2D texture)
    {
        Log.Info("sendImage");
        SetLabel(text3, "Send Avatar SM");
        StartCoroutine(UploadAvatar(texture));
    }

    private IEnumerator UploadAvatar(Texture2D texture)
    {
        yield return new WaitForEndOfFrame();
        if (!texture.IsAlive)
        {
            Log.Warning("The picked picture was released before its upload; nothing sent");
            yield break;
        }
        var width = texture.Width.ToString(CultureInfo.InvariantCulture);
        var height = texture.Height.ToString(CultureInfo.InvariantCulture);
        Log.Info("readable texture width: " + width + " height: " + height);
        SetLabel(text7, "texture w: " + width + " h: " + height);
        var png = TextureCodec.EncodePng(texture);
        SetLabel(text4, "image is " + png.Length.ToString(CultureInfo.InvariantCulture));

        var form = new MultipartForm();
        form.AddField("player_id", (CurrentPlayer.player?.id ?? 0).ToString(CultureInfo.InvariantCulture));
        form.AddBinaryData("file", png, "file" + ".png", "image/png");
        yield return Request(WebRequest.Post(SERVER_URL_AVATAR + SEND_AVATAR, form), Bearer.Current, r =>
        {
            if (IsError(r))
            {
                Log.Info(r.Error ?? "");
                Log.Info("Error Uploading Screenshot");
                SetLabel(text4, "upload error " + r.Error);
            }
            else
            {
                Log.Info("Finished Uploading Screenshot");
                Log.Info("Request Response: " + Redacted(r.Text));
                SetLabel(text4, "upload good" + r.Bytes);
            }
            OnSendImageResponse(r);
        });
    }

    public void OnSendImageResponse(WebRequest response)
    {
        SetLabel(text6, "response");
        if (IsNetworkError(response))
        {
            OnConnectionError.Raise(response.Error ?? "");
            SetLabel(text6, "net error 1");
        }
        if (response.ResponseCode is 403 or 404)
        {
            SetLabel(text6, response.ResponseCode.ToString(CultureInfo.InvariantCulture));
            AvatarWindow()?.OnUploadFailed();
            return;
        }
        if (IsError(response))
        {
            Log.Info(response.Error ?? "");
            SetLabel(text6, "network/http error");
            AvatarWindow()?.OnUploadFailed();
            return;
        }
        if (!TryParse(response.Text, ServerJson.Wire.Avatar, out var avatar))
        {
            AvatarWindow()?.OnUploadFailed();
            return;
        }
        if (string.IsNullOrEmpty(avatar.src))
        {
            Log.Warning("The avatar server stored the picture but did not say where");
            AvatarWindow()?.OnUploadSaved();
            return;
        }
        SetLabel(text6, "will set avatar");
        RefreshAvatar(avatar.src);
    }

    /// <summary>Downloads the picture just stored and puts it in the avatar window and on the main screen.</summary>
    private void RefreshAvatar(string url)
    {
        var download = ++_avatarDownload;
        Request(AvatarGet(url), Bearer.None, r =>
        {
            if (download == _avatarDownload && DecodeAvatar(r, "Uploaded avatar") is { } texture)
            {
                ShowAvatarTexture(texture);
                AvatarWindow()?.setAvatar(texture);
            }
            // The window keeps the picked picture when the stored one cannot be shown.
            else AvatarWindow()?.OnUploadSaved();
            SetLabel(text7, "right before set");
            Log.Info("setAvatar IEnumerator");
        });
    }

    /// <summary>The picture of a download, or null (with the reason logged) when there is none to show.</summary>
    private static Texture2D? DecodeAvatar(WebRequest r, string what)
    {
        if (IsError(r))
        {
            Log.Warning(what + " could not be downloaded (" + (r.Error ?? "no reply") + "); the default picture stays");
            return null;
        }
        if (!TextureCodec.TryDecode(r.Bytes, out var texture))
        {
            Log.Warning(what + " is not a PNG or JPEG picture (" + r.Bytes.Length.ToString(CultureInfo.InvariantCulture) + " bytes); the default picture stays");
            return null;
        }
        // Avatars are shown round: the centred square is what a frame can show without squeezing it.
        var square = ImageResize.CenterSquare(texture!);
        if (!ReferenceEquals(square, texture)) texture!.Release();
        square.Name = "Avatar";
        // A mip chain keeps a large picture smooth at the size of the avatar.
        square.SetPixels(square.Width, square.Height, square.Pixels, mipCount: 2);
        return square;
    }

    /// <summary>Puts a downloaded picture on the main screen (and the open profile) and releases the one it replaces.</summary>
    private void ShowAvatarTexture(Texture2D texture)
    {
        GameManager.Instance?.SetAvatarTexuture(texture);
        ReplaceAvatar(texture, Sprite.FromTexture(texture));
    }

    /// <summary>Puts the default picture ("avplus01", decoded once) on the main screen's avatar image.</summary>
    private void SetDefaultAvatar()
    {
        if (_defaultAvatarSprite is null)
        {
            _defaultAvatarTexture = _defaultAvatarLoad is { } load ? load.GetAwaiter().GetResult() : Resources.LoadTexture(DefaultAvatarName);
            _defaultAvatarLoad = null;
            _defaultAvatarSprite = _defaultAvatarTexture is { } t ? Sprite.FromTexture(t) : DefaultAvatar;
        }
        if (Exists(AvatarSM) && AvatarSM!.GetComponent<Image>() is { } image) image.Sprite = _defaultAvatarSprite;
        ReplaceAvatar(null, _defaultAvatarSprite);
    }

    /// <summary>
    /// Makes <paramref name="texture"/> the owned picture. Every avatar image still showing the old one
    /// (a closed profile window, the avatar window) is pointed at <paramref name="replacement"/> first, so
    /// nothing on screen draws a released texture.
    /// </summary>
    private void ReplaceAvatar(Texture2D? texture, Sprite? replacement)
    {
        var old = _avatarTexture;
        if (ReferenceEquals(old, texture)) return;
        _avatarTexture = texture;
        _avatarShown = null;
        if (old is null) return;
        foreach (var image in AvatarImages())
            if (ReferenceEquals(image.Sprite?.Texture, old)) image.Sprite = replacement;
        if (CurrentPlayer.player is { } player && ReferenceEquals(player.avatarT, old)) player.avatarT = texture;
        old.Release();
    }

    private IEnumerable<Image> AvatarImages()
    {
        if (Exists(AvatarSM) && AvatarSM!.GetComponent<Image>() is { } main) yield return main;
        if (GameObject.Find(ProfilePopUp.PicturePath)?.GetComponent<Image>() is { } profile) yield return profile;
        if (AvatarWindow() is { ImageAvatar: { } picked } && picked.GetComponent<Image>() is { } pickedImage) yield return pickedImage;
    }

    private static AvatarPopUp? AvatarWindow() => PopUpManager.Instance?.GetPopUp(PopUpType.Avatar) as AvatarPopUp;

    private static void SetLabel(GameObject? label, string value)
    {
        if (Exists(label) && label!.GetComponentInChildren<Text>() is { } text) text.Value = value;
    }

    protected override void OnDestroy()
    {
        _avatarTexture?.Release();
        _avatarTexture = null;
        _defaultAvatarTexture?.Release();
        _defaultAvatarTexture = null;
        // A decode not taken yet releases its picture once it has ended.
        _defaultAvatarLoad?.ContinueWith(static t => { if (t.IsCompletedSuccessfully) t.Result?.Release(); }, TaskScheduler.Default);
        _defaultAvatarLoad = null;
    }
}
