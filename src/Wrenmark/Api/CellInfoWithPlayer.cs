namespace Wrenmark.Api;

/// <summary>A cell together with its owner's updated record (inside a harvest reply).</summary>
public sealed class CellInfoWithPlayer : CellRecord
{
    public Player? player;
}
