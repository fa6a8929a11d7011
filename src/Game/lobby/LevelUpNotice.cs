using Engine.Platform;
using Game.Data;
using GameData;

namespace Game.Lobby;

/// <summary>
/// Tells the player once that they went up a level, naming the level and what it gave (a higher key
/// cap, the keys refilled). The level is the working copy's once every post is answered, so it is the
/// server's; the last level told is kept in the preferences per account, so a level reached on the
/// result screen is told when the lobby comes back, and a restart does not tell it again.
/// </summary>
public static class LevelUpNotice
{
    public const string ShownKeyPrefix = "LEVEL_SHOWN_";

    /// <summary>
    /// The notice to show now, or null. The first look at an account only records its level; a level
    /// that went down (a refused reward put it back) is recorded without a word.
    /// </summary>
    public static string? Check(IPreferences preferences, DataManager store)
    {
        var account = store.Account;
        if (string.IsNullOrEmpty(account.User_ID) || account.Level == 0) return null;
        var key = ShownKeyPrefix + account.User_ID;
        bool known = preferences.HasKey(key);
        uint shown = (uint)Math.Max(0, preferences.GetInt(key));
        if (known && shown == account.Level) return null;
        preferences.SetInt(key, (int)Math.Min(account.Level, int.MaxValue));
        preferences.Save();
        if (!known || account.Level < shown) return null;
        return Text(store, shown, account.Level, account.Energy);
    }

    /// <summary>"Level up! You reached Lv. 4", then the key cap's rise and the refill when there was one.</summary>
    public static string Text(DataManager store, uint from, uint to, uint energy)
    {
        var lines = new List<string> { Format(store, "STR_UI_LEVEL_UP_TITLE", to) };
        uint before = PlayerLevelFormulas.Row(store.userlevels, from)?.MaxEnergy ?? 0;
        uint cap = PlayerLevelFormulas.Row(store.userlevels, to)?.MaxEnergy ?? 0;
        if (cap > before) lines.Add(Format(store, "STR_UI_LEVEL_UP_CAP", cap, cap - before));
        // A battle's level-up fills the keys to the new cap at least; the test panel's does not.
        if (cap > 0 && energy >= cap) lines.Add(Format(store, "STR_UI_LEVEL_UP_REFILL", energy));
        return string.Join("\n", lines);
    }

    private static string Format(DataManager store, string key, params object[] values) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, store.GetString(key), values);
}
