using Wrenmark.Engine;
using Wrenmark.Engine.UI;

namespace Wrenmark;

/// <summary>Puts its scroll view at a chosen place when it opens; the top by default.</summary>
public sealed class Portico_ScrollBarInit : Component
{
    public float InitValue = 1;
    private ScrollRect? _scrollBar;

    protected override void Awake() => _scrollBar = GameObject.GetComponent<ScrollRect>();

    protected override void Start()
    {
        if (_scrollBar is not null) _scrollBar.VerticalNormalizedPosition = InitValue;
    }
}
