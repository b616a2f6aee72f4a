using Wrenmark.Engine;

namespace Wrenmark.MainMenu;

/// <summary>A contact window whose button opens the support mail, and that shows the address when no mail program does.</summary>
public sealed partial class WriteUsPopUp : PopUpBase
{
    /// <summary>The argument that opens the window with its address shown.</summary>
    public static readonly object WithAddress = new();

    public override void Init(object? args)
    {
        base.Init(args);
        if (ReferenceEquals(args, WithAddress)) ShowAddress();
    }

    public void WriteUsClick() => GameObject.FindFirst<WriteUs>()?.OnMailToClick();

    public void ShowAddress() => GetComponent<WriteUs>()?.ShowAddress();
}
