/*
 * Shows the prisoners held by PrisonModel as a set of pictures, passes touches to the model and
 * redraws from its answers. The constructor builds the nodes, loads the model and fills the
 * pictures; OnOpened then attaches InitPrisoners to the store's PrisonersReplaced event, so a
 * replaced list closes the popup, reloads the model, clears the selection and redraws. A touch on
 * a picture goes to model.Select, whose answer decides between a notice, an update of the open
 * information panel and its slide-in. Pictures are numbered by their place in allprisoner, while
 * the store's prisoners have their own index; model.Pictures links the two.
 */
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Game.App;
using Game.App.Screens;
using Game.App.Ui;
using GameData;
using Microsoft.Xna.Framework;
using Protocol;
using Vector2 = System.Numerics.Vector2;
using InvenItemData = Protocol.InvenItemData;

namespace Game.Familiars;

/// <summary>
/// The prison: the day's prisoners behind the fence, the information panel of the selected one with
/// its affection gauge and two taming buttons, the taming popup, the flying hearts and the reset
/// control. The rules are <see cref="PrisonModel"/>'s; this panel animates and posts.
/// Node names: "prisoner{i}", "targetinfo/iconframe", "targetinfo/gaugeframe/Gauge", "targetinfo/tamingleft",
/// "targetinfo/tamingright", "UseTamingItemPopup/Box/UseTamingItemSlider", ".../Use", ".../Cancel",
/// "ShuffleButton/WaitIcon", "Exit", "FrontBlind".
/// </summary>
public sealed partial class PrisonerManager : Panel
{
    public const int PictureCount = 4;
    public const string PanelName = "PrisonPopup";
    private static readonly GameState[] Live = [GameState.Prison];

    private readonly PrisonModel model;
    /// <summary>
    /// The place in this list is the picture number given to model.Select, PrisonerAt and KindAt,
    /// so its order must match the model's pictures.
    /// </summary>
    private readonly List<HoldButton> allprisoner = new();
    private Node panel = null!, fence = null!, exit = null!;
    private Node targetinfo = null!, iconframe = null!, gaugeframe = null!;
    private Image targetimage = null!, Gauge = null!, Tempgauge = null!, FrontBlind = null!;
    private Label NameText = null!, UseTamingItemText = null!, PreviewText = null!;
    private StateControlledButton tamingleft = null!, tamingright = null!, ShuffleButton = null!;
    private Node UseTamingItemPopup = null!, popupBox = null!, hearts = null!;
    private Slider UseTamingItemSlider = null!;
    private Sequence? opening, infoAnimation, blink;
    /// <summary>
    /// Resting places that OpenInfo starts from and returns to. Offsets are taken from these and
    /// not from the current position, so an interrupted slide cannot make the nodes drift.
    /// </summary>
    private Vector2 iconHome, gaugeHome;
    private bool previewShown;
    private PrisonResetQuestion resetQuestion = null!;

    public PrisonerManager(GameContext context) : base(PanelName, context)
    {
        // The tutorial state is handed over as a function, so the model reads it when it asks and
        // not once at construction.
        model = new PrisonModel(context.Store, PictureCount, tutorial: () => context.Tutorial.IsRunning);
        Build();
        model.InitPrisoners();
        ShowPictures();
    }

    public override GameState State => GameState.Prison;
    public override PanelKind Kind => PanelKind.LobbyPanel;
    public PrisonModel Model => model;

    /// <summary>Raised when a prisoner has been tamed and its familiar is the player's (the tutorial listens).</summary>
    public event Action<Own_Familiar_Data>? Tamed;

    protected internal override void OnOpened(object? args)
    {
        // Attached while the panel is open and removed again in OnClosed, so a closed panel is not
        // redrawn and reopening does not run the handler twice.
        Context.Store.PrisonersReplaced += InitPrisoners;
        // The working copy may have changed since the panel was made (the load chain, a reset).
        InitPrisoners();
        PlayOpening();
        // The callback discards the answer; redrawing is left to the PrisonersReplaced handler,
        // which is already attached at this point.
        if (model.OnShown())
            Context.Store.ShufflePrisoners(false, _ => { });
    }

    protected internal override void OnClosed()
    {
        Context.Store.PrisonersReplaced -= InitPrisoners;
        CloseTamingPopup(popState: false);
        Deselect();
    }

    protected internal override bool OnBackKey()
    {
        // While the model has something in flight the key is swallowed and the panel stays open;
        // true is returned on both paths.
        if (model.InFlight is not null) return true;
        TouchedExit();
        return true;
    }

    protected override void Update(float deltaTime)
    {
        base.Update(deltaTime);
        if (!IsOpen) return;
        // The flag is compared across Tick so that the mark is redrawn when availability changes,
        // not on every frame.
        bool before = model.ResetActive;
        model.Tick();
        if (before != model.ResetActive) ShowResetMark();
    }

    // ---- public operations ----

    public void TouchedExit() => Close();

    /// <summary>Rebuilds the pictures from the working copy (also after a reset by advertisement).</summary>
    public void InitPrisoners()
    {
        // The flag follows the popup's visibility, so a refresh with no popup open does not ask
        // for a state to be popped.
        CloseTamingPopup(popState: UseTamingItemPopup.Visible);
        model.InitPrisoners();
        Deselect();
        ShowPictures();
    }

    /// <summary>
    /// Asks the model to check again before answering, so TouchedShuffle decides on a fresh value
    /// and the mark on the button agrees with it.
    /// </summary>
    public bool CheckShuffleTime()
    {
        model.CheckShuffleTime();
        ShowResetMark();
        return model.ResetActive;
    }

    public void ShowADS() => Context.Ads.PlayPrisonerAD();

    public void ShowShuffleInfo() => Context.Messages.Popup(Context.Store.GetString("STR_RESET_FAMILIAR_DON_TODAY"));

    /// <summary>
    /// The reset control: when a reset is available the player is first told that it plays a sponsor
    /// clip and chooses to watch it or not; otherwise why no reset is possible.
    /// </summary>
    public void TouchedShuffle()
    {
        if (CheckShuffleTime()) resetQuestion.Open();
        else ShowShuffleInfo();
    }

    /// <summary>The question's yes: the clip plays.</summary>
    internal void ResetConfirmed()
    {
        resetQuestion.Close();
        ShowADS();
    }

    public void TouchedPrisoner(Node obj)
    {
        // Touches are dropped during the slide-in, because the Switched and Same branch would
        // start a second tween on the gauge that the sequence is also filling.
        if (infoAnimation is { IsPlaying: true }) return;
        int picture = allprisoner.FindIndex(p => p == obj);
        switch (model.Select(picture))
        {
            case PrisonSelect.Ignored:
                return;
            case PrisonSelect.Tamed:
                Context.Messages.Notice(Context.Store.GetString("STR_CANT_GET_PRISONER_BEFORE_REFRESH"));
                return;
            case PrisonSelect.Switched:
            case PrisonSelect.Same:
                ShowSelected();
                // The panel is already open, so the gauge moves from its present level to the new
                // one. Killing the running tween first keeps quick switches from leaving two
                // tweens on the same fill.
                Gauge.KillTweens();
                Gauge.FillTo(model.Fill(), 0.2f);
                return;
            case PrisonSelect.Opened:
                ShowSelected();
                OpenInfo();
                return;
        }
    }

    /// <summary>Long press on a prisoner: its stats and skills, without selecting it.</summary>
    public void PeekPrisoner(int picture)
    {
        if (model.KindAt(picture) is { } kind && Host.Get<FamiliarPeekPopup>() is { } peek)
            peek.Open(new FamiliarPeek(kind, 1));
    }

    public void TouchedTamingWithElement() => OpenTaming(TamingRules.PlainItem, tamingleft);

    public void TouchedTamingWithJewel() => OpenTaming(TamingRules.JewelItem, tamingright);

    public void TouchUpgradeTreeShow()
    {
        var p = model.SelectedPrisoner;
        var kind = p is null ? null : Context.Store.GetFamiliarByID(p.familiarID);
        if (kind is not null && Host.Get<UpgradeTreePannel>() is { } tree) tree.initwithFamiliarData(kind);
    }

    // ---- drawing the state ----

    private void ShowPictures()
    {
        for (int i = 0; i < allprisoner.Count; i++)
        {
            var pic = allprisoner[i];
            var p = model.PrisonerAt(i);
            var kind = model.KindAt(i);
            // Visibility is set before the early exit, so a picture without a prisoner is hidden
            // even though the rest of its nodes are left as they were.
            pic.Visible = p is not null;
            if (p is null || kind is null) continue;
            var image = (Image)pic.Child("Picture")!;
            image.PicturePath = kind.Character_path;
            image.Tint = p.isGet ? FamiliarUi.DarkTint : Color.White;
            ((Image)pic.Child("Base")!).PicturePath = FamiliarUi.TamingFrame(kind.Element_ID);
            ((Image)pic.Child("Base")!).Tint = p.isGet ? FamiliarUi.DarkTint : Color.White;
            ((Label)pic.Child("Name")!).Text = FamiliarUi.Name(Context.Store, kind);
            pic.Child("Tamed")!.Visible = p.isGet;
            // The cast avoids integer division: 3 of 12 gives 0.25, not 0. More than the maximum
            // is held at 1, and a maximum of 0 gives an empty bar instead of a division by zero.
            pic.Find<Image>("Like/Fill")!.FillAmount = p.max_like == 0 ? 0 : Math.Min(1f, p.now_like / (float)p.max_like);
        }
        ShowResetMark();
    }

    private void ShowResetMark() => ShuffleButton.Child("WaitIcon")!.Visible = !model.ResetActive;

    private void ShowSelected()
    {
        var p = model.SelectedPrisoner;
        var kind = p is null ? null : Context.Store.GetFamiliarByID(p.familiarID);
        // A null kind covers both no selection and an unknown familiar, so p is known to be set
        // below.
        if (kind is null) return;
        ((Image)iconframe).PicturePath = FamiliarUi.TamingFrame(kind.Element_ID);
        targetimage.PicturePath = kind.Character_path;
        NameText.Text = FamiliarUi.Name(Context.Store, kind);
        targetinfo.Find<Label>("Affection")!.Text = $"{p!.now_like} / {p.max_like}";
        RefreshItemCounts();
    }

    private void RefreshPicture(int prisoner)
    {
        // Turns a store index into a picture number: with Pictures 5, 2, 9, 0, prisoner 9 is
        // picture 2. A result of -1 means it is not on display and nothing needs redrawing.
        int picture = model.Pictures.ToList().IndexOf(prisoner);
        if (picture < 0) return;
        var p = Context.Store.PrisonerData[prisoner];
        ((Image)allprisoner[picture].Child("Picture")!).Tint = p.isGet ? FamiliarUi.DarkTint : Color.White;
        ((Image)allprisoner[picture].Child("Base")!).Tint = p.isGet ? FamiliarUi.DarkTint : Color.White;
        allprisoner[picture].Child("Tamed")!.Visible = p.isGet;
        allprisoner[picture].Find<Image>("Like/Fill")!.FillAmount = p.max_like == 0 ? 0 : Math.Min(1f, p.now_like / (float)p.max_like);
    }

    private void Deselect()
    {
        model.Deselect();
        // Stops a half-finished slide from moving hidden nodes and from blocking the next touch
        // through IsPlaying.
        infoAnimation?.Kill();
        targetinfo.Visible = false;
    }

    private void OpenInfo()
    {
        targetinfo.Visible = true;
        // Every moving part is put at its starting place first, since the sequence below names
        // just the targets. The four moves share the first 0.2 seconds and the gauge fills in the
        // next 0.2.
        iconframe.Position = iconHome + new Vector2(0, 330);
        gaugeframe.Position = gaugeHome + new Vector2(0, 330);
        tamingleft.X = -530;
        tamingright.X = 530;
        Gauge.FillAmount = 0;
        infoAnimation = Tweens.Sequence(this)
            .Then(iconframe.MoveTo(iconHome, 0.2f))
            .With(gaugeframe.MoveTo(gaugeHome, 0.2f))
            .With(tamingleft.MoveXTo(-160, 0.2f))
            .With(tamingright.MoveXTo(160, 0.2f))
            .Then(Gauge.FillTo(model.Fill(), 0.2f));
    }

    private void PlayOpening()
    {
        // Built on the first opening, kept alive and restarted on later ones.
        if (opening is null)
        {
            opening = Tweens.Sequence(this).KeepAlive();
            opening.Insert(0, panel.ScaleTo(1f, 0.3f)).Insert(0.3f, exit.ScaleTo(1f, 0.2f));
            for (int i = 0; i < allprisoner.Count; i++) opening.Insert(0.4f + 0.1f * i, allprisoner[i].ScaleTo(1f, 0.2f));
            // The fence waits for the last picture: four pictures start at 0.4, 0.5, 0.6 and 0.7,
            // the last ends at 0.9, and the fence moves then. The floor of 0.5 is where the exit
            // button finishes.
            float end = Math.Max(0.5f, 0.4f + 0.1f * (allprisoner.Count - 1) + 0.2f);
            opening.Insert(end, fence.MoveYTo(-419, 0.1f, Ease.OutBack));
        }
        // The start values must be restored before Restart, because the previous run left
        // everything at full size and the fence in place.
        panel.Scale = Vector2.Zero;
        exit.Scale = Vector2.Zero;
        foreach (var p in allprisoner) p.Scale = Vector2.Zero;
        fence.Y = -700;
        opening.Restart();
    }
}
