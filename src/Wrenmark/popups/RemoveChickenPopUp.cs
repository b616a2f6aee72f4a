/*
 * Asks before a cell is emptied: Init keeps the cell, the remove button sends its id to the
 * server, and hiding forgets it.
 */
namespace Wrenmark;

/// <summary>Confirms that a chicken is to leave its cell.</summary>
public sealed class RemoveChickenPopUp : PopUpBase
{
    public Cell? _currentCell;

    public override void Init(object? args)
    {
        base.Init(args);
        // Null keeps the earlier cell; an argument of another type clears it.
        if (args is not null) _currentCell = args as Cell;
    }

    public void OnRemoveButtonClick()
    {
        // Must run before Hide, which clears the cell.
        if (_currentCell is not null) ServerManager.Instance?.FreeCell(_currentCell.CellId, null);
        Hide();
    }

    public void OnCancelButtonClick() => Hide();

    public override void Hide()
    {
        base.Hide();
        _currentCell = null;
    }
}
