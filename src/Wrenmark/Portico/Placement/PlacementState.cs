using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Platform;
using Wrenmark.Engine.UI;

namespace Wrenmark;

/// <summary>What the placement kit shares within a runtime: the published canvas size, the refresh counter and the newest alert.</summary>
internal sealed class PlacementState
{
    public int ForceRefresh;
    public float ScreenWidth;
    public float ScreenHeight;
    public bool UICanRotate;
    public string AlertMessage = "";
    public Guid IdOfLastAlert;

    public static PlacementState Current => Runtime.Current.Item<PlacementState>();
}
