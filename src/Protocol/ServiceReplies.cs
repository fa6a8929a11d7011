using System.Text.Json.Serialization;

namespace Protocol;

#pragma warning disable IDE1006 // member names are the wire names

/// <summary>The account's currencies and energy after a grant, as the server stored them.</summary>
public sealed class Balances
{
    public uint gold;
    public uint cash;
    public uint freecash;
    public uint energy;
}

/// <summary>
/// A return code (mail, attendance) with the balances after the grant beside the payload, so the
/// working copy takes the server's numbers instead of adding its own. Readers that expect a bare
/// return code skip the extra member.
/// </summary>
public sealed class Granted_Response_Data : ServerData<string>
{
    public Granted_Response_Data() : base("") { }
    [JsonPropertyOrder(2)] public Balances balances = new();
}

/// <summary>A number (the coin trade's coins left) with the balances after the grant.</summary>
public sealed class Granted_Number_Data : ServerData<int>
{
    public Granted_Number_Data() : base(0) { }
    [JsonPropertyOrder(2)] public Balances balances = new();
}
