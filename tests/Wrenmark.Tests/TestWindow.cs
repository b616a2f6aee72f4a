using System.Numerics;
using Wrenmark.Engine;

namespace Wrenmark.Tests;

/// <summary>A plain window that stands in for a type's real window; it notes what it was given.</summary>
public sealed class TestWindow : PopUpBase
{
    public readonly List<object?> Inits = new();
    public int Hides;

    /// <summary>A window to open once this one is hidden, as windows that return to the menu do.</summary>
    public PopUpType? OpensOnHide;

    public override void Init(object? args) => Inits.Add(args);

    public override void Hide()
    {
        Hides++;
        base.Hide();
        if (OpensOnHide is { } next) PopUpManager.Instance!.ShowPopUp(next, null);
    }

    /// <summary>Registers a 300×300 window template for <paramref name="type"/> with the running manager, ahead of the scene's own.</summary>
    public static void Register(PopUpType type, bool closable = true,
        IntroAnimationType intro = IntroAnimationType.ScaleUp, OutroAnimationType outro = OutroAnimationType.ScaleDown)
    {
        var template = new Template(type + "TestPopUp", root =>
        {
            root.Rect!.Size = new Vector2(300, 300);
            var window = root.AddComponent<TestWindow>();
            window.Type = type;
            window.Intro = intro;
            window.Outro = outro;
            window.Body = new GameObject("Body", root.Transform, rect: true);
            var close = new GameObject("CloseButton", window.Body.Transform, rect: true);
            close.SetActive(closable);
            window.CloseButton = close;
        }, rect: true);
        PopUpManager.Instance!.PopUps.Insert(0, new PopUpTemplate(type, template));
    }
}
