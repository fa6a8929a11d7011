/*
 * Translates text typed in the test panel into a CheatCommand and back, and keeps the data some
 * commands need. CheatRunner parses first, switches on the result, then comes back for the frame
 * rate, the file list or the text to send to the server.
 */
namespace Game.Lobby;

public enum CheatCommand
{
    None,
    WhoAmI,
    Fps30,
    Fps60,
    Fps120,
    Update,
    Beta,
    ShowMeTheMoney,
    ShowMeTheJewel,
    GetExp,
    UpgradeComplete,
    SteamSale,
    English,
    Korean,
}

/// <summary>The test panel's typed commands; matched whole after upper-casing.</summary>
public static class CheatCommands
{
    private static readonly Dictionary<string, CheatCommand> ByText = new(StringComparer.Ordinal)
    {
        ["WHOAMI"] = CheatCommand.WhoAmI,
        ["30FPS"] = CheatCommand.Fps30,
        ["60FPS"] = CheatCommand.Fps60,
        ["120FPS"] = CheatCommand.Fps120,
        ["UPDATE"] = CheatCommand.Update,
        ["BETA"] = CheatCommand.Beta,
        ["SHOWMETHEMONEY"] = CheatCommand.ShowMeTheMoney,
        ["SHOWMETHEJEWEL"] = CheatCommand.ShowMeTheJewel,
        ["GETEXP"] = CheatCommand.GetExp,
        ["UPGRADECOMPLETE"] = CheatCommand.UpgradeComplete,
        ["STEAMSALE"] = CheatCommand.SteamSale,
        ["ENGLISH"] = CheatCommand.English,
        ["KOREAN"] = CheatCommand.Korean,
    };

    /// <summary>
    /// Searches the table by value, which works because no command is listed twice. None has no
    /// entry, so passing it throws.
    /// </summary>
    public static string TextOf(CheatCommand c) => ByText.First(p => p.Value == c).Key;

    /// <summary>
    /// Case is ignored but spaces are not trimmed: "beta" gives Beta, "beta " gives None, as does
    /// null.
    /// </summary>
    public static CheatCommand Parse(string? typed) =>
        ByText.TryGetValue((typed ?? "").ToUpperInvariant(), out var c) ? c : CheatCommand.None;

    /// <summary>Local files the reset command removes from the data folder.</summary>
    public static readonly IReadOnlyList<string> WhoAmIFiles = new[]
    {
        "ClearData.xml", "DEVURL.txt", "BetaRegist.txt", "FamiliarSetData.xml", "InvenEquipmentData.xml",
        "InvenItemData.xml", "Own_Familiar_Data.xml", "Prison_Familiar_Data.xml", "UserData.xml",
    };

    /// <summary>
    /// Null means the command sets no rate. CheatRunner unwraps the result unchecked for its rate
    /// commands, so a new one needs an arm here too.
    /// </summary>
    public static int? FrameRate(CheatCommand c) => c switch
    {
        CheatCommand.Fps30 => 30,
        CheatCommand.Fps60 => 60,
        CheatCommand.Fps120 => 120,
        _ => null,
    };
}
