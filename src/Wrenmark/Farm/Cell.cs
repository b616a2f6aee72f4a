using Wrenmark.Engine;
using Wrenmark.Engine.Data;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.Tweening;
using Wrenmark.Engine.UI;
using Wrenmark.Engine.World;

namespace Wrenmark.Farm;

/// <summary>
/// One cell of the field: shows whether it is locked, free, holds a chicken or has eggs waiting, and
/// turns presses into requests. The server decides everything; the cell only shows its last word.
/// </summary>
public sealed class Cell : Component
{
    /// <summary>Raised on every accepted press on any cell.</summary>
    public static readonly StaticEvent<Cell> OnClick = new();

    /// <summary>Grid address, matched against the server's "pos_x" and "pos_y".</summary>
    public GridPosition Position;

    /// <summary>The server's id of the cell, sent with placement requests.</summary>
    public int CellId;

    /// <summary>Marker on free cells while a chicken is being placed.</summary>
    public GameObject? HightLight;

    public Collectable? Collectable;

    /// <summary>The coloured square under the chicken.</summary>
    public SpriteRenderer? Background;

    public GameObject? Hay;
    public SpriteRenderer? Jacket;
    public GameObject? Lock;
    public GameObject? Chicken;

    /// <summary>The padlock on the locked ground: faint, or clear with the price on cells next in line.</summary>
    public SpriteRenderer? Padlock;
    public GameObject? Price;

    /// <summary>Pictures shown only while their motion plays.</summary>
    public SpriteRenderer? Dust;
    public SpriteRenderer? Opening;

    /// <summary>Warm enough to tell an owned cell, soft enough to keep the theme's ground.</summary>
    public static readonly Color OwnedTint = new(1f, 0.96f, 0.78f);

    /// <summary>The field reply that last listed this cell (<see cref="Field.InitCells"/>).</summary>
    internal int ListedIn;

    private bool _isLocked;
    private int _harvesting;
    private int _layedEggs;
    private ChickenResponse? _chickenResponse;

    public bool IsLocked
    {
        get => _isLocked;
        set
        {
            _isLocked = value;
            if (Exists(Lock)) Lock!.SetActive(value);
        }
    }

    public int LayedEggs
    {
        get => _layedEggs;
        set
        {
            // The eggs of a harvest this cell asked for fly to the counter as they leave the cell.
            if (_harvesting > 0 && value < _layedEggs)
            {
                Flights.Instance?.CreditEggs(_layedEggs - value, Credit.ScreenPointOf(GameObject));
                GameSounds.Play(GameSounds.Harvest);
                FirstStepsHint.Done(FirstStepsHint.CollectedKey);
                _harvesting = 0;
            }
            _layedEggs = value;
            if (Exists(Collectable)) Collectable!.SetEggsCount(value);
        }
    }

    public ChickenResponse? ChickenResponse
    {
        get => _chickenResponse;
        set
        {
            _chickenResponse = value;
            if (value is null)
            {
                SetShown(Chicken, false);
                SetShown(Hay, false);
                if (Exists(Background)) Background!.GameObject.SetActive(false);
                return;
            }
            var colour = ChickenTypeResponse.TintOf(value.chicken_type);
            if (Exists(Background)) Background!.Color = colour;
            if (Exists(Jacket)) Jacket!.Color = colour;
            if (Exists(Background)) Background!.GameObject.SetActive(true);
            SetShown(Hay, true);
            SetShown(Chicken, true);
        }
    }

    protected override void OnEnable()
    {
        if (Collectable is not null) Collectable.OnCollectableClick += OnCollectableClick;
        Builder.OnBuildingActivate.Add(OnBuildingActivated);
    }

    protected override void OnDisable()
    {
        if (Collectable is not null) Collectable.OnCollectableClick -= OnCollectableClick;
        Builder.OnBuildingActivate.Remove(OnBuildingActivated);
    }

    public void ResetToDefault()
    {
        IsLocked = true;
        LayedEggs = 0;
        ChickenResponse = null;
    }

    public void InitExisted(CellInfo cellInfo)
    {
        if (cellInfo.chicken is not null) LayedEggs = cellInfo.chicken.eggs_laid;
        IsLocked = false;
        CellId = cellInfo.id;
        ChickenResponse = cellInfo.chicken;
        if (cellInfo.chicken is null) LayedEggs = 0;
        // Marks the cell as once the player's; a reset does not take it back.
        if (GetComponent<SpriteRenderer>() is { } own) own.Color = OwnedTint;
    }

    /// <summary>Asks the server to place a chicken of this type here; the reply updates the field itself.</summary>
    public void PlaceChicken(ChickenTypeResponse type) => ServerManager.Instance?.PlaceChicken(type.id, CellId, OnChickenPlaced);

    /// <summary>
    /// After the first successful placement on this installation, asks for a rating, once. A refused or
    /// failed placement asks nothing: a guest's first try is refused, and the prompt would sit on the
    /// registration window and be spent before anything was placed. A window still open (the notice a
    /// registration leaves) is closed first.
    /// </summary>
    public void OnChickenPlaced(Engine.Http.WebRequest reply)
    {
        if (ServerManager.IsError(reply)) return;
        var shown = GameManager.Instance?.IsRateUsShowed() ?? PlayerPrefs.GetInt(GameManager.RateUsKey, 0) != 0;
        if (shown) return;
        PlayerPrefs.SetInt(GameManager.RateUsKey, 1);
        PopUpManager.Instance?.ShowWhenClear(PopUpType.RateUs);
    }

    public void OnBuildingActivated(bool isTrue)
    {
        if (IsLocked || ChickenResponse is not null) return;
        SetShown(HightLight, isTrue);
    }

    /// <summary>A hen just placed drops onto its hay with a squash and a puff of dust.</summary>
    public void Land()
    {
        GameSounds.Play(GameSounds.Land);
        FirstStepsHint.Done(FirstStepsHint.PlacedKey);
        Chicken?.GetComponent<HenIdle>()?.Land();
        if (!Exists(Dust)) return;
        var dust = Dust!;
        dust.GameObject.SetActive(true);
        new ValueTween(0.5f, t =>
        {
            var s = 0.5f + 0.9f * t;
            dust.Transform.LocalScale = new System.Numerics.Vector3(s * 1.4f, s * 0.6f, 1);
            dust.Color = DustColour.WithAlpha(0.8f * (1 - t));
        }, dust.GameObject).Play().OnComplete(() => dust.GameObject.SetActive(false));
    }

    /// <summary>A cell just bought lets its padlock rise and fade.</summary>
    public void Open()
    {
        GameSounds.Play(GameSounds.Unlock);
        if (!Exists(Opening)) return;
        var padlock = Opening!;
        padlock.GameObject.SetActive(true);
        new ValueTween(0.6f, t =>
        {
            padlock.Transform.LocalPosition = new System.Numerics.Vector3(0, 22 + 40 * t, 0);
            var s = 0.8f + 0.3f * t;
            padlock.Transform.LocalScale = new System.Numerics.Vector3(s, s, 1);
            padlock.Color = Color.White.WithAlpha(1 - t);
        }, padlock.GameObject).Play().OnComplete(() => padlock.GameObject.SetActive(false));
    }

    private static readonly Color DustColour = new(0.85f, 0.74f, 0.55f);

    /// <summary>Locked cells bordering the farm show their price; the rest keep a faint padlock.</summary>
    public void MarkUnlockableNext(bool next)
    {
        if (Exists(Padlock))
        {
            Padlock!.Color = next ? Color.White : new Color(1, 1, 1, 0.4f);
            Padlock.Transform.LocalPosition = new System.Numerics.Vector3(0, next ? 22 : 0, 0);
            var scale = next ? 0.8f : 0.55f;
            Padlock.Transform.LocalScale = new System.Numerics.Vector3(scale, scale, 1);
        }
        SetShown(Price, next);
    }

    protected override void OnMouseDown()
    {
        if (IsPointerOverInterface()) return;
        // Read before the click goes out: the builder ends its mode on the press it handles.
        var building = IsBuilding();
        OnClick.Raise(this);
        // A guest may start buying a cell too: paying asks them to register, and the purchase then goes on.
        if (ChickenResponse is null && IsLocked)
            PopUpManager.Instance?.ShowPopUp(PopUpType.UnlockCell, this);
        // The hen is the big target; its counter is small. In build mode a press places or removes instead.
        else if (ChickenResponse is not null && LayedEggs > 0 && !building)
            Harvest();
    }

    private static bool IsBuilding() => Builder.Instance is { } b && (b.CurrentChicken is not null || b.IsRemoving);

    private void OnCollectableClick(Collectable collectable) => Harvest();

    private void Harvest()
    {
        if (ChickenResponse is null) return;
        if (IsIncognito())
        {
            PopUpManager.Instance?.ShowPopUp(PopUpType.RegistrationRequired, new AfterRegistration("collecting eggs", Harvest));
            return;
        }
        _harvesting = LayedEggs;
        ServerManager.Instance?.HarvestEggs(ChickenResponse.id, null);
    }

    /// <summary>A full raycast of every interface layer at the pointer: windows and buttons shield the field.</summary>
    private static bool IsPointerOverInterface()
    {
        var events = EventSystem.Current;
        var results = new List<RaycastResult>();
        events.RaycastAll(new PointerEventData(Runtime.Current.Input.PointerPosition), results);
        return results.Count > 0;
    }

    private static bool IsIncognito() => ServerManager.Instance?.CurrentPlayer.player?.Incognito ?? false;


    private static void SetShown(GameObject? go, bool shown)
    {
        if (Exists(go)) go!.SetActive(shown);
    }
}
