using System.Globalization;

namespace Server.Rules;

public enum CouponVerdict : byte
{
    Ok = 0,
    /// <summary>Malformed, unknown, not yet valid or expired: "STR_COUPON_ERROR".</summary>
    Invalid,
    /// <summary>This account already redeemed this code: "STR_COUPON_DUPLICATED".</summary>
    Duplicated,
    /// <summary>This account already redeemed another code of the same campaign: "STR_COUPON_DUPLICATED_ACCOUNT".</summary>
    DuplicatedAccount,
}

/// <summary>
/// Coupon codes: letters and digits, at most <see cref="MaxLength"/>, matched without regard to case;
/// each code once per account, and one code per campaign (<see cref="CouponEntry.Group"/>) per account.
/// </summary>
public static class CouponRules
{
    public const int MaxLength = 24;

    public static bool IsWellFormed(string? code)
    {
        if (string.IsNullOrEmpty(code) || code.Length > MaxLength) return false;
        foreach (var c in code) if (!char.IsAsciiLetterOrDigit(c)) return false;
        return true;
    }

    /// <summary>The stored form of a code: upper case.</summary>
    public static string Key(string code) => code.ToUpperInvariant();

    /// <summary>The campaign a code counts against: its group, or the code itself.</summary>
    public static string Campaign(CouponEntry e) => Key(string.IsNullOrEmpty(e.Group) ? e.Code : e.Group);

    public static CouponEntry? Find(CouponBook book, string code)
    {
        if (!IsWellFormed(code)) return null;
        var key = Key(code);
        return book.Coupons.FirstOrDefault(c => Key(c.Code) == key);
    }

    /// <summary>An entry's last valid instant (Korean time); an entry without one never expires.</summary>
    public static DateTime Until(CouponEntry e) =>
        DateTime.TryParseExact(e.Until, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.None, out var t)
            ? t : string.IsNullOrEmpty(e.Until) ? DateTime.MaxValue : DateTime.MinValue;

    /// <param name="redeemedCodes">The code keys this account has redeemed.</param>
    /// <param name="redeemedCampaigns">The campaigns this account has redeemed a code of.</param>
    public static CouponVerdict Check(CouponEntry? e, DateTime nowKst, ICollection<string> redeemedCodes, ICollection<string> redeemedCampaigns)
    {
        if (e is null || nowKst > Until(e)) return CouponVerdict.Invalid;
        if (redeemedCodes.Contains(Key(e.Code))) return CouponVerdict.Duplicated;
        if (redeemedCampaigns.Contains(Campaign(e))) return CouponVerdict.DuplicatedAccount;
        return CouponVerdict.Ok;
    }
}
