using Protocol;
using Server.Endpoints;
using Server.Rules;
using Server.Storage;

namespace Server.Features;

/// <summary>
/// The mail box and coupons: receiving mail (each once, never after its expiry, several at once all or
/// nothing) and redeeming a coupon code into the mail box (each code, and each campaign, once per account).
/// </summary>
public sealed class MailFeature(ServerServices s) : IFeature
{
    /// <summary>A coupon mail's message: a text key the game shows in the player's language.</summary>
    public const string CouponMailText = "STR_MAIL_COUPON";

    public static readonly TimeSpan CouponMailKept = TimeSpan.FromDays(30);

    public void Register(FeatureRoutes routes)
    {
        routes.Read(ServerName.GetAllPosts, r => new Post_Response_List_Data { json = s.Db.Read(d => MailStore.Open(d, r.UserId, r.Kst)) });
        routes.Write(ServerName.ReceivePost, ReceivePost);
        routes.Write(ServerName.Coupon, Coupon);
    }

    private async Task<ServerResponseData> ReceivePost(RequestContext r)
    {
        var asked = r.Json<UIntList_Send>("Data").list;
        RequestContext.Check(asked is { Count: > 0 and <= MailRules.MaxPerRequest }, "bad mail list");
        return await s.Db.WriteForAsync<ServerResponseData>(r.UserId, d =>
        {
            var (verdict, granted) = MailRules.Receive(asked!, MailStore.Find(d, r.UserId, asked!), r.Kst);
            if (verdict != MailVerdict.Ok) throw new RefusedException(ReturnCodes.Refused, $"mail: {verdict}");
            var grants = new List<PlayerGrant>();
            foreach (var m in granted)
            {
                if (!MailStore.MarkReceived(d, r.UserId, m.Idx)) throw new RefusedException(ReturnCodes.Refused, $"mail {m.Idx} already received");
                if (MailRules.GrantOf(m, s.Tables) is { } g) grants.Add(g);
            }
            Grants.Apply(d, r.UserId, PlayerGrant.ToBundle(grants), LedgerReason.Mail, r.Utc);
            return new Granted_Response_Data { balances = ServiceStore.Balances(d, r.UserId, s.Energy, r.Utc) };
        });
    }

    private async Task<ServerResponseData> Coupon(RequestContext r)
    {
        var code = r.Str("Code", 64);
        return await s.Db.WriteForAsync<ServerResponseData>(r.UserId, d =>
        {
            // Coupons live in the database, so an operator's new or retired code counts at once.
            var entry = CouponRules.IsWellFormed(code) ? AdminStore.LiveCoupon(d, CouponRules.Key(code)) : null;
            var (codes, campaigns) = ServiceStore.Redeemed(d, r.UserId);
            switch (CouponRules.Check(entry, r.Kst, codes, campaigns))
            {
                case CouponVerdict.Invalid: throw new RefusedException(ReturnCodes.CouponInvalid, "coupon unknown or out of date");
                case CouponVerdict.Duplicated: throw new RefusedException(ReturnCodes.CouponDuplicated, "coupon already redeemed");
                case CouponVerdict.DuplicatedAccount: throw new RefusedException(ReturnCodes.CouponDuplicatedAccount, "campaign already redeemed");
            }
            var mail = MailRules.MailFor(entry!.ItemID, entry.Amount, s.Tables)
                       ?? throw new RefusedException(ReturnCodes.ServerFault, $"coupon {entry.Code} names nothing the tables know");
            ServiceStore.Redeem(d, r.UserId, CouponRules.Key(entry.Code), CouponRules.Campaign(entry), r.Utc);
            MailStore.Send(d, r.UserId, mail.Type, mail.ItemId, mail.ItemCount, CouponMailText, r.Kst + CouponMailKept);
            return new JustReturnCode();
        });
    }
}
