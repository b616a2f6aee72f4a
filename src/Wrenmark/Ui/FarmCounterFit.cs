using Wrenmark.Engine;
using Wrenmark.Engine.World;

namespace Wrenmark.Ui;

/// <summary>Keeps a long egg count ("+1440") inside the counter's bubble by setting it smaller.</summary>
public sealed class FarmCounterFit : Component
{
    public TextMesh? Text;
    public float FullSize = 42;

    protected override void LateUpdate()
    {
        if (Text is null) return;
        Text.FontSize = Text.Text.Length switch
        {
            <= 4 => FullSize,
            5 => FullSize * 0.8f,
            _ => FullSize * 0.66f,
        };
    }
}
