using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Platform;
using Wrenmark.Engine.UI;

namespace Wrenmark;

/// <summary>Something placed elements measure themselves against: a size and the placed elements directly below it.</summary>
public abstract class UIElement : Component
{
    public float Width;
    public float Height;
    public RectTransform? rectTransform;
    public List<PlaceUIElement>? uiElementsToRefresh;

    public void RefreshMeToo(PlaceUIElement element)
    {
        uiElementsToRefresh ??= new List<PlaceUIElement>();
        if (!uiElementsToRefresh.Contains(element)) uiElementsToRefresh.Add(element);
    }

    /// <summary>Places the registered elements; those that fail or have moved under another parent are forgotten.</summary>
    protected void PlaceRegistered()
    {
        if (uiElementsToRefresh is not { Count: > 0 } list) return;
        var kept = new List<PlaceUIElement>(list.Count);
        foreach (var element in list.ToArray())
        {
            if (!EngineObject.Exists(element)) continue;
            bool placed;
            try { placed = element.TryPlace(); }
            catch (Exception e)
            {
                Log.Warning($"{element.Name} could not be placed: {e.Message}");
                placed = false;
            }
            if (placed && element.Transform.Parent == Transform) kept.Add(element);
        }
        uiElementsToRefresh = kept;
    }
}
