namespace Wrenmark.Api;

public static class DepositTypesWire
{
    /// <summary>The "payment_system" text of a value; empty for a value outside the enumeration.</summary>
    public static string ToWire(this DepositTypes type) => type switch
    {
        DepositTypes.Test => "test",
        DepositTypes.Payeer => "payeer",
        DepositTypes.PerfectMoney => "perfect-money",
        _ => "",
    };
}
