using Wrenmark.Engine;
using Wrenmark.Engine.UI;

namespace Wrenmark.Ui;

/// <summary>Gives a wrapped text's rectangle the height of its lines, so a list of texts lays out in any language.</summary>
public sealed class FitTextHeight : Component
{
    public Text? Target;
    public float MinHeight;

    protected override void LateUpdate()
    {
        if (!Exists(Target) || Target!.RectTransform is not { } rect) return;
        var height = Math.Max(MinHeight, Target.PreferredSize.Y);
        if (Math.Abs(rect.Size.Y - height) > 0.5f) rect.Size = rect.Size with { Y = height };
    }
}
