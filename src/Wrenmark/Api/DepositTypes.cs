namespace Wrenmark.Api;

/// <summary>Payment systems; <see cref="DepositTypesWire.ToWire"/> gives the text the server expects.</summary>
public enum DepositTypes
{
    Test = 0,
    Payeer = 1,
    PerfectMoney = 2,
}
