/*
 * Builds, in code, the object tree for the report launcher and its sliding message panel, and
 * returns the launcher for the caller to keep. The panel hangs under a place object that also
 * carries the launcher, the animator and the animation that names the Report window. Two alert
 * animations share the one panel and its text, one for each direction. Everything is wired while
 * the place object is inactive, and it is switched on last.
 */
using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.UI;

namespace Wrenmark.Scenes;

/// <summary>
/// The report launcher of the main scene and its message panel, which slides down from above the top edge
/// over every window and back up when its time is over.
/// </summary>
public static class ReportScene
{
    /// <summary>
    /// The panel is 9 high, so at -12 its lower edge is at -3, still clear of the top edge; a
    /// taller panel needs a lower value here.
    /// </summary>
    private const float HiddenV = -12;
    private const float ShownV = 1.5f;

    public static Portico_ShowReport Build()
    {
        var canvasObject = new GameObject("ReportCanvas", rect: true);
        GameCanvas.Add(canvasObject, order: 20);
        var placeObject = new GameObject("PlaceCanvas", canvasObject.Transform, rect: true);
        var rt = placeObject.Rect!;
        rt.Pivot = new Vector2(0, 1);
        rt.Size = GameCanvas.Reference;
        // With the pivot at the top left, minus half the width and plus half the height put that
        // corner on the reference area's own top-left corner.
        rt.AnchoredPosition = new Vector2(-GameCanvas.Reference.X / 2, GameCanvas.Reference.Y / 2);
        placeObject.SetActive(false);
        var place = placeObject.AddComponent<PlaceCanvas>();

        var panelObject = new GameObject("ReportMessage", placeObject.Transform, rect: true);
        var panel = panelObject.AddComponent<PlaceUIElement>();
        (panel.horizontalPosition, panel.verticalPosition, panel.horizontalSize, panel.verticalSize) = (5, HiddenV, 90, 9);
        var back = panelObject.AddComponent<Image>();
        back.Color = Palette.Cream;
        back.CornerRadius = 32;
        back.RaycastTarget = false;
        var text = UiKit.Label(panelObject.Transform, "", UiKit.BodySize, Palette.Text, bold: true, TextAnchor.MiddleCenter, new Vector2(900, 150));
        text.GameObject.Name = "Text";
        text.Wrap = true;

        var show = panelObject.AddComponent<UIAnimation_Alert>();
        // Only the first animation gets a HideAnimation, so the chain ends with this one.
        var hide = panelObject.AddComponent<UIAnimation_Alert>();
        (show.ElementToMove, show.Speed, show.HorizontalDestination, show.VerticalDestination, show.MessageField, show.HideAnimation) = (panel, 50, 5, ShownV, text, hide);
        (hide.ElementToMove, hide.Speed, hide.HorizontalDestination, hide.VerticalDestination, hide.MessageField) = (panel, 50, 5, HiddenV, text);

        var open = placeObject.AddComponent<UIAnimation_Window>();
        open.Window = PopUpType.Report;
        var animator = placeObject.AddComponent<UIAnimator>();
        animator.Animations = [open];
        var launcher = placeObject.AddComponent<Portico_ShowReport>();
        (launcher.Animator, launcher.Popup) = (animator, show);
        placeObject.SetActive(true);
        return launcher;
    }
}
