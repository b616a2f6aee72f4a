using Wrenmark.Engine.Media;
using Wrenmark.Engine.UI;

namespace Wrenmark.Farm;

/// <summary>Confirms that a chicken is to leave its cell.</summary>
public sealed partial class RemoveChickenPopUp : PopUpBase
{
    public Cell? _currentCell;

    /// <summary>The hen's jacket, in the colour of the chicken that would go.</summary>
    public Image? Jacket;

    public override void Init(object? args)
    {
        base.Init(args);
        if (args is not null) _currentCell = args as Cell;
    }

    public override void Show()
    {
        base.Show();
        if (Jacket is not null) Jacket.Color = ChickenTypeResponse.TintOf(_currentCell?.ChickenResponse?.chicken_type);
    }

    public void OnRemoveButtonClick()
    {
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
