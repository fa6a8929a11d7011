namespace Protocol;

/// <summary>Return codes of the reference server. 0 and 9999 are fixed by the client; the rest are ours.</summary>
public static class ReturnCodes
{
    public const int Ok = 0;
    /// <summary>No account for this User_ID (the title opens the nickname popup on it).</summary>
    public const int NoAccount = 1;
    /// <summary>A field missing, malformed or out of range.</summary>
    public const int BadRequest = 2;
    /// <summary>Well-formed but refused by the game rules (not owned, not enough, taken...).</summary>
    public const int Refused = 3;
    /// <summary>No session for this key (never issued, or the account has none).</summary>
    public const int NoSession = 4;
    /// <summary>The server is under maintenance.</summary>
    public const int UnderMaintenance = 5;
    /// <summary>
    /// Sign-in without a valid proof of the identifier (none, another's, a used code): the same
    /// answer whether or not the identifier has an account.
    /// </summary>
    public const int SignInRefused = 6;
    /// <summary>Too many sign-in requests from this address or for this identifier; try again later.</summary>
    public const int TooManyRequests = 7;
    /// <summary>A coupon code that is malformed, unknown or out of its dates.</summary>
    public const int CouponInvalid = 60;
    /// <summary>This account already redeemed this coupon code.</summary>
    public const int CouponDuplicated = 61;
    /// <summary>This account already redeemed a code of the same coupon campaign.</summary>
    public const int CouponDuplicatedAccount = 62;
    /// <summary>A jewel price above the server's threshold, sent without "Confirm" = 1: ask the player, then send again.</summary>
    public const int NeedsConfirmation = 63;
    /// <summary>
    /// A store receipt whose goods this account was given before (the store handed it over again): nothing
    /// more is given, and the reply carries the balances as a success would.
    /// </summary>
    public const int AlreadyDelivered = 64;
    /// <summary>The endpoint exists but this server does not serve it yet.</summary>
    public const int NotImplemented = 98;
    /// <summary>Unexpected server fault; nothing was changed.</summary>
    public const int ServerFault = 99;
    /// <summary>The session ended because the account logged in elsewhere.</summary>
    public const int SessionReplaced = 9999;
}
