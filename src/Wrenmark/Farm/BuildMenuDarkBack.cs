using Wrenmark.Engine;
using Wrenmark.Engine.UI;

namespace Wrenmark.Farm;

/// <summary>The dark background behind the build menu; reports clicks, and never shows or hides itself.</summary>
public sealed class BuildMenuDarkBack : Component, IPointerClickHandler
{
    public event Action? OnDarkBgClick;

    public void OnPointerClick(PointerEventData eventData) => OnDarkBgClick?.Invoke();
}
