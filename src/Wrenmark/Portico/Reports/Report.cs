using Wrenmark.Engine.UI;

namespace Wrenmark;

/// <summary>One listed abuse report: its id, its row's done toggle and the removal mark saved with the list.</summary>
public sealed class Report(string id, Toggle? isDoneCheckbox)
{
    public string Id { get; } = id;
    public bool ToBeRemoved { get; set; }
    public Toggle? IsDoneCheckbox { get; } = isDoneCheckbox;
}
