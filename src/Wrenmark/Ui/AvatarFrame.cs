using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.UI;

namespace Wrenmark.Ui;

/// <summary>A large round avatar picture in a wooden rim with a soft shadow, as the profile and avatar windows show it.</summary>
public static class AvatarFrame
{
    public static Image Picture(Transform parent, string name, Vector2 position, float size)
    {
        var rim = new Vector2(size + 36, size + 36);
        UiKit.SoftShadow(parent, position, rim, rim.X / 2, 8);
        UiKit.Fill(parent, name + "Rim", position, rim, UiKit.Wood, rim.X / 2).RaycastTarget = false;
        var picture = UiKit.Node(parent, name, position, new Vector2(size, size)).AddComponent<Image>();
        picture.Sprite = GameArt.Avatar;
        picture.CornerRadius = size / 2;
        return picture;
    }
}
