namespace Wrenmark.Api;

/// <summary>One cell of the field, with its chicken when one is placed.</summary>
public sealed class CellInfo : CellRecord
{
    public ChickenResponse? chicken;

    public bool IsChickenExist() => chicken is not null;

    /// <summary>The chicken type's "ingame_id", or -1 without a chicken or without that value.</summary>
    public int GetChickenId() => chicken?.chicken_type?.ingame_id ?? -1;
}
