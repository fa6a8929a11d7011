using Engine.Platform;
using Protocol;

namespace Game.Shop;

/// <summary>
/// The mail box's flow without drawing: the list (soonest-expiring first), receiving one or all, and
/// the summary of what was granted. The server grants; the working copy takes its balances and
/// reloads familiars, equipment and items, so every index is the server's.
/// </summary>
public sealed class MailFlow(IServiceHost host)
{
    public List<Post_Data> Entries { get; private set; } = new();
    public bool Waiting { get; private set; }
    /// <summary>What the last receive granted; null while the completion popup is closed.</summary>
    public List<MailSummaryLine>? Summary { get; private set; }

    public event Action? Changed;

    public Game.Data.DataManager Store => host.Store;

    /// <summary>Fetches the mail; the list is rebuilt when it arrives.</summary>
    public void Open()
    {
        Waiting = true;
        host.Send<Post_Response_List_Data>(ServerName.GetAllPosts, ServerBalances.Form(host.Store), r =>
        {
            if (r.returncode != 0) return;
            host.Store.post_datas = new List<Post_Data>(r.json);
            OpenPopup();
        });
    }

    public void OpenPopup()
    {
        Waiting = false;
        Entries = MailRules.Sorted(host.Store.GetAllPostData());
        Changed?.Invoke();
    }

    public void ReceiveItem(Post_Data mail) => Receive([mail]);

    /// <summary>Nothing is sent for an empty box.</summary>
    public void ReceiveAllItem()
    {
        if (Entries.Count == 0) return;
        Receive(Entries.ToList());
    }

    private void Receive(List<Post_Data> mails)
    {
        var data = new UIntList_Send { list = mails.Select(m => m.idx).ToList() };
        var form = ServerBalances.Form(host.Store).AddField("Data", ProtocolJson.Serialize(data));
        host.Send<Granted_Response_Data>(ServerName.ReceivePost, form, r =>
        {
            if (r.returncode != 0)
            {
                GameLog.Log("ReceivePost refused: " + r.returncode);
                host.Notice(host.Store.GetString("STR_UI_MAIL_REFUSED"));
                Clear();
                Open(); // the box shows what the server holds
                return;
            }
            ServerBalances.Apply(host.Store, r.balances);
            ServerBalances.ReloadItems(host);
            if (mails.Any(m => m.type is 5 or 6)) ServerBalances.ReloadFamiliarsAndEquipment(host);
            host.PlayFx("Mail_FX");
            Summary = MailRules.Summary(mails, host.Store);
            Clear();
            Open();
            Changed?.Invoke();
        });
    }

    private void Clear()
    {
        Entries = new List<Post_Data>();
        Changed?.Invoke();
    }

    public void OnTouchPopupExit()
    {
        Summary = null;
        Changed?.Invoke();
    }

    public void Close() => Clear();
}
