/*
 * Fills one canvas with hand-placed samples of the style kit, so that looks and reactions can be
 * checked without opening the game's windows. Build makes the canvas and background, then calls
 * four section methods that place their widgets under the canvas root, and finally gives the
 * immediate-mode window an object of its own. The sections share no state and can be changed
 * separately, apart from the room they take. Names, amounts and texts are fixed samples, and the
 * handlers only update a label or write to the log.
 */
using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Platform;
using Wrenmark.Engine.UI;
using Wrenmark.Scene.Art;

namespace Wrenmark.Scene;

/// <summary>
/// The test scene (--scene gallery): every widget and the style kit on one screen, plus the
/// immediate-mode window, for eyes and screenshots. Presses and typing are logged with a "Gallery:" prefix.
/// </summary>
public static class GalleryScene
{
    public static void Build()
    {
        var canvas = new GameObject("GalleryCanvas", rect: true).AddComponent<Canvas>();
        var root = canvas.Transform;

        var background = UiKit.Node(root, "Background", Vector2.Zero, Canvas.ReferenceResolution).AddComponent<Image>();
        // The plain colour stands in when the theme picture is not found, so the scene still has a
        // background.
        if (GameArt.TryGet("ThemeMeadow", out var meadow)) background.Sprite = meadow;
        else background.Color = UiKit.MeadowLight;
        background.RaycastTarget = false;

        // Positions are set by hand and measured from centres. Vertically the strip takes 780 to
        // 960, Buttons 230 to 750, the form -360 to 200 and the list -930 to -390, which leaves
        // gaps of 30; making one section taller means moving its neighbours.
        TopStrip(root);
        Buttons(root);
        Form(root);
        List(root);
        new GameObject("GalleryGui").AddComponent<GalleryDebugWindow>();
    }

    private static void TopStrip(Transform root)
    {
        var strip = UiKit.Fill(root, "TopStrip", new Vector2(0, 870), new Vector2(1080, 180), UiKit.WoodDark.WithAlpha(0.35f));
        strip.RaycastTarget = false;
        // Unlike in Build, the results of these lookups are not checked, so there is no substitute
        // picture or colour here.
        GameArt.TryGet("Avatar", out var avatar);
        var avatarButton = UiKit.RoundButton(root, avatar, new Vector2(-440, 870), 140, UiKit.Hay);
        avatarButton.GameObject.Name = "Avatar";
        GameArt.TryGet("Egg", out var egg);
        GameArt.TryGet("Coin", out var coin);
        UiKit.NumberChip(root, egg, "1 250", new Vector2(-150, 870), 300).GameObject.Name = "Eggs";
        UiKit.NumberChip(root, coin, "37", new Vector2(180, 870), 260).GameObject.Name = "Coins";
        GameArt.TryGet("IconMenu", out var menu);
        UiKit.RoundButton(root, menu, new Vector2(440, 870), 130).GameObject.Name = "Menu";
    }

    private static void Buttons(Transform root)
    {
        var panel = UiKit.Panel(root, new Vector2(1000, 520), "Buttons", closable: false, new Vector2(0, 490), "ButtonsPanel");
        var t = panel.Transform;

        // Captured by the click handler, so the count lasts as long as the button and starts from
        // zero with each Build.
        var pressed = 0;
        var counter = UiKit.Label(t, "Not pressed yet", UiKit.BodySize, UiKit.TextColor, bold: false, TextAnchor.MiddleLeft,
            new Vector2(420, 60), new Vector2(220, 95));
        counter.GameObject.Name = "PressCount";
        var press = UiKit.PrimaryButton(t, "Press me", new Vector2(-230, 95), new Vector2(420, 120));
        press.GameObject.Name = "PressMe";
        press.OnClick.AddListener(() =>
        {
            pressed++;
            counter.Value = $"Pressed {pressed}×";
            Log.Info($"Gallery: Press me clicked ({pressed})");
        });

        UiKit.ConfirmButton(t, "Confirm", new Vector2(-310, -45), new Vector2(290, 110));
        UiKit.DangerButton(t, "Delete", new Vector2(0, -45), new Vector2(290, 110));
        var disabled = UiKit.PrimaryButton(t, "Disabled", new Vector2(310, -45), new Vector2(290, 110));
        // Goes through the same helper as the eggs of the ad window, so the kit's greyed look can
        // be judged here.
        UiKit.SetInteractable(disabled, false);

        string[] icons = ["IconGift", "IconVideo", "IconChat", "IconBuild", "IconSettings"];
        for (var i = 0; i < icons.Length; i++)
        {
            GameArt.TryGet(icons[i], out var icon);
            // Five buttons at steps of 180 run from x = -360 to 360, centred on the panel; at a
            // size of 120 they stand 60 apart. A sixth icon would need a new start or step.
            var b = UiKit.RoundButton(t, icon, new Vector2(-360 + i * 180, -180), 120);
            b.GameObject.Name = icons[i];
        }
    }

    private static void Form(Transform root)
    {
        var panel = UiKit.Panel(root, new Vector2(1000, 560), "Sign in", closable: true, new Vector2(0, -80), "FormPanel");
        var t = panel.Transform;
        var name = UiKit.InputRow(t, "E-mail", password: false, new Vector2(0, 110), 840);
        name.GameObject.Name = "NameField";
        name.OnValueChanged.AddListener(v => Log.Info($"Gallery: name field = {v}"));
        // Set without notifying, so the sample text raises no change event. Unlike the e-mail row,
        // this one has no listener that logs what is typed.
        UiKit.InputRow(t, "Password", password: true, new Vector2(0, -10), 840).SetTextWithoutNotify("hunter2");
        var remember = UiKit.Toggle(t, "Remember me", on: true, new Vector2(-120, -125), 600);
        remember.OnValueChanged.AddListener(v => Log.Info($"Gallery: remember = {v}"));
        // Repeats the slider's starting value of 7 by hand, because the listener below rewrites
        // the text only on a change.
        var volume = UiKit.Label(t, "Volume 7", UiKit.BodySize, UiKit.TextColor, bold: true, TextAnchor.MiddleLeft, new Vector2(240, 60), new Vector2(-300, -212));
        var slider = UiKit.Slider(t, new Vector2(120, -212), 560, 0, 10, 7);
        slider.WholeNumbers = true;
        slider.OnValueChanged.AddListener(v => volume.Value = $"Volume {v:0}");
        // The panel creates this child because closable is true. It is found by name, so a rename
        // in the kit would end in a null reference here.
        var close = panel.FindChild("CloseButton")!.GetComponent<Button>()!;
        close.OnClick.AddListener(() => Log.Info("Gallery: form closed"));
    }

    /// <summary>
    /// Builds a scrolling list in three levels: a fixed viewport, a content node that the
    /// ScrollRect moves, and rows that the layout group stacks inside it.
    /// </summary>
    private static void List(Transform root)
    {
        var panel = UiKit.Panel(root, new Vector2(520, 540), "Friends", closable: false, new Vector2(-265, -660), "ListPanel");
        var view = UiKit.Node(panel.Transform, "Viewport", new Vector2(0, -45), new Vector2(470, 410));
        view.AddComponent<Image>().Color = UiKit.CreamDark.WithAlpha(0.5f);
        var content = UiKit.Node(view.Transform, "Content", Vector2.Zero, new Vector2(450, 100), new Vector2(0.5f, 1));
        // With the pivot on the top edge, added height extends downwards and the first row stays
        // at the top.
        content.Rect!.Pivot = new Vector2(0.5f, 1);
        var layout = content.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 12;
        layout.Padding = new Padding(0, 0, 10, 10);
        // Replaces the starting height of 100. Ten rows of 90 with nine gaps of 12 make 1008
        // before padding, against a viewport of 410, so there is plenty to scroll.
        layout.FitContentHeight = true;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        // Latin, accented and Cyrillic letters are mixed, so a font that lacks some of them shows
        // it here.
        string[] names = ["Ольга", "Marek", "Ines", "Тимур", "Aiko", "Joaquín", "Leila", "Sven", "Grace", "Dmitri"];
        GameArt.TryGet("Coin", out var coin);
        for (var i = 0; i < names.Length; i++)
        {
            // The zero position is only a start, as the layout group places the rows.
            var row = UiKit.Node(content.Transform, "Row", Vector2.Zero, new Vector2(440, 90));
            // Rows 0, 2, 4 and so on are cream, the others a pale hay. The back ignores raycasts,
            // so it does not catch pointer hits meant for what lies behind it.
            UiKit.Fill(row.Transform, "Back", Vector2.Zero, new Vector2(440, 90), i % 2 == 0 ? UiKit.Cream : UiKit.Hay.WithAlpha(0.45f), 22).RaycastTarget = false;
            UiKit.Label(row.Transform, names[i], 38, UiKit.TextColor, bold: false, TextAnchor.MiddleLeft, new Vector2(280, 80), new Vector2(-60, 0));
            var icon = UiKit.Node(row.Transform, "Coin", new Vector2(120, 0), new Vector2(56, 56)).AddComponent<Image>();
            icon.Sprite = coin;
            icon.RaycastTarget = false;
            // Amounts rise by 3 per row, from 3 to 30, so one-digit and two-digit numbers both
            // show the right alignment.
            UiKit.Label(row.Transform, $"{(i + 1) * 3}", 38, UiKit.TextColor, bold: true, TextAnchor.MiddleRight, new Vector2(60, 80), new Vector2(180, 0));
        }
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content.Rect;
    }
}
