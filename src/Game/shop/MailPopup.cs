/*
 * Draws the state of a MailFlow and turns touches into calls on it. Opening the panel starts a
 * fetch; when the flow raises Changed, Redraw discards the rows, builds them again from Entries,
 * and opens or closes the completion popup according to Summary. A row's button goes through the
 * panel to the flow, and the outcome comes back as another Changed, so rows keep nothing that must
 * outlive a redraw.
 */
using Engine.Scenes;
using Engine.UI;
using Game.App;
using Game.App.Screens;
using Game.App.Ui;
using Protocol;
using Microsoft.Xna.Framework;
using Vector2 = System.Numerics.Vector2;

namespace Game.Shop;

/// <summary>
/// The mail box ("MailPopup"): one entry per mail, the soonest-expiring first, with its reward, message,
/// expiry and time left; receive one or all; a summary of what was granted. <see cref="MailFlow"/> decides.
/// </summary>
public sealed class MailPopup : Panel
{
    private readonly ScrollView scroll;
    private readonly Label empty;

    public MailPopup(GameContext context) : base("MailPopup", context)
    {
        Flow = new MailFlow(new ContextServiceHost(context));
        var store = context.Store;
        Box = ServiceUi.Sheet(this, ServiceUi.T(store, "STR_UI_MAIL"), ServiceUi.LobbySheetAt, ServiceUi.LobbySheet, out var exit, GameState.MailPopup);
        exit.Clicked += onTouchExit;
        scroll = Box.Add(ScrollView.Create("Scroll", new Vector2(0, 8), new Vector2(650, 460), new Vector2(650, 0), Color.White));
        scroll.DrawBackground = false;
        empty = Box.Add(UiKit.Text("Empty", ServiceUi.T(store, "STR_UI_MAIL_EMPTY"), new Vector2(0, 60), new Vector2(600, 60), 32, Palette.Ink));
        ReceiveAll = Box.Add(ServiceUi.Button("ReceiveAll", "Orange", ServiceUi.T(store, "STR_UI_RECEIVE_ALL"), new Vector2(0, -272), new Vector2(320, 80), 32, GameState.MailPopup));
        ReceiveAll.Clicked += ReceiveAllItem;

        Completion = Add(new ServicePopup(context, "MailComplete", new Vector2(600, 620), UiKit.ConfirmCaption(store.Language)));
        Completion.Yes.Clicked += OnTouchPopupExit;
        // ServicePopup centres its text at y 60 for this size (310 - 40 - 210); moving it to 220
        // frees the middle for the reward lines.
        Completion.Face.Child("Text")!.Position = new Vector2(0, 220);
        // Subscribed last because Redraw uses the scroll, the empty label, the button and
        // Completion.
        Flow.Changed += Redraw;
    }

    public MailFlow Flow { get; }
    public Image Box { get; }
    public StateControlledButton ReceiveAll { get; }
    public ServicePopup Completion { get; }
    public List<MailObject> lists { get; } = new();
    public override GameState State => GameState.MailPopup;
    public override PanelKind Kind => PanelKind.LobbyPanel;

    protected internal override void OnOpened(object? args)
    {
        UiKit.Grow(Box);
        Init();
    }

    /// <summary>
    /// The summary goes first: Flow.Close also raises Changed, and a Redraw that still found a
    /// summary would open Completion again over a closed box.
    /// </summary>
    protected internal override void OnClosed()
    {
        if (Flow.Summary != null) Flow.OnTouchPopupExit();
        Flow.Close();
    }

    /// <summary>Fetches the mail; the box is rebuilt when it arrives.</summary>
    public void Init() => Flow.Open();

    public void ReceiveItem(Post_Data mail) => Flow.ReceiveItem(mail);

    public void ReceiveAllItem() => Flow.ReceiveAllItem();

    public void OnTouchPopupExit() => Flow.OnTouchPopupExit();

    public void onTouchExit() => Close();

    private void Redraw()
    {
        foreach (var o in lists) o.Destroy();
        lists.Clear();
        float y = 0;
        foreach (var mail in Flow.Entries)
        {
            var entry = scroll.Content.Add(new MailObject(this, mail));
            // Content runs downwards from y 0 and entries are placed by their centres: with a
            // height of 150 and a gap of 12, the first sits at -75 and the second at -237.
            entry.Position = new Vector2(325, -y - entry.Size.Y / 2);
            y += entry.Size.Y + 12;
            lists.Add(entry);
        }
        scroll.Content.Size = new Vector2(650, y);
        // While a fetch is pending, an empty list does not yet mean an empty box.
        empty.Visible = Flow.Entries.Count == 0 && !Flow.Waiting;
        ReceiveAll.Interactable = Flow.Entries.Count > 0;

        // Summary alone decides whether Completion is open. One receive raises Changed several
        // times, so the lines are redrawn each time but Open is called only when it is closed.
        if (Flow.Summary is { } summary)
        {
            DrawSummary(summary);
            if (!Completion.IsOpen) Completion.Open();
        }
        else if (Completion.IsOpen) Completion.Close();
    }

    private void DrawSummary(List<MailSummaryLine> summary)
    {
        // The previous lines are removed first, or repeated redraws would stack them; on the first
        // draw there are none.
        Completion.Face.Child("Lines")?.Destroy();
        var lines = Completion.Face.Add(new Node("Lines") { Size = new Vector2(560, 380) });
        Completion.Text = ServiceUi.T(Context.Store, "STR_UI_MAIL_RECEIVED");
        // Six rows fit: they run from y 140 down to -170, just above the button, whose top edge is
        // at -195.
        var shown = summary.Take(6).ToList();
        for (var i = 0; i < shown.Count; i++)
        {
            var l = shown[i];
            var y = 140 - i * 62;
            lines.Add(UiKit.Picture("Icon" + i, l.IconPath, new Vector2(-200, y), new Vector2(54, 54)));
            // Joint carries its own space, so "Gold", " x" and 500 give "Gold x500".
            lines.Add(UiKit.Text("Line" + i, l.Name + l.Joint + l.Total.ToString(System.Globalization.CultureInfo.InvariantCulture),
                new Vector2(40, y), new Vector2(420, 50), 30, Palette.Ink, bold: true, HAlign.Left));
        }
    }
}

/// <summary>One mail: its icon and reward line, its message, expiry and time left, and its receive button.</summary>
public sealed class MailObject : Image
{
    /// <summary>A deep orange: the time left stands out and still reads above 4.5 : 1 on the cream entry.</summary>
    public static readonly Color TimeLeftInk = new(136, 50, 10);

    public MailObject(MailPopup box, Post_Data mail) : base("Mail" + mail.idx)
    {
        Box = box;
        data = mail;
        var store = box.Flow.Store;
        Size = new Vector2(630, 150);
        Tint = Color.White;
        PicturePath = UiKit.Skin("Panel", Size);
        HitTestable = false;
        var face = MailRules.Face(mail, store);
        // A mail of an unknown type gets the general mail picture and a blank name, but keeps its
        // message, expiry and button.
        Add(UiKit.Picture("Icon", face.IconPath ?? global::Art.Pictures.ServiceArt.Mail, new Vector2(-250, 0), new Vector2(100, 100)));
        Add(UiKit.Text("Name", face.NameLine ?? "", new Vector2(-40, 42), new Vector2(300, 44), 30, Palette.Ink, bold: true, HAlign.Left));
        Add(UiKit.Text("Message", MailRules.Message(mail, store), new Vector2(-40, 2), new Vector2(300, 36), 22, Palette.Ink, align: HAlign.Left));
        var limit = ServiceUi.T(store, "STR_UI_MAIL_EXPIRES") + " " + MailRules.ExpiryText(mail, store.Language);
        Add(UiKit.Text("Time", limit, new Vector2(-40, -36), new Vector2(300, 30), 22, Palette.Ink, align: HAlign.Left));
        // Worked out once from the server's clock; it changes only when a redraw builds a new
        // entry.
        Add(UiKit.Text("Left", MailRules.TimeLeft(mail, store.ServerNow, store.Language), new Vector2(210, 42), new Vector2(180, 30), 22, TimeLeftInk, bold: true));
        Receive = Add(ServiceUi.Button("Receive", "Green", ServiceUi.T(store, "STR_UI_RECEIVE"), new Vector2(210, -24), new Vector2(180, 80), 30, GameState.MailPopup));
        Receive.Clicked += OnTouchReceive;
    }

    public MailPopup Box { get; }
    public Post_Data data { get; }
    public StateControlledButton Receive { get; }

    /// <summary>
    /// The entry does not remove itself: the reply empties Entries, and the redraw that follows
    /// destroys this node.
    /// </summary>
    public void OnTouchReceive() => Box.ReceiveItem(data);
}
