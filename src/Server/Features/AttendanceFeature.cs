using Protocol;
using Server.Endpoints;
using Server.Rules;
using Server.Storage;

namespace Server.Features;

/// <summary>
/// The attendance board. The board moves at login (<see cref="AttendanceRules"/>); "confirmAttendance"
/// takes the day's reward once per server day, on the server's own day of the board (the form's "Day"
/// is not believed), doubled for "Reward" 2.
/// </summary>
public sealed class AttendanceFeature(ServerServices s) : IFeature
{
    public void Register(FeatureRoutes routes)
    {
        routes.Write(ServerName.confirmAttendance, Confirm);
    }

    private async Task<ServerResponseData> Confirm(RequestContext r)
    {
        var doubled = r.Int("Reward", 1, 2) == 2;
        // The doubled take is the reward of a watched clip.
        var proof = doubled ? s.Proofs.Rewards.Check(r, Protocol.Proofs.RewardKind.Attendance) : null;
        return await s.Db.WriteForAsync<ServerResponseData>(r.UserId, d =>
        {
            var account = AccountStore.Read(d, r.UserId) ?? throw new RefusedException(ReturnCodes.NoAccount, "no account");
            DateTime? takenDay = account.AttendanceTakenDay is { } t ? new DateTime(t) : null;
            var (position, taken) = AttendanceRules.Today(account.Attendance, takenDay, r.Kst);
            if (taken) throw new RefusedException(ReturnCodes.Refused, "attendance already taken today");
            if (proof is not null) Proofs.RewardProofs.Spend(d, proof, r.Utc);
            var reward = AttendanceRules.Reward(s.Tables.Attendance, position, doubled, s.Tables)
                         ?? throw new RefusedException(ReturnCodes.ServerFault, $"attendance day {position} gives nothing");
            AccountStore.SetAttendanceTaken(d, r.UserId, position, r.Kst);
            Grants.Apply(d, r.UserId, PlayerGrant.ToBundle([reward]), LedgerReason.Attendance, r.Utc);
            return new Granted_Response_Data { balances = ServiceStore.Balances(d, r.UserId, s.Energy, r.Utc) };
        });
    }
}
