using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.UI;

namespace Wrenmark.Profile;

/// <summary>A large round avatar picture in a wooden rim with a soft shadow, as the profile and avatar windows show it.</summary>
public static class AvatarFrame
{
    private const float RimWidth = 18;

    /// <summary>
    /// The picture as the first row of a window's column, straight on the body where the game looks for it. The
    /// rim and shadow are drawn before it, so they hang from the window's top edge at the place the first row takes.
    /// </summary>
    public static Image FirstRow(Transform body, string name, float size)
    {
        var rim = new Vector2(size + 2 * RimWidth, size + 2 * RimWidth);
        var top = new Vector2(0, -WindowFrame.TitleSpace - size / 2);
        var first = body.Children.Count;
        UiKit.SoftShadow(body, Vector2.Zero, rim, rim.X / 2, 8);
        for (var i = first; i < body.Children.Count; i++) UiKit.Pin(body.Children[i].GameObject, new Vector2(0.5f, 1), top + new Vector2(0, -8));
        UiKit.Pin(UiKit.Fill(body, name + "Rim", Vector2.Zero, rim, UiKit.Wood, rim.X / 2).GameObject, new Vector2(0.5f, 1), top);
        var picture = UiKit.Node(body, name, Vector2.Zero, new Vector2(size, size)).AddComponent<Image>();
        picture.Sprite = GameArt.Avatar;
        picture.CornerRadius = size / 2;
        // The rim reaches past the picture: one more spacing keeps the row below clear of it.
        WindowParts.Gap(body, 0);
        return picture;
    }
}
