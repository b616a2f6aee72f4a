namespace Wrenmark.Windows;

/// <summary>A window with a form that sends a request: while it runs, the loader stands in for the body.</summary>
public abstract class FormPopUp : PopUpBase
{
    private bool _isLoading;

    public bool IsLoading
    {
        get => _isLoading;
        set
        {
            _isLoading = value;
            if (Exists(Body)) Body!.SetActive(!value);
            if (Exists(Loader)) Loader!.SetActive(value);
        }
    }

    /// <summary>Showing puts the body back (the base does), so the flag follows it.</summary>
    public override void Show()
    {
        base.Show();
        _isLoading = false;
    }
}
