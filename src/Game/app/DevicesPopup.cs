using Engine.Scenes;
using Engine.UI;
using Game.App.Screens;
using Game.App.Ui;
using Microsoft.Xna.Framework;
using Vector2 = System.Numerics.Vector2;

namespace Game.App;

/// <summary>
/// The account's devices, from the settings: each with its name, when it was linked and last used,
/// "this device" and the one signed in; any other device can be removed after a question. It also
/// shows a code that links another device, and takes one from another device. It pushes NormalPopup
/// while open, so nothing beneath reacts; its own question is drawn inside it.
/// </summary>
public sealed class DevicesPopup : Panel
{
    private const float Width = 660;
    private const float RowWidth = 600;
    private const float RowHeight = 116;
    private const float ReasonHeight = 34;
    // The rows' small print: softer than the ink, yet 4.5 : 1 as drawn on the row's well at 22 px.
    private static readonly Color Soft = new(76, 62, 54);
    private static readonly Color Mark = new(40, 110, 70);
    private static readonly Color Bad = new(170, 40, 40);

    private readonly Func<string, string> _text;
    private Image? _box;
    private Node? _question;
    private bool _grow;

    public DevicesPopup(GameContext context) : base("DevicesPopup", context)
    {
        Add(UiKit.Blocker("Dim"));
        _text = key => UiKit.LabelText(context.Store, key);
        Flow = new DevicesFlow(context.Devices, _text, context.Messages.Notice, context.Nation);
        Flow.Changed += Redraw;
        Flow.Rebound += SignInAgain;
        CodeField = TextField.Create("CodeField", Vector2.Zero, new Vector2(560, 90), new Color(60, 50, 80), _text("STR_DEVICES_ENTER_HINT"), 28);
        CodeField.CharacterLimit = 48;
        CodeField.Submitted += t => Flow.SubmitCode(t);
        // What was said about the last code goes once the player types again.
        CodeField.ValueChanged += _ =>
        {
            Flow.ClearCodeStatus();
            if (_box?.Child("CodeStatus") is Label status) status.Text = "";
        };
    }

    /// <summary>The settings' entry: a button in their column (at <paramref name="at"/>) that opens this popup, placed beside them.</summary>
    public static DevicesPopup AddTo(Panel settings, Node box, GameContext context, Vector2 at, Vector2 size)
    {
        var popup = settings.Add(new DevicesPopup(context));
        var b = box.Add(UiKit.PressSkinButton("DevicesButton", "Grey", UiKit.LabelText(context.Store, "STR_UI_DEVICES"),
            at, size, 34, GameState.Option));
        b.Clicked += () => popup.Open();
        return popup;
    }

    public DevicesFlow Flow { get; }
    public TextField CodeField { get; }
    /// <summary>The box of what is shown now (rebuilt at every change).</summary>
    public Image? Box => _box;
    /// <summary>The yes/no question while one is asked ("QuestionDim/Question/Yes", "No", "Text").</summary>
    public Node? QuestionLayer => _question;

    public override GameState State => GameState.NormalPopup;

    protected internal override void OnOpened(object? args)
    {
        _grow = true;
        CodeField.Text = "";
        Flow.Load();
    }

    protected internal override void OnClosed()
    {
        CodeField.RemoveFromParent();
        _box?.Destroy();
        _box = null;
        _question?.Destroy();
        _question = null;
    }

    /// <summary>Escape steps back from the question, the code or the field; on the list it closes.</summary>
    protected internal override bool OnBackKey()
    {
        if (!Flow.Back()) Close();
        return true;
    }

    /// <summary>Enter sends the typed code; a removal is only ever confirmed by its button.</summary>
    protected internal override bool OnConfirmKey()
    {
        if (Flow.Phase != DevicesPhase.EnterCode) return false;
        Flow.SubmitCode(CodeField.Text);
        return true;
    }

    private void SignInAgain()
    {
        // This device now proves another account: the title's flow signs it in from the start.
        Close();
        while (Context.States.GetState() != GameState.none) Context.States.BackStack();
        Context.Scenes.Load(SceneNames.Title);
    }

    // ---- drawing, from the flow's state ----

    private void Redraw()
    {
        if (!IsOpen) return;
        CodeField.RemoveFromParent();
        _box?.Destroy();
        _question?.Destroy();
        _question = null;
        var phase = Flow.Phase;
        var shown = phase == DevicesPhase.Asking || phase == DevicesPhase.Waiting ? Beneath : phase;
        _box = shown switch
        {
            DevicesPhase.LinkCode => LinkBox(),
            DevicesPhase.EnterCode => EnterBox(),
            _ => ListBox(shown),
        };
        Add(_box);
        if (phase == DevicesPhase.Asking) _question = QuestionOver();
        if (_grow) { _grow = false; UiKit.Grow(_box); }
        if (phase != DevicesPhase.Asking && phase != DevicesPhase.Waiting) Beneath = phase;
    }

    /// <summary>What stands under the question: the list or the code field.</summary>
    private DevicesPhase Beneath { get; set; } = DevicesPhase.List;

    private Image NewBox(float height, string title)
    {
        var box = UiKit.Panel("Box", Vector2.Zero, new Vector2(Width, height));
        box.Add(UiKit.Text("Title", title, new Vector2(0, height / 2 - 60), new Vector2(480, 60), 40, Palette.Ink, bold: true));
        var close = box.Add(UiKit.PressSkinButton("CloseButton", "Red", "X", new Vector2(Width / 2 - 40, height / 2 - 40), new Vector2(72, 72), 34, GameState.NormalPopup));
        close.Clicked += Close;
        return box;
    }

    private Image ListBox(DevicesPhase phase)
    {
        var rows = phase == DevicesPhase.List || phase == DevicesPhase.LinkLoading ? Flow.Rows : [];
        float listHeight = rows.Count == 0 ? 120 : rows.Sum(r => RowHeight + (r.CanRevoke ? 0 : ReasonHeight)) + (rows.Count - 1) * 10;
        float height = 120 + listHeight + 130;
        var box = NewBox(height, _text("STR_DEVICES_TITLE"));
        float top = height / 2 - 110;
        if (rows.Count == 0)
        {
            var key = phase == DevicesPhase.LoadFailed ? "STR_DEVICES_LOAD_FAILED" : "STR_DEVICES_LOADING";
            box.Add(UiKit.Text("Status", _text(key), new Vector2(0, top - 60), new Vector2(RowWidth, 100), 28, phase == DevicesPhase.LoadFailed ? Bad : Soft));
        }
        for (int i = 0; i < rows.Count; i++)
        {
            float h = RowHeight + (rows[i].CanRevoke ? 0 : ReasonHeight);
            box.Add(Row(i, rows[i], new Vector2(0, top - h / 2), h));
            top -= h + 10;
        }
        float foot = -height / 2 + 70;
        bool live = phase == DevicesPhase.List;
        Foot(box, "LinkButton", "STR_DEVICES_LINK", "Blue", new Vector2(-150, foot), live, Flow.ShowLinkCode);
        Foot(box, "EnterButton", "STR_DEVICES_ENTER", "Green", new Vector2(150, foot), live || phase == DevicesPhase.LoadFailed, Flow.StartEnteringCode);
        return box;
    }

    private void Foot(Image box, string name, string key, string skin, Vector2 at, bool live, Action action)
    {
        var b = box.Add(UiKit.PressSkinButton(name, live ? skin : "Grey", _text(key), at, new Vector2(280, 84), 28, GameState.NormalPopup));
        b.Interactable = live;
        b.Clicked += action;
    }

    private Node Row(int index, DeviceRow row, Vector2 at, float height)
    {
        var well = UiKit.Well("Device_" + index, at, new Vector2(RowWidth, height));
        float top = height / 2;
        float left = -RowWidth / 2 + 20;
        const float textWidth = 420;
        var x = left + textWidth / 2;
        well.Add(UiKit.Text("Name", row.Name, new Vector2(x, top - 28), new Vector2(textWidth, 40), 30, Palette.Ink, bold: true, align: HAlign.Left));
        var marks = string.Join("  ", new[] { row.IsThis ? _text("STR_DEVICES_THIS") : null, row.SignedIn ? _text("STR_DEVICES_SIGNED_IN") : null }.OfType<string>());
        // Right-aligned at the row's edge, or left of the removal button when the row has one.
        float marksRight = RowWidth / 2 - 20 - (row.CanRevoke ? 160 : 0);
        if (marks.Length > 0)
            well.Add(UiKit.Text("Marks", marks, new Vector2(marksRight - 150, top - 28), new Vector2(300, 36), 24, Mark, bold: true, align: HAlign.Right));
        well.Add(UiKit.Text("Bound", row.Bound, new Vector2(0, top - 66), new Vector2(RowWidth - 40, 32), 23, Soft, align: HAlign.Left));
        well.Add(UiKit.Text("LastUsed", row.LastUsed, new Vector2(0, top - 98), new Vector2(RowWidth - 40, 32), 23, Soft, align: HAlign.Left));
        if (row.RefusalKey is { } why)
            well.Add(UiKit.Text("Reason", _text(why), new Vector2(0, top - 134), new Vector2(RowWidth - 40, 30), 21, Soft, align: HAlign.Left));
        else
        {
            var revoke = well.Add(UiKit.PressSkinButton("Revoke", "Red", _text("STR_DEVICES_REVOKE"), new Vector2(RowWidth / 2 - 80, top - 34), new Vector2(130, 56), 26, GameState.NormalPopup));
            revoke.Clicked += () => Flow.AskRevoke(row.DeviceId);
        }
        return well;
    }

    private Image LinkBox()
    {
        var box = NewBox(560, _text("STR_DEVICES_LINK"));
        box.Add(UiKit.Well("CodeWell", new Vector2(0, 90), new Vector2(RowWidth, 150)));
        box.Add(UiKit.Text("Code", Flow.LinkCode, new Vector2(0, 90), new Vector2(RowWidth - 20, 140), 44, Palette.Ink, bold: true));
        box.Add(UiKit.Text("Hint", string.Format(_text("STR_DEVICES_LINK_CODE"), DevicesFlow.LinkCodeMinutes), new Vector2(0, -60), new Vector2(RowWidth - 40, 110), 25, Soft));
        var back = box.Add(UiKit.PressSkinButton("BackButton", "Grey", _text("STR_DEVICES_BACK"), new Vector2(0, -200), new Vector2(280, 84), 30, GameState.NormalPopup));
        back.Clicked += () => Flow.Back();
        return box;
    }

    private Image EnterBox()
    {
        var box = NewBox(520, _text("STR_DEVICES_ENTER"));
        box.Add(UiKit.Text("Hint", _text("STR_DEVICES_ENTER_HINT"), new Vector2(0, 130), new Vector2(RowWidth, 40), 26, Soft));
        CodeField.Position = new Vector2(0, 45);
        box.Add(CodeField);
        box.Add(UiKit.Text("CodeStatus", Flow.CodeStatus, new Vector2(0, -35), new Vector2(RowWidth, 40), 24, Bad, bold: true));
        var no = box.Add(UiKit.PressSkinButton("BackButton", "Grey", _text("STR_DEVICES_BACK"), DialogButtons.No(150, -170), new Vector2(260, 84), 30, GameState.NormalPopup));
        no.Clicked += () => Flow.Back();
        var yes = box.Add(UiKit.PressSkinButton("ConfirmButton", "Green", _text("STR_DEVICES_CONFIRM"), DialogButtons.Yes(150, -170), new Vector2(260, 84), 30, GameState.NormalPopup));
        yes.Clicked += () => Flow.SubmitCode(CodeField.Text);
        return box;
    }

    /// <summary>The question, on a dimmer over the whole popup so only its two answers react.</summary>
    private Node QuestionOver()
    {
        var dim = Add(UiKit.Blocker("QuestionDim"));
        var ask = dim.Add(UiKit.Panel("Question", Vector2.Zero, new Vector2(600, 380)));
        ask.Add(UiKit.Text("Text", Flow.Question, new Vector2(0, 60), new Vector2(540, 200), 28, Palette.Ink, bold: true));
        var no = ask.Add(UiKit.PressSkinButton("No", "Grey", _text("STR_DEVICES_NO"), DialogButtons.No(140, -120), new Vector2(240, 90), 32, GameState.NormalPopup));
        no.Clicked += () => Flow.Answer(false);
        var yes = ask.Add(UiKit.PressSkinButton("Yes", "Red", _text("STR_DEVICES_YES"), DialogButtons.Yes(140, -120), new Vector2(240, 90), 32, GameState.NormalPopup));
        yes.Clicked += () => Flow.Answer(true);
        return dim;
    }
}
