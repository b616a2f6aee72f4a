using Wrenmark.Engine;
using Wrenmark.Engine.Text;
using Wrenmark.Engine.UI;

namespace Wrenmark.Windows;

/// <summary>A link the system could not open: shown in full, with a button that copies it.</summary>
public sealed partial class LinkPopUp : PopUpBase
{
    public Text? LinkText;
    public string Link = "";

    public override void Init(object? args)
    {
        base.Init(args);
        if (args is not string url) return;
        Link = url;
        if (Exists(LinkText)) LinkText!.Value = url;
    }

    public void OnCopyClick()
    {
        Runtime.Current.Input.Clipboard.Text = Link;
        PopUpManager.Instance?.ShowCloudMessage(Localization.Tr("Link.Copied"), 2);
    }
}
