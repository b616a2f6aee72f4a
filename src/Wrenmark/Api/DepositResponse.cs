namespace Wrenmark.Api;

/// <summary>Reply of every payment and withdrawal request; only <see cref="data"/> is acted on.</summary>
public sealed class DepositResponse
{
    public string? status;
    public int id;
    public int player_id;
    public int deposit_type_id;
    public string? currency;
    public float amount;
    public Data? data;
}
