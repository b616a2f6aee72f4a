/*
 * Builds the window that sells a locked cell, with a coin button above a row of payment offers.
 * The handlers it wires act on the cell that Init stored, and each of them copes with having none.
 */
using System.Numerics;
using Wrenmark.Engine;

namespace Wrenmark.Farm;

public sealed partial class UnlockCellPopUp
{
    public static readonly Template Template = new("UnlockCellPopUp", root =>
    {
        var (window, body) = WindowFrame.Stacked<UnlockCellPopUp>(root, PopUpType.UnlockCell, 920, "UnlockCell.Title");
        var cell = WindowParts.Icon(body, "Cell", GameArt.CellLocked, Vector2.Zero, new Vector2(200, 200));
        cell.PreserveAspect = false;
        WindowParts.Icon(cell.Transform, "Padlock", GameArt.Padlock, new Vector2(0, 4), new Vector2(86, 100));
        WindowParts.Label(body, "UnlockCell.Message", 38, new Vector2(800, 50));
        var (gold, price) = FarmWindowParts.CoinButton(body, Vector2.Zero, window.OnGoldClick);
        // Shows the same constant that OnGoldClick compares with the player's coins, so label and
        // check cannot drift apart.
        NumberLabel.On(price, CellPrice);
        window.DefaultButton = gold;
        // The column keeps the button where it stands, so the shake moves what the button shows.
        var look = UiKit.Node(gold.Transform, "Look", Vector2.Zero, gold.GameObject.Rect!.Size);
        // The copy is needed because SetParent changes the child list during the loop; Look is
        // skipped as it cannot become its own parent.
        foreach (var part in gold.Transform.Children.ToArray())
            if (part != look.Transform) part.SetParent(look.Transform);
        window.PriceButton = look.Transform;
        WindowParts.Label(body, "Pay.Or", 38, new Vector2(800, 50));
        FarmWindowParts.PaymentRow(body, type => type switch
        {
            DepositTypes.Payeer => window.OnPayeerClick,
            DepositTypes.PerfectMoney => window.OnPMClick,
            _ => window.OnTestClick,
        });
    }, rect: true);
}
