using Protocol;

namespace Game.Shop;

/// <summary>
/// The attendance panel's flow: the board drawn once per lobby scene, the take (plain or doubled),
/// and the confirmation. The server decides the day; a take, granted or refused as already done,
/// marks the day taken in the working copy so the lobby does not offer it again.
/// </summary>
public sealed class AttendanceFlow(IServiceHost host, IServiceAds ads)
{
    /// <summary>The fixed Korean error text, shown as it is to Korean players.</summary>
    public const string FixedError = "알수 없는 오류가 발생했습니다.";

    public AttendanceBoard? Board { get; private set; }
    /// <summary>The confirmation's amount after a take; null while it is closed.</summary>
    public string? ConfirmAmount { get; private set; }

    public event Action? Changed;

    public Game.Data.DataManager Store => host.Store;

    /// <summary>Draws the board once; a second opening shows it as it was drawn.</summary>
    public AttendanceBoard InitializeItemData()
    {
        if (Board is not null) return Board;
        Board = new AttendanceBoard(host.Store.GetSattandancedata(), host.Store.Account.attendance);
        // Taken before this board was drawn (an earlier lobby, another device): it shows as taken.
        if (!CanTake) Board.MarkTaken();
        return Board;
    }

    public void ShowADS() => ads.PlayAttendanceDoubleAd();

    public void getdaycheckReward(bool isReward, string? rewardToken = null, Action? refused = null)
    {
        var board = InitializeItemData();
        var form = ServerBalances.Form(host.Store)
            .AddField("Day", host.Store.Account.attendance)
            .AddField("Reward", isReward ? 2 : 1);
        if (rewardToken is not null) form.AddField(ServerBalances.RewardTokenField, rewardToken);
        host.Send<Granted_Response_Data>(ServerName.confirmAttendance, form, r =>
        {
            if (r.returncode != 0)
            {
                // Refused as already taken today: the board stops offering it.
                if (r.returncode == ReturnCodes.Refused) { MarkTaken(); Changed?.Invoke(); }
                host.Notice(host.Store.Language == "Kr" ? FixedError : host.Store.GetString("STR_UI_UNKNOWN_ERROR"));
                refused?.Invoke();
                return;
            }
            MarkTaken();
            board.MarkTaken();
            ServerBalances.Apply(host.Store, r.balances);
            ServerBalances.ReloadItems(host);
            host.PlayFx("Stamp_FX");
            ConfirmAmount = board.TakenAmount(isReward);
            Changed?.Invoke();
        });
    }

    /// <summary>Today is taken: the working copy says so, for this and every later lobby scene.</summary>
    private void MarkTaken()
    {
        host.Store.Account.attendance_taken = true;
        host.Store.Account.first_login = false;
    }

    /// <summary>The board offers today's reward while the server has not counted it.</summary>
    public bool CanTake => !host.Store.Account.attendance_taken;

    public void Destroyconfirm()
    {
        ConfirmAmount = null;
        Changed?.Invoke();
    }
}
