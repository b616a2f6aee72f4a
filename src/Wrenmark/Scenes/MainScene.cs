using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Hosting;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.UI;
using Wrenmark.Engine.World;

namespace Wrenmark.Scenes;

/// <summary>
/// The game's main scene (scene 0), built by code: the single-instance components on their objects,
/// the main canvas with the avatar, and the pop-up canvas with the shared dark background, the window
/// holder and the toast.
/// </summary>
public static partial class MainScene
{
    public const int Index = 0;

    /// <summary>Registers the main scene and the administration scene its menu leads to.</summary>
    public static void Register(Runtime runtime, GameOptions options, IPushNotifications? push = null)
    {
        runtime.Scenes.Register(Index, () => Build(options, push));
        AdminScene.Register(runtime, options, signInHere: false);
    }

    public static void Build(GameOptions options, IPushNotifications? push = null)
    {
        var server = new GameObject("ServerManager").AddComponent<ServerManager>();
        server.SERVER_URL = WithSlash(options.ServerUrl);
        server.SERVER_URL_AVATAR = WithSlash(options.AvatarUrl ?? options.ServerUrl);
        server.ACCOUNT_SERVER_URL = options.AccountUrl ?? "";
        server.BONUS_RESET_EMAIL = options.BonusResetEmail ?? "";

        new GameObject("Portico_Manager").AddComponent<Portico_Manager>();
        Portico_LocalSettings.Configure(options);

        var gameObject = new GameObject("GameManager");
        var game = gameObject.AddComponent<GameManager>();
        game.DeviceIdOverride = options.DeviceId;
        gameObject.AddComponent<GameController>();
        BuildAds(options, gameObject);

        var camera = BuildCamera();
        var (uiCanvas, layout) = BuildUiCanvas(server, game);
        layout.Camera = camera;
        var popUps = new GameObject("PopUpManager").AddComponent<PopUpManager>();
        BuildPopUpCanvas(popUps);
        popUps.CloudPlacement!.TopClearance = layout.ToastClearance;
        foreach (var (type, template) in WindowTemplates.All(options)) popUps.Register(type, template);
        BuildAvatarParts(server, gameObject.GetComponent<GameController>()!, popUps);
        TopPanelScene.Build(options, game, uiCanvas, layout);
        FarmScene.Build(game, uiCanvas, layout);
        RewardsScene.Build(game, uiCanvas, layout);
        BuildChat(uiCanvas, layout);
        BuildSupport(options, push);
        ReportScene.Build();
        GameSounds.StartMusic();
    }

    /// <summary>The view of the field and its meadow; the layout zooms it so the field fills the room it is given.</summary>
    private static Camera BuildCamera()
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.OrthographicSize = GameCanvas.Reference.Y / 2;
        camera.BackgroundColor = Palette.GrassDark;
        return camera;
    }

    private static string WithSlash(string? url) =>
        string.IsNullOrEmpty(url) ? "" : url.EndsWith('/') ? url : url + "/";

    /// <summary>The main canvas reaches every edge of the window; its layout places the parts for the window's shape.</summary>
    private static (Transform Canvas, MainScreenLayout Layout) BuildUiCanvas(ServerManager server, GameManager game)
    {
        var canvas = new GameObject("UICanvas", rect: true);
        var main = GameCanvas.Add(canvas, order: 0, fillsWindow: true);
        var layout = canvas.AddComponent<MainScreenLayout>();
        layout.Canvas = main;

        // The avatar in its round rim, at the left of the top strip. The rim is a wooden disc behind the
        // picture, so it shows as a ring around it when a player has a picture of their own.
        var av = Rect("Av", canvas.Transform, new Vector2(150, 150), anchor: new Vector2(0, 1), position: new Vector2(105, -100));
        var rim = Rect("Obodok", av.Transform, new Vector2(150, 150));
        var rimImage = rim.AddComponent<Image>();
        rimImage.Color = UiKit.Wood;
        rimImage.CornerRadius = 75;
        rimImage.RaycastTarget = false;
        rim.SetActive(false);
        var avatar = Rect("Image", av.Transform, new Vector2(128, 128));
        var picture = avatar.AddComponent<Image>();
        picture.Sprite = GameArt.Avatar;
        picture.CornerRadius = 64;

        server.AvatarSM = avatar;
        server.Obodok = rim;
        server.DefaultAvatar = GameArt.Avatar;
        game.AvatarTextureTest = avatar;
        return (canvas.Transform, layout);
    }

    /// <summary>The canvas units a window of the game must hold for its pop-up windows.</summary>
    public static readonly Vector2 PopUpArea = new(1080, 1500);

    /// <summary>Window pixels per canvas unit for the pop-up windows at most.</summary>
    public const float PopUpMaxScale = 0.72f;

    private static void BuildPopUpCanvas(PopUpManager manager)
    {
        var canvas = new GameObject("PopUpCanvas", rect: true);
        var popUpCanvas = GameCanvas.Add(canvas, order: 10);
        // The whole window, at one scale in every shape: the width of the portrait reference and the height of
        // the tallest window with its margins, capped so a large screen does not blow the windows up. A tall
        // window keeps today's portrait scale; a wide one gets windows as large as its height allows.
        popUpCanvas.FillsWindow = true;
        popUpCanvas.FitArea = PopUpArea;
        popUpCanvas.MaxScale = PopUpMaxScale;
        popUpCanvas.ReachesWindowEdges = true;

        var holder = Stretch("PopUpsHolder", canvas.Transform);

        // The canvas is the whole window, so the veil stretched over it reaches every edge of any shape. It lies
        // among the windows, under the topmost one, so a window opened over another dims the one below.
        var dark = Stretch("DarkBG", holder.Transform);
        var darkImage = dark.AddComponent<Image>();
        darkImage.Color = new Color(0.1f, 0.06f, 0.04f, 0.6f);
        var darkButton = dark.AddComponent<Button>();
        // The veil keeps one colour whatever the button's state.
        darkButton.Colors = new ColorBlock(Color.White, Color.White, Color.White, Color.White);
        var darkBg = dark.AddComponent<DarkBG>();
        darkButton.OnClick.AddListener(darkBg.OnDarkBGClick);
        dark.SetActive(false);

        // The toast hangs above the top edge; its local y slides it in (100) and out (300).
        var cloudAnchor = Rect("CloudAnchor", canvas.Transform, new Vector2(960, 1), anchor: new Vector2(0.5f, 1), position: new Vector2(0, -210));
        var cloud = Rect("CloudMessage", cloudAnchor.Transform, ToastPlacement.FullSize);
        var cloudImage = cloud.AddComponent<Image>();
        cloudImage.Color = Palette.Cream;
        cloudImage.CornerRadius = 32;
        var cloudText = Rect("Text", cloud.Transform, new Vector2(900, 130)).AddComponent<Text>();
        cloudText.FontSize = 44;
        cloudText.Alignment = TextAnchor.MiddleCenter;
        cloudText.Color = Palette.Text;
        cloudText.RaycastTarget = false;
        cloud.Transform.LocalPosition = new Vector3(0, PopUpManager.CloudHiddenY, 0);
        cloud.SetActive(false);

        var placement = cloudAnchor.AddComponent<ToastPlacement>();
        (placement.Manager, placement.Canvas, placement.Cloud, placement.CloudText) = (manager, popUpCanvas, cloud.Rect, cloudText);
        manager.CloudPlacement = placement;
        manager.PopUpsHolder = holder.Transform;
        manager.DarkBackground = darkImage;
        manager.CloudMessage = cloud;
        manager.CloudText = cloudText;
    }

    internal static GameObject Rect(string name, Transform parent, Vector2 size, Vector2? anchor = null, Vector2? position = null)
    {
        var go = new GameObject(name, parent, rect: true);
        var rt = go.Rect!;
        rt.Size = size;
        if (anchor is { } a) rt.Anchor = a;
        if (position is { } p) rt.AnchoredPosition = p;
        return go;
    }

    internal static GameObject Stretch(string name, Transform parent)
    {
        var go = new GameObject(name, parent, rect: true);
        go.Rect!.Stretch = true;
        go.Rect!.Size = Vector2.Zero;
        return go;
    }
}
