using Wrenmark.Engine;
using Wrenmark.Engine.Text;
using Wrenmark.Engine.UI;
using Wrenmark.Engine.World;

namespace Wrenmark.Ui;

/// <summary>Keeps a number on a label written the current language's way, also when the language changes on screen.</summary>
public sealed class NumberLabel : Component
{
    public long Value;

    /// <summary>Written before the number ("$", "+"), as it stands.</summary>
    public string Prefix = "";

    public Text? Target;
    public TextMesh? Mesh;

    /// <summary>Puts a number on the text's object, kept in the language's form from now on.</summary>
    public static NumberLabel On(Text text, long value, string prefix = "")
    {
        var label = text.GameObject.GetComponent<NumberLabel>() ?? text.GameObject.AddComponent<NumberLabel>();
        label.Target = text;
        label.Prefix = prefix;
        label.Set(value);
        return label;
    }

    /// <inheritdoc cref="On(Text, long, string)"/>
    public static NumberLabel On(TextMesh text, long value)
    {
        var label = text.GameObject.GetComponent<NumberLabel>() ?? text.GameObject.AddComponent<NumberLabel>();
        label.Mesh = text;
        label.Set(value);
        return label;
    }

    public void Set(long value)
    {
        Value = value;
        Refresh();
    }

    protected override void OnEnable()
    {
        Localization.LanguageChanged.Add(Refresh);
        Refresh();
    }

    protected override void OnDisable() => Localization.LanguageChanged.Remove(Refresh);

    public void Refresh()
    {
        var shown = Prefix + Formats.Number(Value);
        if (Exists(Target)) Target!.Value = shown;
        if (Exists(Mesh)) Mesh!.Text = shown;
    }
}
