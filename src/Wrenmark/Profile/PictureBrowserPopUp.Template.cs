/*
 * Builds the picture browser window and the tile it repeats for each file or folder. The window's
 * builder stacks the places row, the path row, the scrolling grid, the key hint and the cancel
 * button. It hands the parts that change later to the fields of PictureBrowserPopUp and wires the
 * buttons to its methods. The grid starts empty: OpenFolder fills it through AddTile, which makes
 * its tiles from the second template. Tile size, spacing, padding and column count come from
 * shared constants, because the window's scrolling code computes row positions from the same
 * values.
 */
using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.UI;

namespace Wrenmark.Profile;

public sealed partial class PictureBrowserPopUp
{
    public static readonly Template Template = new("PictureBrowserPopUp", root =>
    {
        var (window, body) = WindowFrame.Stacked<PictureBrowserPopUp>(root, PopUpType.PictureBrowser, 1000, "Browser.Title", gap: 24);
        // TileTemplate is a static field set after this one, so the builder must not run before
        // both are set. AddTile makes no tiles while EntryTemplate is null.
        window.EntryTemplate = TileTemplate;

        var places = WindowParts.Row(body, "Places", 10);
        foreach (var (name, term, onClick) in new (string, string, Action)[]
                 {
                     ("HomeButton", "Browser.Home", window.OnHomeClick),
                     ("PicturesButton", "Browser.Pictures", window.OnPicturesClick),
                     ("DataButton", "Browser.Data", window.OnDataClick),
                 })
            WindowParts.Named(UiKit.SolidButton(places, name, "", UiKit.Wood, Vector2.Zero, new Vector2(300, 100)), name, term).OnClick.AddListener(onClick);

        var where = WindowParts.Row(body, "Where", 40);
        WindowParts.Named(UiKit.SolidButton(where, "UpButton", "", Palette.WoodDark, Vector2.Zero, new Vector2(220, 90)), "UpButton", "Browser.Up")
            .OnClick.AddListener(window.OnUpClick);
        var folder = UiKit.Label(where, "", UiKit.BodySize - 6, Palette.Text, bold: true, TextAnchor.MiddleLeft, new Vector2(620, 90));
        folder.GameObject.Name = "FolderText";
        window.FolderText = folder;

        // The list takes the height the window has room for; its well, and the note of an empty folder, follow it.
        var viewSize = new Vector2(PictureTile.Size.X * Columns + PictureTile.Spacing * (Columns - 1) + 20, 1000);
        // With four columns the view is 4 * 200 + 3 * 18 + 20 = 874 wide. The well is 24 larger
        // each way, and the stretched list inside takes the same 24 off again.
        var well = UiKit.Fill(body, "ListBack", Vector2.Zero, viewSize + new Vector2(24, 24), Palette.CreamDark.WithAlpha(0.5f), 28);
        well.RaycastTarget = false;
        WindowParts.TakesRoom(well.GameObject, 460, viewSize.Y + 24);
        var view = UiKit.Node(well.Transform, "List", Vector2.Zero, new Vector2(-24, -24));
        view.Rect!.Stretch = true;
        // An invisible image gives the list a surface for the pointer between the tiles, since the
        // well behind it takes none.
        view.AddComponent<Image>().Color = Engine.Media.Color.Clear;
        var scroll = view.AddComponent<ScrollRect>();
        var holder = UiKit.Node(view.Transform, "Entries", Vector2.Zero, viewSize, new Vector2(0.5f, 1));
        // The pivot at the top edge makes the holder grow downwards as FitContentHeight adapts it
        // to the number of rows.
        holder.Rect!.Pivot = new Vector2(0.5f, 1);
        var grid = holder.AddComponent<GridLayoutGroup>();
        grid.CellSize = PictureTile.Size;
        grid.Spacing = new Vector2(PictureTile.Spacing, PictureTile.Spacing);
        grid.ConstraintCount = Columns;
        grid.ChildAlignment = TextAnchor.UpperCenter;
        grid.Padding = new Padding(0, 0, PictureTile.Padding, PictureTile.Padding);
        grid.FitContentHeight = true;
        scroll.Content = holder.Rect;
        scroll.Movement = ScrollRect.MovementType.Clamped;
        window.Scroll = scroll;
        window.Holder = holder.Transform;

        var empty = WindowParts.Message(well.Transform, "Browser.Empty", Vector2.Zero, new Vector2(760, 160));
        empty.GameObject.Name = "Empty";
        window.Empty = empty.GameObject;

        WindowParts.Hint(body, "Browser.Keys");
        WindowParts.Named(UiKit.SolidButton(body, "CancelButton", "", UiKit.Danger, Vector2.Zero, new Vector2(480, 110)), "CancelButton", "Browser.Cancel")
            .OnClick.AddListener(window.Hide);
    }, rect: true);

    private static readonly Template TileTemplate = new("PictureTile", root =>
    {
        root.Rect!.Size = PictureTile.Size;
        var tile = root.AddComponent<PictureTile>();
        var frame = root.AddComponent<Image>();
        frame.Color = Palette.CreamDark;
        frame.CornerRadius = 24;
        tile.Frame = frame;
        // The parts drawn over the frame ignore the pointer, so a press anywhere on the tile
        // reaches the frame that serves as its button.
        UiKit.Fill(root.Transform, "Face", new Vector2(0, 26), new Vector2(176, 176), Palette.Cream, 18).RaycastTarget = false;

        var picture = UiKit.Node(root.Transform, "Picture", new Vector2(0, 26), new Vector2(ThumbnailSize, ThumbnailSize)).AddComponent<Image>();
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        // Faint until its thumbnail arrives.
        picture.Color = Palette.CreamDark;
        tile.Picture = picture;

        var folder = UiKit.Node(root.Transform, "Folder", new Vector2(0, 26), new Vector2(130, 110));
        // Later parts cover earlier ones: the tab rises 15 above the back, and the back shows 20
        // above the front.
        UiKit.Fill(folder.Transform, "Tab", new Vector2(-32, 42), new Vector2(60, 30), Palette.HayDark, 10).RaycastTarget = false;
        UiKit.Fill(folder.Transform, "Back", new Vector2(0, -4), new Vector2(130, 92), Palette.HayDark, 14).RaycastTarget = false;
        UiKit.Fill(folder.Transform, "Front", new Vector2(0, -14), new Vector2(130, 72), Palette.Hay, 14).RaycastTarget = false;
        tile.FolderIcon = folder;

        // PictureTile measures names against this label's width of 190 and cuts them itself, so
        // wrapping stays off.
        var name = UiKit.Label(root.Transform, "", 30, Palette.Text, bold: true, TextAnchor.MiddleCenter, new Vector2(190, 44), new Vector2(0, -94));
        name.Wrap = false;
        name.GameObject.Name = "Name";
        tile.Label = name;

        tile.Button = UiKit.Pressable(root, frame);
    }, rect: true);
}
