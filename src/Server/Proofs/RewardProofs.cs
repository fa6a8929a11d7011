using Protocol;
using Protocol.Proofs;
using Server.Endpoints;
using Server.Storage;

namespace Server.Proofs;

/// <summary>
/// The reward proof every advertisement reward needs: a token the advertisement back end signed for
/// this account and this kind, not too old, spent once in the rewarding request's own transaction.
/// </summary>
public sealed class RewardProofs(SigningKeys keys)
{
    /// <summary>The form's token, checked; refuses the request (code 3) without a valid one.</summary>
    public RewardToken Check(RequestContext r, RewardKind kind)
    {
        var raw = r.Raw(RewardToken.FormField);
        return ProofRules.CheckToken(keys.Ads, raw, r.UserId, kind, r.Utc, out var why)
               ?? throw new RefusedException(ReturnCodes.Refused, why);
    }

    /// <summary>Inside the write: spends the token, or refuses the whole request when it was spent before.</summary>
    public static void Spend(Db d, RewardToken token, DateTime utc)
    {
        if (!ProofStore.SpendToken(d, token.Nonce, token.UserID, token.Kind, utc))
            throw new RefusedException(ReturnCodes.Refused, "reward token already used");
    }
}

/// <summary>The store's and the advertisement back end's keys, their open clips and the reward check.</summary>
public sealed class ProofServices(SigningKeys keys, IServerClock clock, TimeSpan clipLength)
{
    public SigningKeys Keys { get; } = keys;
    public AdClips Clips { get; } = new(keys.Ads, clock, clipLength);
    public RewardProofs Rewards { get; } = new(keys);

    /// <summary>Fresh keys for a server that keeps none (tests that build the service alone).</summary>
    public static ProofServices Ephemeral(IServerClock clock) =>
        new(new SigningKeys(SignedText.NewKey(), SignedText.NewKey()), clock, TimeSpan.FromSeconds(5));
}
