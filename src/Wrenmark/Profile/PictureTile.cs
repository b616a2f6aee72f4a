using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.UI;

namespace Wrenmark.Profile;

/// <summary>A tile of the picture browser: a thumbnail or a folder, its name, and a frame while selected.</summary>
public sealed class PictureTile : Component
{
    public static readonly Vector2 Size = new(200, 240);
    public const float Spacing = 18;
    public const float Padding = 10;

    public Button? Button;
    public Image? Frame;
    public Image? Picture;
    public GameObject? FolderIcon;
    public Text? Label;

    public void Show(string name, bool isFolder)
    {
        if (Exists(Label)) Label!.Value = name.Length > 16 ? name[..15] + "…" : name;
        if (Exists(FolderIcon)) FolderIcon!.SetActive(isFolder);
        if (Exists(Picture)) Picture!.GameObject.SetActive(!isFolder);
    }

    public void SetPicture(Sprite sprite)
    {
        if (!Exists(Picture)) return;
        Picture!.Sprite = sprite;
        Picture.Color = Color.White;
    }

    public void SetSelected(bool selected)
    {
        if (Exists(Frame)) Frame!.Color = selected ? Palette.Orange : Palette.CreamDark;
    }
}
