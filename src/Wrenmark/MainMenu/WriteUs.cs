using Wrenmark.Engine;
using Wrenmark.Engine.Text;
using Wrenmark.Engine.UI;

namespace Wrenmark.MainMenu;

/// <summary>Composes the support mail, and shows the address for a player whose system has no mail program.</summary>
public sealed class WriteUs : Component
{
    public GameObject? WriteUsPanel;

    /// <summary>The support address from the program's settings.</summary>
    public string SupportEmail = "";

    /// <summary>Shows <see cref="SupportEmail"/> inside <see cref="WriteUsPanel"/>.</summary>
    public Text? Address;

    protected override void Start()
    {
        if (Exists(Address)) Address!.Value = SupportEmail;
    }

    public void OnMailToClick() => SupportMail.Write(SupportEmail);

    public void OnCopyAddressClick()
    {
        Runtime.Current.Input.Clipboard.Text = SupportEmail;
        PopUpManager.Instance?.ShowCloudMessage(Localization.Tr("WriteUs.Copied"), 2);
    }

    public void ShowAddress()
    {
        if (Exists(WriteUsPanel)) WriteUsPanel!.SetActive(true);
    }

    public void OpenCloseWriteUsPanel()
    {
        if (Exists(WriteUsPanel)) WriteUsPanel!.SetActive(!WriteUsPanel.ActiveSelf);
    }
}
