namespace Wrenmark.Game;

// The game manager's reference to the farm field: every field reply goes there, and the server client
// reaches the field through it.
public sealed partial class GameManager
{
    public Field? Field;

    partial void InitFieldCells(List<CellInfo> cells)
    {
        if (Exists(Field)) Field!.InitCells(cells);
    }
}
