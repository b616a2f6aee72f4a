using Wrenmark.Engine;

namespace Wrenmark.MainMenu;

/// <summary>A contact window whose button opens the support mail.</summary>
public sealed partial class WriteUsPopUp : PopUpBase
{
    public void WriteUsClick() => GameObject.FindFirst<WriteUs>()?.OnMailToClick();
}
