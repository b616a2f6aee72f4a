using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Hosting;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.UI;
using Wrenmark.Engine.World;
using Wrenmark.Art;

namespace Wrenmark.Scenes;

/// <summary>
/// The farm in the main scene: the 4 × 6 field of cells in the world, the build mode's controls and
/// menu, and the converter control.
/// </summary>
public static partial class FarmScene
{
    public const int Columns = 4;
    public const int Rows = 6;

    /// <summary>Distance between cell centres, in reference units (the world is drawn one unit a reference unit).</summary>
    public const float Pitch = 225;

    /// <summary>The cell pictures are 220 units; a little smaller leaves a path of grass between them.</summary>
    public const float CellScale = 0.93f;

    /// <summary>Where the middle of the field sits in the world; the camera brings it to the room the interface leaves.</summary>
    public static readonly Vector2 FieldCentre = new(0, -62);

    // Sorting orders of the world, low to high; below 0 is left for the background.
    internal const int BoardOrder = 2;
    internal const int FrameOrder = 3;
    internal const int GroundOrder = 10;

    /// <summary>Adds the farm to the main scene, its controls on the main canvas, and hands both to the layout.</summary>
    public static void Build(GameManager game, Transform uiCanvas, MainScreenLayout layout)
    {
        game.Field = BuildField();
        layout.Field = game.Field;
        BuildControls(uiCanvas, layout);
    }

    /// <summary>The centre of the cell at a grid position, in world units; row 0 is the top row.</summary>
    public static Vector2 CellCentre(int x, int y) =>
        FieldCentre + new Vector2((x - (Columns - 1) / 2f) * Pitch, ((Rows - 1) / 2f - y) * Pitch);

    private static Field BuildField()
    {
        var root = new GameObject("Field");
        var holder = new GameObject("Cells", root.Transform);
        BuildBoard(root.Transform);
        for (var y = 0; y < Rows; y++)
        for (var x = 0; x < Columns; x++)
            BuildCell(holder.Transform, x, y);
        var field = root.AddComponent<Field>();
        field.CellHolder = holder.Transform;
        field.Frame = new RectF(FieldCentre.X - FrameHalfWidth, FieldCentre.Y - FrameHalfHeight, 2 * FrameHalfWidth, 2 * FrameHalfHeight);
        root.AddComponent<FieldTheme>().Board = root.Transform.Find("Board")?.GameObject.GetComponent<SpriteRenderer>();
        root.AddComponent<FirstStepsHint>().Field = field;
        return field;
    }

    private static void BuildCell(Transform parent, int x, int y)
    {
        var go = new GameObject($"Cell_{x}_{y}", parent);
        go.Transform.LocalPosition = new Vector3(CellCentre(x, y), 0);
        go.Transform.LocalScale = new Vector3(CellScale, CellScale, 1);
        Sprite(go, GameArt.CellGround, GroundOrder);
        go.AddComponent<BoxCollider2D>().Size = new Vector2(CellArtSize, CellArtSize);
        var cell = go.AddComponent<Cell>();
        cell.Position = new GridPosition(x, y);

        cell.Lock = Layer(go.Transform, "Lock", GameArt.CellLocked, GroundOrder + 1).GameObject;
        cell.Padlock = Layer(cell.Lock.Transform, "Padlock", GameArt.Padlock, GroundOrder + 2);
        cell.Price = PriceTag(cell.Lock.Transform);
        cell.MarkUnlockableNext(false);
        cell.Background = Layer(go.Transform, "Background", GameArt.BackgroundSquare, GroundOrder + 2);
        cell.Hay = Layer(go.Transform, "Hay", GameArt.Hay, GroundOrder + 3).GameObject;
        var chicken = Layer(go.Transform, "Chicken", GameArt.Hen, GroundOrder + 4);
        cell.Chicken = chicken.GameObject;
        cell.Jacket = Layer(chicken.Transform, "Jacket", GameArt.HenJacket, GroundOrder + 5);
        var lid = Layer(chicken.Transform, "Eyelid", GameArt.HenEyelid, GroundOrder + 5);
        lid.Transform.LocalPosition = new Vector3(CellArt.HenEye.X - CellArt.LayerSize / 2, CellArt.LayerSize / 2 - CellArt.HenEye.Y, 0);
        lid.GameObject.SetActive(false);
        var idle = chicken.GameObject.AddComponent<HenIdle>();
        idle.Eyelid = lid.GameObject;
        // Neighbours differ in period and phase, so the field never breathes in step.
        idle.Period = 5.2f + 0.45f * ((x * 7 + y * 3) % 5);
        idle.Phase = (x * 0.37f + y * 0.61f) % 1f;
        cell.Dust = Layer(go.Transform, "Dust", GameArt.Glow, GroundOrder + 3);
        cell.Dust.Transform.LocalPosition = new Vector3(0, -62, 0);
        cell.Dust.GameObject.SetActive(false);
        cell.Opening = Layer(go.Transform, "Opening", GameArt.Padlock, GroundOrder + 7);
        cell.Opening.GameObject.SetActive(false);
        var highlight = Layer(go.Transform, "HightLight", GameArt.Highlight, GroundOrder + 6);
        highlight.Color = Color.Yellow;
        cell.HightLight = highlight.GameObject;

        // The counter floats above the hen's back, clear of the cell's edge so a thumb finds it.
        var counter = Layer(go.Transform, "Collectable", GameArt.EggCounter, GroundOrder + 7);
        counter.Transform.LocalPosition = new Vector3(44, 66, 0);
        counter.GameObject.AddComponent<BoxCollider2D>().Size = new Vector2(120, 90);
        var collectable = counter.GameObject.AddComponent<Collectable>();
        var text = new GameObject("EggsCounter", counter.Transform).AddComponent<TextMesh>();
        text.Transform.LocalPosition = new Vector3(0, 9, 0);
        text.FontSize = 42;
        text.CharacterSize = 10;
        text.Bold = true;
        text.Color = Palette.Text;
        text.SortingOrder = GroundOrder + 8;
        collectable.EggsCounter = text;
        var fit = counter.GameObject.AddComponent<FarmCounterFit>();
        fit.Text = text;
        fit.FullSize = text.FontSize;
        cell.Collectable = collectable;

        // Until the first field reply every cell shows as locked and empty.
        cell.Lock.SetActive(true);
        cell.Background.GameObject.SetActive(false);
        cell.Hay.SetActive(false);
        cell.Chicken.SetActive(false);
        cell.HightLight.SetActive(false);
        counter.GameObject.SetActive(false);
    }

    private const float CellArtSize = 220;

    /// <summary>Half the wood frame's outer height and width: the rows (columns), half a cell, the board's margin and the frame's own.</summary>
    private const float FrameHalfHeight = (Rows - 1) / 2f * Pitch + CellArtSize * CellScale / 2 + 22 + 12;
    private const float FrameHalfWidth = (Columns - 1) / 2f * Pitch + CellArtSize * CellScale / 2 + 22 + 12;

    /// <summary>A coin and the cell's price under the padlock.</summary>
    private static GameObject PriceTag(Transform parent)
    {
        var tag = new GameObject("Price", parent);
        tag.Transform.LocalPosition = new Vector3(0, -58, 0);
        var coin = Layer(tag.Transform, "Coin", GameArt.Coin, GroundOrder + 2);
        coin.Transform.LocalPosition = new Vector3(-68, 0, 0);
        coin.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1);
        var text = new GameObject("Value", tag.Transform).AddComponent<TextMesh>();
        text.Transform.LocalPosition = new Vector3(18, 0, 0);
        NumberLabel.On(text, UnlockCellPopUp.CellPrice);
        // Large enough to read where a wide window fits the field to its height.
        text.FontSize = 40;
        text.CharacterSize = 10;
        text.Bold = true;
        text.Color = Color.White;
        text.SortingOrder = GroundOrder + 2;
        tag.SetActive(false);
        return tag;
    }

    /// <summary>A darker meadow under the cells inside a wooden border, so the field reads as one plot.</summary>
    private static void BuildBoard(Transform parent)
    {
        var half = new Vector2((Columns - 1) / 2f * Pitch + CellArtSize * CellScale / 2 + 22, (Rows - 1) / 2f * Pitch + CellArtSize * CellScale / 2 + 22);
        var board = new GameObject("Board", parent);
        board.Transform.LocalPosition = new Vector3(FieldCentre, 0);
        var plot = board.AddComponent<SpriteRenderer>();
        plot.Sprite = Solid;
        plot.Color = Palette.GrassDeep;
        plot.SortingOrder = BoardOrder;
        board.Transform.LocalScale = new Vector3(half.X * 2 - 20, half.Y * 2 - 20, 1);
        BuildFrame(parent, FieldCentre, half * 2 + new Vector2(24, 24));
    }

    /// <summary>The wood frame tile cut in nine: corners kept, edges stretched, the hollow middle left out.</summary>
    private static void BuildFrame(Transform parent, Vector2 centre, Vector2 size)
    {
        var tile = GameArt.WoodFrame;
        var px = tile.PixelsPerUnit;
        const float border = 32;
        var frame = new GameObject("Frame", parent);
        frame.Transform.LocalPosition = new Vector3(centre, 0);
        var inner = size - new Vector2(2 * border, 2 * border);
        var tileInner = tile.Rect.Width / px - 2 * border;
        float[] xs = [-(inner.X + border) / 2, 0, (inner.X + border) / 2];
        float[] ys = [(inner.Y + border) / 2, 0, -(inner.Y + border) / 2];
        for (var row = 0; row < 3; row++)
        for (var col = 0; col < 3; col++)
        {
            if (row == 1 && col == 1) continue;
            // Texture rows run top down: row 0 of the frame is the tile's top band.
            var source = new RectF(tile.Rect.X + (col == 0 ? 0 : col == 1 ? border : border + tileInner) * px,
                tile.Rect.Y + (row == 0 ? 0 : row == 1 ? border : border + tileInner) * px,
                (col == 1 ? tileInner : border) * px, (row == 1 ? tileInner : border) * px);
            var piece = new GameObject($"Frame_{row}_{col}", frame.Transform);
            piece.Transform.LocalPosition = new Vector3(xs[col], ys[row], 0);
            piece.Transform.LocalScale = new Vector3(col == 1 ? inner.X / tileInner : 1, row == 1 ? inner.Y / tileInner : 1, 1);
            var renderer = piece.AddComponent<SpriteRenderer>();
            renderer.Sprite = Engine.Media.Sprite.Create(tile.Texture, source, new Vector2(0.5f, 0.5f), px);
            renderer.SortingOrder = FrameOrder;
        }
    }

    /// <summary>One white unit, scaled and tinted for plain areas of the world; one per runtime, which owns its texture.</summary>
    private sealed class SolidSprite
    {
        public Sprite? Sprite;
    }

    private static Sprite Solid
    {
        get
        {
            var holder = Runtime.Current.Item<SolidSprite>();
            if (holder.Sprite is { Texture.IsAlive: true } s) return s;
            var texture = new Texture2D(1, 1);
            texture.SetPixel(0, 0, Color.White);
            texture.Apply();
            return holder.Sprite = Engine.Media.Sprite.Create(texture, new RectF(0, 0, 1, 1), new Vector2(0.5f, 0.5f), 1);
        }
    }

    private static SpriteRenderer Sprite(GameObject go, Sprite sprite, int order)
    {
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = order;
        return renderer;
    }

    private static SpriteRenderer Layer(Transform parent, string name, Sprite sprite, int order) =>
        Sprite(new GameObject(name, parent), sprite, order);
}
