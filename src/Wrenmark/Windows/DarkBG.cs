using System.Collections;
using Wrenmark.Engine;
using Wrenmark.Engine.UI;

namespace Wrenmark.Windows;

/// <summary>
/// The shared dark background: a tap closes the closable windows, but only a second after it
/// appeared, so the tap that opened a window cannot close it again at once.
/// </summary>
public sealed class DarkBG : Component
{
    public const float ClickableAfterSeconds = 1f;

    public Button? button;
    private Coroutine? _wait;

    protected override void Awake()
    {
        button = GetComponent<Button>();
        if (button is not null) button.Interactable = false;
    }

    protected override void OnEnable() => _wait = StartCoroutine(BecomeClickable());

    protected override void OnDisable()
    {
        if (button is not null) button.Interactable = false;
        StopCoroutine(_wait);
        _wait = null;
    }

    private IEnumerator BecomeClickable()
    {
        yield return new WaitForSeconds(ClickableAfterSeconds);
        if (button is not null) button.Interactable = true;
    }

    public void OnDarkBGClick() => PopUpManager.Instance?.HideAllIfPossible();
}
