/*
 * Builds the demo screen, with Build as the entry point: a background, then the top strip,
 * buttons, form and friends list, each added under the shared canvas root by its own method. Two
 * more objects outside that canvas carry the immediate-mode window and the pointer log. Positions
 * are canvas units from the parent's centre with y upwards, unless an anchor is given. The list's
 * rectangle is also read by GalleryDebugWindow, so moving or resizing the list moves that window
 * too.
 */
using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Platform;
using Wrenmark.Engine.UI;

namespace Wrenmark.Gallery;

/// <summary>
/// The test scene (--scene gallery): every widget and the style kit on one screen, plus the
/// immediate-mode window, for eyes and screenshots. Presses, pointer presses and typing are logged with a "Gallery:" prefix.
/// </summary>
public static class GalleryScene
{
    public static void Build()
    {
        var canvas = GameCanvas.Add(new GameObject("GalleryCanvas", rect: true));
        var root = canvas.Transform;

        var background = UiKit.Node(root, "Background", Vector2.Zero, GameCanvas.Reference).AddComponent<Image>();
        // Without the picture a flat colour fills the background, so the scene still builds.
        if (GameArt.TryGet("ThemeMeadow", out var meadow)) background.Sprite = meadow;
        else background.Color = UiKit.MeadowLight;
        background.RaycastTarget = false;

        TopStrip(root);
        Buttons(root);
        Form(root);
        List(root);
        new GameObject("GalleryGui").AddComponent<GalleryDebugWindow>();
        new GameObject("GalleryPointer").AddComponent<GalleryPointerLog>();
    }

    /// <summary>Canvas rectangle (centre, size) of the friends list; the immediate-mode window sits beside it.</summary>
    internal static readonly Vector2 ListCentre = new(-250, -730), ListSize = new(500, 400);

    private static void TopStrip(Transform root)
    {
        // As on the main screen: a wooden strip with the avatar, the balances and the menu.
        UiKit.Fill(root, "TopShade", new Vector2(0, 862), new Vector2(1080, 196), Palette.WoodDeep.WithAlpha(0.5f)).RaycastTarget = false;
        // Covers y 780 to 960; the shade behind it reaches down to 764, so 16 units of it show
        // below as a shadow.
        UiKit.Fill(root, "TopStrip", new Vector2(0, 870), new Vector2(1080, 180), UiKit.Wood).RaycastTarget = false;
        UiKit.Fill(root, "TopGrain", new Vector2(0, 910), new Vector2(1080, 6), Palette.WoodLight.WithAlpha(0.5f)).RaycastTarget = false;
        UiKit.Fill(root, "TopEdge", new Vector2(0, 786), new Vector2(1080, 12), UiKit.WoodDark).RaycastTarget = false;
        // The results of these lookups are not checked here: the out value goes to the widget
        // whether or not the art was found.
        GameArt.TryGet("Avatar", out var avatar);
        UiKit.Avatar(root, avatar, new Vector2(-440, 870), 150);
        GameArt.TryGet("Egg", out var egg);
        GameArt.TryGet("Coin", out var coin);
        UiKit.NumberChip(root, egg, "1 250", new Vector2(-140, 870), 300).GameObject.Name = "Eggs";
        UiKit.NumberChip(root, coin, "37", new Vector2(180, 870), 260).GameObject.Name = "Coins";
        GameArt.TryGet("IconMenu", out var menu);
        UiKit.RoundButton(root, menu, new Vector2(445, 870), 136).GameObject.Name = "Menu";

        // The row of round buttons under the strip.
        string[] icons = ["IconGift", "IconVideo", "IconChat", "IconBuild", "IconSettings"];
        for (var i = 0; i < icons.Length; i++)
        {
            GameArt.TryGet(icons[i], out var icon);
            // Centres fall at -360, -180, 0, 180 and 360, symmetric about the middle, with 56
            // units between the 124-unit buttons.
            var b = UiKit.RoundButton(root, icon, new Vector2(-360 + i * 180, 692), 124);
            b.GameObject.Name = icons[i];
        }
    }

    private static void Buttons(Transform root)
    {
        var panel = UiKit.Panel(root, new Vector2(1000, 420), "Buttons", closable: false, new Vector2(0, 396), "ButtonsPanel");
        var t = panel.Transform;

        // Rows span the same 910 units: three 290-unit buttons 20 apart.
        var pressed = 0;
        // Spans x 35 to 455, starting 50 units after the press button ends at -15 and finishing
        // level with the row below, where 310 + 145 = 455.
        var counter = UiKit.Label(t, "Not pressed yet", UiKit.BodySize, UiKit.TextColor, bold: false, TextAnchor.MiddleLeft,
            new Vector2(420, 60), new Vector2(245, 25));
        counter.GameObject.Name = "PressCount";
        var press = UiKit.PrimaryButton(t, "Press me", new Vector2(-235, 25), new Vector2(440, 110));
        press.GameObject.Name = "PressMe";
        // The handler captures the local count and label, so the count lives with the listener and
        // starts from zero at each Build.
        press.OnClick.AddListener(() =>
        {
            pressed++;
            counter.Value = $"Pressed {pressed}×";
            Log.Info($"Gallery: Press me clicked ({pressed})");
        });

        UiKit.ConfirmButton(t, "Confirm", new Vector2(-310, -115), new Vector2(290, 110));
        UiKit.DangerButton(t, "Delete", new Vector2(0, -115), new Vector2(290, 110));
        var disabled = UiKit.PrimaryButton(t, "Disabled", new Vector2(310, -115), new Vector2(290, 110));
        UiKit.SetInteractable(disabled, false);
    }

    private static void Form(Transform root)
    {
        var panel = UiKit.Panel(root, new Vector2(1000, 620), "Sign in", closable: true, new Vector2(0, -180), "FormPanel");
        var t = panel.Transform;
        var name = UiKit.InputRow(t, "E-mail", password: false, new Vector2(0, 120), 840);
        name.GameObject.Name = "NameField";
        name.OnValueChanged.AddListener(v => Log.Info($"Gallery: name field = {v}"));
        // This row gets no change listener, so unlike the e-mail field its text is not logged.
        UiKit.InputRow(t, "Password", password: true, new Vector2(0, -10), 840).SetTextWithoutNotify("hunter2");
        var remember = UiKit.Toggle(t, "Remember me", on: true, new Vector2(-120, -130), 600);
        remember.OnValueChanged.AddListener(v => Log.Info($"Gallery: remember = {v}"));
        var volume = UiKit.Label(t, "Volume 7", UiKit.BodySize, UiKit.TextColor, bold: true, TextAnchor.MiddleLeft, new Vector2(240, 60), new Vector2(-300, -235));
        // The slider has its value before the listener below is added, so the label's starting
        // text must be kept equal to the 7 given here.
        var slider = UiKit.Slider(t, new Vector2(140, -235), 560, 0, 10, 7);
        slider.WholeNumbers = true;
        slider.OnValueChanged.AddListener(v => volume.Value = $"Volume {v:0}");
        // Depends on closable: true above and on the child's exact name; if the lookup finds
        // nothing, this line throws.
        var close = panel.FindChild("CloseButton")!.GetComponent<Button>()!;
        close.OnClick.AddListener(() => Log.Info("Gallery: form closed"));
    }

    private static void List(Transform root)
    {
        var panel = UiKit.Panel(root, ListSize, "Friends", closable: false, ListCentre, "ListPanel");
        // Below the title strip, 12 units in from the face on every side.
        var viewSize = new Vector2(ListSize.X - 40, ListSize.Y - 108 - 8 - 24);
        // The view is 460 by 260, so its centre is 200 - 108 - 12 - 130 = -50 and it runs from y
        // 80 down to -180.
        var view = UiKit.Node(panel.Transform, "Viewport", new Vector2(0, ListSize.Y / 2 - 108 - 12 - viewSize.Y / 2), viewSize);
        var viewBack = view.AddComponent<Image>();
        viewBack.Color = UiKit.CreamDark.WithAlpha(0.5f);
        viewBack.CornerRadius = 16;
        var content = UiKit.Node(view.Transform, "Content", Vector2.Zero, new Vector2(viewSize.X, 100), new Vector2(0.5f, 1));
        // Anchor and pivot both sit at the top middle, so the content grows downwards and the
        // first row stays at the top of the view.
        content.Rect!.Pivot = new Vector2(0.5f, 1);
        var layout = content.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 12;
        layout.Padding = new Padding(0, 0, 12, 12);
        // The starting height of 100 gives way to the rows' own: ten of 90, nine gaps of 12 and 24
        // of padding make 1032, well over the view's 260, so there is something to scroll.
        layout.FitContentHeight = true;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        string[] names = ["Ольга", "Marek", "Ines", "Тимур", "Aiko", "Joaquín", "Leila", "Sven", "Grace", "Dmitri"];
        GameArt.TryGet("Coin", out var coin);
        // 436 units, which leaves 12 on either side of the centred row.
        var rowWidth = viewSize.X - 24;
        for (var i = 0; i < names.Length; i++)
        {
            var row = UiKit.Node(content.Transform, "Row", Vector2.Zero, new Vector2(rowWidth, 90));
            UiKit.Fill(row.Transform, "Back", Vector2.Zero, new Vector2(rowWidth, 90), i % 2 == 0 ? UiKit.Cream : UiKit.Hay.WithAlpha(0.45f), 22).RaycastTarget = false;
            // The centre is the row's left edge plus a 30-unit inset plus half the label's 260:
            // -218 + 30 + 130 = -58.
            UiKit.Label(row.Transform, names[i], 38, UiKit.TextColor, bold: false, TextAnchor.MiddleLeft, new Vector2(260, 80), new Vector2(-rowWidth / 2 + 30 + 130, 0));
            var icon = UiKit.Node(row.Transform, "Coin", new Vector2(rowWidth / 2 - 130, 0), new Vector2(56, 56)).AddComponent<Image>();
            icon.Sprite = coin;
            icon.PreserveAspect = true;
            icon.RaycastTarget = false;
            // Placed the same way from the right: 218 - 24 - 35 = 159, so the number ends 24 units
            // inside the row's edge.
            UiKit.Label(row.Transform, $"{(i + 1) * 3}", 38, UiKit.TextColor, bold: true, TextAnchor.MiddleRight, new Vector2(70, 80), new Vector2(rowWidth / 2 - 24 - 35, 0));
        }
        var scroll = view.AddComponent<ScrollRect>();
        // Names the object that scrolling moves; the view itself stays in place.
        scroll.Content = content.Rect;
    }
}
