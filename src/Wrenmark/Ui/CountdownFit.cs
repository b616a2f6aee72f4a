using Wrenmark.Engine;
using Wrenmark.Engine.Text;
using Wrenmark.Engine.UI;

namespace Wrenmark.Ui;

/// <summary>
/// Keeps a countdown on one line at one size: the text is sized once for the widest text its form can
/// show in the current language, so the digits ticking over never rewrap or resize it.
/// </summary>
public sealed class CountdownFit : Component
{
    public Text? Text;

    /// <summary>The size the text has where its box is wide enough.</summary>
    public float FullSize;

    public bool WithHours = true;

    private const float Slack = 0.96f;

    private float _fittedWidth = -1;
    private string? _fittedLanguage;
    private IFontMetrics? _fittedMetrics;

    /// <summary>Fits the countdown shown by <paramref name="text"/>, at its present size or smaller.</summary>
    public static CountdownFit On(Text text, bool withHours = true)
    {
        var fit = text.GameObject.GetComponent<CountdownFit>() ?? text.GameObject.AddComponent<CountdownFit>();
        fit.Text = text;
        if (fit.FullSize <= 0) fit.FullSize = text.FontSize;
        fit.WithHours = withHours;
        text.Wrap = false;
        fit.Fit();
        return fit;
    }

    protected override void LateUpdate() => Fit();

    /// <summary>Refits when the box, the language or the face changed; otherwise costs three comparisons.</summary>
    public void Fit()
    {
        if (!Exists(Text) || Text!.RectTransform is not { } rect) return;
        var width = rect.Size.X;
        var language = Localization.Instance?.CurrentLanguage;
        var metrics = FontMetrics.Current;
        if (width == _fittedWidth && ReferenceEquals(language, _fittedLanguage) && ReferenceEquals(metrics, _fittedMetrics)) return;
        (_fittedWidth, _fittedLanguage, _fittedMetrics) = (width, language, metrics);
        var widest = TextLayout.Width(Formats.CountdownSample(WidestDigit(Text.Bold), WithHours), FullSize, Text.Bold);
        // A little room to spare: glyphs land on whole pixels, so a smaller size is not exactly narrower.
        Text.FontSize = widest > width * Slack && widest > 0 ? FullSize * width * Slack / widest : FullSize;
    }

    private char WidestDigit(bool bold)
    {
        var widest = '0';
        var most = 0f;
        for (var d = '0'; d <= '9'; d++)
        {
            var w = TextLayout.Width(d.ToString(), FullSize, bold);
            if (w > most) (widest, most) = (d, w);
        }
        return widest;
    }
}
