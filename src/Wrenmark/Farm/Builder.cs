using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Hosting;
using Wrenmark.Engine.World;

namespace Wrenmark.Farm;

/// <summary>
/// Build mode: the menu of chicken types, placing a chosen chicken on a free cell, and removing a
/// chicken from its cell. The setters below call each other; together they give the mode table
/// Idle → Menu open → Placing / Removing → Idle.
/// </summary>
public sealed class Builder : Component
{
    /// <summary>Depth of the world point a press is converted to for the press-outside test.</summary>
    public const float PressDepth = 5f;


    /// <summary>The last builder that woke.</summary>
    public static Builder? Instance => CurrentSingle<Builder>();

    /// <summary>True when placing starts, false when the chosen chicken is cleared; every cell listens.</summary>
    public static readonly StaticEvent<bool> OnBuildingActivate = new();

    /// <summary>The build menu panel.</summary>
    public GameObject? UIContent;

    /// <summary>Opens the menu; shown exactly while the menu is closed.</summary>
    public GameObject? BuildMenuButton;

    /// <summary>Shown exactly while <see cref="IsCanceling"/>.</summary>
    public GameObject? CancelButton;

    public BuildMenuDarkBack? BuildMenuDarkBack;

    /// <summary>Template of one buy entry, carrying a <see cref="Wrenmark.Farm.BuyChickenButton"/>.</summary>
    public Template? BuyChickenButton;

    /// <summary>Template of the remove entry, carrying a <see cref="RemoveChickenButton"/>.</summary>
    public Template? RemoveButton;

    /// <summary>Parent of the spawned entries.</summary>
    public Transform? ButtonHolder;

    private ChickenTypeResponse? _currentChicken;
    private bool _payWithMoney;
    private bool _isBuildMenuOpen;
    private bool _isCanceling;
    private bool _isRemoving;
    private bool _subscribed;

    public ChickenTypeResponse? CurrentChicken
    {
        get => _currentChicken;
        set
        {
            var old = _currentChicken;
            _currentChicken = value;
            if (value is not null)
            {
                OnBuildingActivate.Raise(true);
                IsBuildMenuOpen = false;
                IsCanceling = true;
                return;
            }
            _payWithMoney = false;
            OnBuildingActivate.Raise(false);
            if (old is not null) IsCanceling = false;
        }
    }

    public bool IsBuildMenuOpen
    {
        get => _isBuildMenuOpen;
        set
        {
            _isBuildMenuOpen = value;
            if (Exists(UIContent)) UIContent!.SetActive(value);
            if (Exists(BuildMenuButton)) BuildMenuButton!.SetActive(!value);
        }
    }

    public bool IsCanceling
    {
        get => _isCanceling;
        set
        {
            var old = _isCanceling;
            _isCanceling = value;
            if (Exists(CancelButton)) CancelButton!.SetActive(value);
            if (old && !value)
            {
                CurrentChicken = null;
                IsRemoving = false;
            }
        }
    }

    public bool IsRemoving
    {
        get => _isRemoving;
        set
        {
            var old = _isRemoving;
            _isRemoving = value;
            if (value)
            {
                CurrentChicken = null;
                IsCanceling = true;
                IsBuildMenuOpen = false;
            }
            else if (old)
            {
                IsCanceling = false;
            }
        }
    }

    protected override void Awake() => ClaimSingle<Builder>();

    protected override void Start()
    {
        Cell.OnClick.Add(OnCellClick);
        Wrenmark.Farm.BuyChickenButton.BuyButtonPressed.Add(SetCurrentChickenTo);
        Wrenmark.Farm.BuyChickenButton.BuyForMoneyPressed.Add(SetCurrentChickenForMoney);
        if (BuildMenuDarkBack is not null) BuildMenuDarkBack.OnDarkBgClick += OnDarkBgClick;
        GameManager.OnChickenTypesAwailable.Add(OnChickenTypesAvailable);
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        _subscribed = false;
        Cell.OnClick.Remove(OnCellClick);
        Wrenmark.Farm.BuyChickenButton.BuyButtonPressed.Remove(SetCurrentChickenTo);
        Wrenmark.Farm.BuyChickenButton.BuyForMoneyPressed.Remove(SetCurrentChickenForMoney);
        if (BuildMenuDarkBack is not null) BuildMenuDarkBack.OnDarkBgClick -= OnDarkBgClick;
        GameManager.OnChickenTypesAwailable.Remove(OnChickenTypesAvailable);
    }

    /// <summary>
    /// A press outside every cell ends placing or removing. It looks at the press, not the release:
    /// interface controls act on the release, so the control that chose a chicken never cancels it.
    /// </summary>
    protected override void Update()
    {
        var input = Runtime.Current.Input;
        // Escape closes the menu or ends the picking of a cell, unless a window over them takes it.
        if (input.IsPressed(Key.Escape) && (IsBuildMenuOpen || IsCanceling)
            && PopUpManager.Instance?.Topmost() is null && AdOverlay.Playing is null)
        {
            input.Consume(Key.Escape);
            if (IsBuildMenuOpen) OnDarkBgClick();
            else OnCancel();
            return;
        }
        if (!input.PointerDown || !IsCanceling || Camera.Main is not { } camera) return;
        var world = camera.ScreenToWorldPoint(new Vector3(input.PointerPosition, PressDepth));
        foreach (var collider in Physics2D.OverlapPointAll(new Vector2(world.X, world.Y)))
            if (collider.GetComponent<Cell>() is not null) return;
        IsCanceling = false;
    }

    public void ShowBuildUI() => IsBuildMenuOpen = true;

    public void OnCancel()
    {
        if (CurrentChicken is not null || IsRemoving)
        {
            CurrentChicken = null;
            IsRemoving = false;
        }
        IsCanceling = false;
    }

    public void SetCurrentChickenTo(ChickenTypeResponse type)
    {
        CurrentChicken = type;
        _payWithMoney = false;
    }

    /// <summary>Placing as for coins, but the chosen cell opens the payment window (<see cref="SelectPayment"/>).</summary>
    public void SetCurrentChickenForMoney(ChickenTypeResponse type)
    {
        CurrentChicken = type;
        _payWithMoney = true;
    }

    /// <summary>The chicken being placed is to be paid for with money.</summary>
    public bool PaysWithMoney => _payWithMoney && CurrentChicken is not null;

    public void OnChickenTypesAvailable(List<ChickenTypeResponse> types) => SpawnButtons(types);

    public void OnDarkBgClick()
    {
        if (IsBuildMenuOpen) IsBuildMenuOpen = false;
    }

    public void OnCellClick(Cell cell)
    {
        if (IsRemoving)
        {
            FreeCellFromChicken(cell);
            return;
        }
        if (CurrentChicken is null) return;
        if (cell.IsLocked)
        {
            IsCanceling = false;
            return;
        }
        if (_payWithMoney) SelectPayment(cell);
        else BuyChickenWithGold(cell);
    }

    /// <summary>Places the chosen chicken; whether the cell is free is for the server to say.</summary>
    public void BuyChickenWithGold(Cell cell)
    {
        if (CurrentChicken is { } chicken) cell.PlaceChicken(chicken);
        CurrentChicken = null;
    }

    public void FreeCellFromChicken(Cell cell)
    {
        if (cell.ChickenResponse is null) return;
        PopUpManager.Instance?.ShowPopUp(PopUpType.RemoveChicken, cell);
        IsRemoving = false;
    }

    /// <summary>Offers the payment window for placing the chosen chicken on a free cell: where the dollar price leads.</summary>
    public void SelectPayment(Cell cell)
    {
        if (cell.ChickenResponse is not null || cell.IsLocked) return;
        if (CurrentChicken is { } chicken) PopUpManager.Instance?.ShowPopUp(PopUpType.BuyChicken, new ChickenOnCell(cell, chicken));
        CurrentChicken = null;
    }

    /// <summary>
    /// One entry per type, by "ingame_id" (types without one first, ties in the server's order), then the
    /// remove entry. Nothing is removed: a second list adds a second set.
    /// </summary>
    public void SpawnButtons(List<ChickenTypeResponse> types)
    {
        if (ButtonHolder is null) return;
        foreach (var child in ButtonHolder.Children.ToArray()) child.GameObject.SetActive(true);
        // OrderBy is stable; null sorts before every value.
        foreach (var type in types.OrderBy(t => t.ingame_id))
        {
            if (BuyChickenButton is null) break;
            Instantiate(BuyChickenButton, ButtonHolder).GetComponent<Wrenmark.Farm.BuyChickenButton>()?.Init(type);
        }
        if (RemoveButton is not null) Instantiate(RemoveButton, ButtonHolder);
    }
}
