using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.Text;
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
        if (Exists(Label)) Label!.Value = Fitted(name, Label!);
        if (Exists(FolderIcon)) FolderIcon!.SetActive(isFolder);
        if (Exists(Picture)) Picture!.GameObject.SetActive(!isFolder);
    }

    /// <summary>The name, cut with an ellipsis where it would run past the tile.</summary>
    private static string Fitted(string name, Text label)
    {
        var room = label.RectTransform?.Size.X ?? float.MaxValue;
        if (TextLayout.Width(name, label.FontSize, label.Bold) <= room) return name;
        for (var n = name.Length - 1; n > 0; n--)
        {
            // Never between the two halves of one character.
            if (char.IsLowSurrogate(name[n])) continue;
            var cut = name[..n] + "…";
            if (TextLayout.Width(cut, label.FontSize, label.Bold) <= room) return cut;
        }
        return "…";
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
