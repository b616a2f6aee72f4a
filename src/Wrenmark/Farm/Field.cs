using Wrenmark.Engine;

namespace Wrenmark.Farm;

/// <summary>Every cell of the farm; applies the server's cell lists by grid position.</summary>
public sealed class Field : Component
{
    /// <summary>Parent of all cell objects.</summary>
    public Transform? CellHolder;

    /// <summary>The wood frame's outer edges in world units: what the camera fits into the room the interface leaves.</summary>
    public RectF Frame;

    /// <summary>Canvas units kept free over the bottom bar (a banner's strip), which the field stays clear of.</summary>
    public float RoomBelow { get; private set; }

    /// <summary>
    /// Keeps a strip of this height free under the field (a banner over the bottom bar); 0 gives the room back.
    /// The camera fits the field into what is left, and the cells' colliders follow it.
    /// </summary>
    public void LeaveRoomBelow(float room) => RoomBelow = Math.Max(room, 0);

    /// <summary>Raised once, when the first field from the server has been applied (it shows from this frame on).</summary>
    public static readonly StaticEvent<Field> FirstShown = new();

    /// <summary>Every active cell under <see cref="CellHolder"/> when the field woke, in hierarchy order.</summary>
    public List<Cell> Cells = new();

    private Dictionary<GridPosition, Cell>? _byPosition;
    private List<Cell>? _indexed;
    private int _indexedCount;

    protected override void Awake()
    {
        Cells = CellHolder is not null ? CellHolder.GameObject.GetComponentsInChildren<Cell>() : new List<Cell>();
    }

    /// <summary>A whole field from the server: cells it does not list end locked and empty.</summary>
    private bool _shown;
    private readonly List<Cell> _wasLocked = [];
    private readonly List<Cell> _wasEmpty = [];
    private int _reply;

    public void InitCells(List<CellInfo> cellInfos)
    {
        _wasLocked.Clear();
        _wasEmpty.Clear();
        foreach (var cell in Cells)
        {
            if (cell.IsLocked) _wasLocked.Add(cell);
            if (cell.ChickenResponse is null) _wasEmpty.Add(cell);
        }
        // Only the cells the reply leaves out go back to locked and empty: a listed one is set as it is
        // listed, so a refresh that changes nothing switches no hen off and on again.
        _reply++;
        foreach (var info in cellInfos)
            if (info is not null && GetCellByPosition(info.Position) is { } listed) listed.ListedIn = _reply;
        foreach (var cell in Cells)
            if (cell.ListedIn != _reply) cell.ResetToDefault();
        foreach (var info in cellInfos)
            if (info is not null) GetCellByPosition(info.Position)?.InitExisted(info);
        MarkUnlockableNext();
        // The first field only shows what is there; later ones show what changed.
        if (_shown)
        {
            foreach (var cell in _wasLocked)
                if (!cell.IsLocked) cell.Open();
            // A hen paid for on a payment page arrives with a refresh, and lands as one placed here does.
            foreach (var cell in _wasEmpty)
                if (cell.ChickenResponse is not null) cell.Land();
        }
        var first = !_shown;
        _shown = true;
        if (first) FirstShown.Raise(this);
    }

    /// <summary>Locked cells beside an open one are the ones to buy next; before any is open, none is marked.</summary>
    public void MarkUnlockableNext()
    {
        foreach (var cell in Cells)
        {
            if (!cell.IsLocked)
            {
                cell.MarkUnlockableNext(false);
                continue;
            }
            var p = cell.Position;
            var next = IsOpen(p.x - 1, p.y) || IsOpen(p.x + 1, p.y) || IsOpen(p.x, p.y - 1) || IsOpen(p.x, p.y + 1);
            cell.MarkUnlockableNext(next);
        }
    }

    private bool IsOpen(int x, int y) => GetCellByPosition(new GridPosition(x, y)) is { IsLocked: false };

    /// <summary>The first cell in <see cref="Cells"/> at <paramref name="pos"/>, as a scan in order would find it.</summary>
    /// <remarks>Cells keep the position the scene gave them, so the index only follows changes to the list.</remarks>
    public Cell? GetCellByPosition(GridPosition pos)
    {
        if (_byPosition is null || !ReferenceEquals(_indexed, Cells) || _indexedCount != Cells.Count)
        {
            _byPosition = new Dictionary<GridPosition, Cell>(Cells.Count);
            foreach (var cell in Cells) _byPosition.TryAdd(cell.Position, cell);
            _indexed = Cells;
            _indexedCount = Cells.Count;
        }
        return _byPosition.GetValueOrDefault(pos);
    }

    public void UpdateCell(CellInfo cell)
    {
        var target = GetCellByPosition(cell.Position);
        var opened = target is { IsLocked: true };
        target?.InitExisted(cell);
        MarkUnlockableNext();
        if (opened && _shown) target!.Open();
    }

    public void UpdateFieldInfo(List<PlaceChickenResponse> response)
    {
        // An entry without its cell would land on (0, 0).
        foreach (var placed in response)
            if (placed?.cell is not null)
            {
                UpdateCell(placed.ConvertToCellInfo());
                GetCellByPosition(placed.ConvertToCellInfo().Position)?.Land();
            }
    }
}
