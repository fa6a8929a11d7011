/*
 * Checks the Korean and English string tables row by row, and that the keys used elsewhere exist
 * in them. The keys come from the fixed list ScreenKeys, a few numbered strings, and a regex scan
 * of the source folder for key literals. PlaceholderOf reduces a text to its sorted, distinct
 * format holes; the language comparison and the per-message counts both rest on it. Table-wide
 * tests gather findings in Problems, while the theories assert directly, one case at a time.
 */
using System.Text.RegularExpressions;

namespace Game.Tests.Content;

/// <summary>The string table: both languages, the keys the screens use, the placeholders.</summary>
public partial class StringContentTests(ShippedContent c) : IClassFixture<ShippedContent>
{
    // Keys that the screens and messages look up by name.
    private static readonly string[] ScreenKeys =
    [
        "STR_ALREADY_BUY_ITEM", "STR_ALREADY_SET_THREE_FAMILIAR", "STR_ATK", "STR_AUTOFAST_SUCCESS",
        "STR_CANT_GET_PRISONER_BEFORE_REFRESH", "STR_CANT_REINFORCE", "STR_CANT_SET_SAME_ELEMENT_FAMILIAR_2",
        "STR_CHECK_TEAM_CONFIG", "STR_COMPLETE_TODAY_DUNGEON", "STR_COUPON_DUPLICATED", "STR_COUPON_DUPLICATED_ACCOUNT",
        "STR_COUPON_ERROR", "STR_COUPON_MAIL", "STR_DECOMPOSITION_ALL", "STR_DECOMPOSITION_ALL_CONFIRM",
        "STR_DECOMPOSITION_ITEM_SUCCESS", "STR_DEF", "STR_DISCONNECT_ADS", "STR_DISCONNECT_NETWORK", "STR_DON_EXIT_TUTORIAL",
        "STR_DUPLICATED_LOGIN", "STR_EA", "STR_ENERGY", "STR_EXP", "STR_FAILED_BUY_ITEM", "STR_FAILED_GIVE_ITEM",
        "STR_FAMILIAR_UPGRADE_CHECK_TEXT", "STR_FAMILIAR_UPGRADE_NEED_MATERIAL", "STR_GOLD", "STR_HP", "STR_INFO",
        "STR_INSUFFICIENT_ENERGY", "STR_JEWEL", "STR_LEVEL", "STR_LIMIT_ENTER", "STR_LIMIT_TRADE", "STR_LOCKED_CHAPTER",
        "STR_NEED_MORE_CASH", "STR_NEED_MORE_DUNGEON_COIN", "STR_NEED_MORE_GOLD", "STR_NEED_MORE_SOMETHING", "STR_NO_SAVE_DATA",
        "STR_NO_SELECT_ITEM", "STR_NO_SUBJECT_ITEM", "STR_REALLY_BUY_SOMETHING", "STR_REALLY_SELL",
        "STR_RESET_FAMILIAR_DON_TODAY", "STR_RESET_FAMILIAR_SUCCESS", "STR_RESET_TIME", "STR_SELL_ALL", "STR_SELL_ALL_CONFIRM",
        "STR_SELL_ITEM_SUCCESS", "STR_SELL_PRICE", "STR_SET_FAMILIAR_SUCCESS", "STR_SHOP_REWARD_MSG", "STR_SKILL", "STR_STATS",
        "STR_SUCCESS_BUY_ITEM", "STR_SUCCESS_NOW_BUY_ITEM", "STR_TRADE_MAIL", "STR_UNSTABLE_TEAM_CONFIG",
        "STR_USE_CASH_TAMING_MATERIAL", "STR_USE_TAMING_MATERIAL", "STR_WATCH_AD",
        "STR_INTRO_0", "STR_INTRO_1", "STR_INTRO_2", "STR_INTRO_3", "STR_INTRO_4", "STR_INTRO_5",
    ];

    // Messages into which the code puts a value; the others are shown as they stand.
    public static TheoryData<string, int> Placeholders => new()
    {
        { "STR_NEED_MORE_SOMETHING", 1 }, { "STR_FAMILIAR_UPGRADE_CHECK_TEXT", 1 }, { "STR_REALLY_BUY_SOMETHING", 1 },
        { "STR_SHOP_REWARD_MSG", 1 }, { "STR_SELL_ITEM_SUCCESS", 1 }, { "STR_LIMIT_ENTER", 1 }, { "STR_RESET_TIME", 1 },
        { "STR_USE_TAMING_MATERIAL", 1 }, { "STR_USE_CASH_TAMING_MATERIAL", 1 },
        { "STR_LIMIT_TRADE", 0 }, { "STR_GOLD", 0 }, { "STR_EA", 0 }, { "STR_REALLY_SELL", 0 }, { "STR_SELL_PRICE", 0 },
    };

    [Fact]
    public void EveryRowIsFilledInBothLanguagesWithTheSamePlaceholders()
    {
        var p = new Problems();
        const string t = "Data/String_Script";
        // Asserted at once, not collected, because the loop pairs rows of both lists by index and
        // a shorter English list would break it.
        Assert.Equal(c.KrStrings.Count, c.EnStrings.Count);
        for (var i = 0; i < c.KrStrings.Count; i++)
        {
            var kr = c.KrStrings[i];
            var en = c.EnStrings[i];
            var row = kr.String_key.Length > 0 ? $"{kr.String_ID} {kr.String_key}" : kr.String_ID.ToString();
            p.Check(kr.value.Trim().Length > 0, t, row, "Korean text is empty");
            p.Check(en.value.Trim().Length > 0, t, row, "English text is empty");
            p.Check(kr.String_key.Length == 0 || kr.String_key.StartsWith("STR_"), t, row, "a key must begin with STR_");
            // Compares sorted lists, so word order may differ between the languages: {0} {1} and
            // {1} {0} agree, while {0:N0} against {0} does not.
            p.Check(string.Join(",", PlaceholderOf(kr.value)) == string.Join(",", PlaceholderOf(en.value)), t, row,
                $"placeholders differ: Kr {string.Join(" ", PlaceholderOf(kr.value))} / En {string.Join(" ", PlaceholderOf(en.value))}");
        }
        foreach (var dup in c.KrStrings.GroupBy(s => s.String_ID).Where(g => g.Count() > 1))
            p.Add(t, dup.Key, "String_ID used more than once (lookups take the first)");
        // Rows without a key are left out; their empty keys would otherwise form one group of
        // duplicates.
        foreach (var dup in c.KrStrings.Where(s => s.String_key.Length > 0).GroupBy(s => s.String_key).Where(g => g.Count() > 1))
            p.Add(t, dup.Key, "key used more than once");
        p.AssertNone();
    }

    [Fact]
    public void EveryScreenKeyExists()
    {
        var p = new Problems();
        foreach (var key in ScreenKeys)
            p.Check(c.HasKey(key), "Data/String_Script", key, "key is missing");
        p.AssertNone();
    }

    [Theory]
    [InlineData(7u, "STR_GOLD")]
    [InlineData(8u, "STR_JEWEL")]
    [InlineData(422u, "STR_EA")]
    [InlineData(423u, "STR_REALLY_SELL")]
    [InlineData(424u, "STR_SELL_PRICE")]
    public void NumberedStringsAreTheWordsTheyStandFor(uint id, string key)
    {
        // The selling popup and the mail read these by number, other screens by key.
        var row = c.KrStrings.FirstOrDefault(s => s.String_ID == id);
        // Checked before the key so that a missing row gives this message and not a null reference
        // in the next line.
        Assert.True(row != null, $"Data/String_Script [{id}]: missing");
        Assert.Equal(key, row!.String_key);
    }

    [Theory]
    [MemberData(nameof(Placeholders))]
    public void MessagesCarryThePlaceholdersTheCodeFills(string key, int count)
    {
        foreach (var table in new[] { c.KrStrings, c.EnStrings })
        {
            var text = table.First(s => s.String_key == key).value;
            // Counts distinct holes, so a text that repeats {0} still counts 1. A count of 0
            // guards the messages shown without formatting, where a hole would appear literally on
            // screen.
            Assert.True(PlaceholderOf(text).Count == count, $"Data/String_Script [{key}]: \"{text}\" should hold {count} placeholder(s)");
        }
    }

    [Fact]
    public void EveryKeyInTheSourceCodeExists()
    {
        // Keys written in the game's code: exact keys must exist, and a key that the code
        // completes at run time (ending in "_" before a format hole) must start some key.
        var src = Path.Combine(Path.GetDirectoryName(c.Folder)!, "src");
        var p = new Problems();
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            // Build folders are skipped at any depth. The separators on both sides match whole
            // folder names, so a folder such as objects is still scanned.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") || file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
                continue;
            foreach (Match m in KeyLiteral().Matches(File.ReadAllText(file)))
            {
                var key = m.Groups[1].Value;
                // STR_ID is not treated as a key, and the bare prefix STR_ would match any key
                // that begins with it and so prove nothing.
                if (key == "STR_ID" || key == "STR_")
                    continue;
                // For $"STR_INTRO_{n}" the regex stops at the brace and captures STR_INTRO_, which
                // passes if a key such as STR_INTRO_0 begins with it. A literal without the final
                // underscore must match a whole key.
                var ok = key.EndsWith('_') ? c.KrStrings.Any(s => s.String_key.StartsWith(key)) : c.HasKey(key);
                p.Check(ok, "Data/String_Script", key, $"used in {Path.GetRelativePath(src, file)} but missing");
            }
        }
        p.AssertNone();
    }

    /// <summary>
    /// The result tells which holes a text has, not where or how often: "{1} of {0}, {0}" gives {0}
    /// and {1}.
    /// </summary>
    private static List<string> PlaceholderOf(string text) =>
        Hole().Matches(text).Select(m => m.Value).Distinct().Order().ToList();

    /// <summary>
    /// Matches a number in braces with an optional format after a colon, such as {0} or {0:N0}; the
    /// format stays part of the match.
    /// </summary>
    [GeneratedRegex(@"\{\d+(:[^}]*)?\}")]
    private static partial Regex Hole();

    /// <summary>
    /// Needs the opening quote but no closing one, which lets a literal cut short by a format hole
    /// be caught. Group 1 leaves the quote out.
    /// </summary>
    [GeneratedRegex("\"(STR_[A-Za-z0-9_]*)")]
    private static partial Regex KeyLiteral();
}
