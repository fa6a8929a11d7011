using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Game.App;
using Game.App.Ui;
using GameData;
using Microsoft.Xna.Framework;
using Protocol;
using Vector2 = System.Numerics.Vector2;
using InvenItemData = Protocol.InvenItemData;

namespace Game.Familiars;

// The taming popup, the hearts and what happens when they land.
public sealed partial class PrisonerManager
{
    // Hearts leave one fixed step of the engine apart.
    private const float FixedStep = Engine.Core.GameClock.DefaultFixedStep;
    /// <summary>
    /// The button that opened the popup, kept so that the hearts fly from it once the popup has
    /// closed.
    /// </summary>
    private StateControlledButton? pressedTaming;

    private void OpenTaming(uint item, StateControlledButton from)
    {
        if (infoAnimation is { IsPlaying: true }) return;
        var notice = model.OpenTaming(item, out bool opened);
        if (notice is not null)
        {
            var name = Context.Store.GetItemDataByID(item) is { } i ? Context.Store.GetString(i.String_ID) : "";
            Context.Messages.Notice(string.Format(Context.Store.GetString(notice), StringUtil.AddGyeokjosaInKorean(name, GyeokjosaType.I_Ga)));
            return;
        }
        if (!opened) return;
        pressedTaming = from;
        Context.States.ChangeState(GameState.UseTamingItem);
        UseTamingItemPopup.Visible = true;
        previewShown = false;
        Tempgauge.Visible = false;
        UseTamingItemSlider.MinValue = 1;
        UseTamingItemSlider.MaxValue = Math.Max(1, model.SliderMax);
        UseTamingItemSlider.SetValueWithoutNotify(1);
        UseTamingItemText.Text = string.Format(Context.Store.GetString(PrisonModel.TextKey(item)), 1);
        // The tutorial tames in one go: its slider starts where the gauge fills. Otherwise the gauge
        // previews the slider's first amount at once, before the slider is touched.
        if (Context.Tutorial.IsRunning) UseTamingItemSlider.Value = UseTamingItemSlider.MaxValue;
        else OnSliderChanged(1);
        UiKit.Grow(popupBox).WhenDone(() =>
        {
            if (!UseTamingItemPopup.Visible) return;
            // The frames move into the popup so the preview sits on the real gauge.
            iconframe.RemoveFromParent();
            gaugeframe.RemoveFromParent();
            popupBox.Add(iconframe).Position = new Vector2(-170, 90);
            popupBox.Add(gaugeframe).Position = new Vector2(60, 120);
        });
    }

    /// <summary>
    /// How far the preview's blink dims it: a blink down to nothing leaves the gauge empty half the time,
    /// so a player looking at it then sees no preview at all.
    /// </summary>
    public const float PreviewDimmest = 0.45f;

    /// <summary>The slider moved: limited to what the prisoner can take, preview and text follow.</summary>
    public void OnSliderChanged(float value)
    {
        uint n = (uint)Math.Max(1, (int)MathF.Round(value));
        uint settled = model.MoveSlider(n);
        if (settled != n)
        {
            // A limited value moves the slider again, which runs these steps for the new value.
            UseTamingItemSlider.Value = settled;
            return;
        }
        Tempgauge.KillTweens();
        if (!previewShown)
        {
            previewShown = true;
            Tempgauge.Visible = true;
            Tempgauge.Opacity = 1;
            Tempgauge.FillAmount = model.PreviewFill();
            blink = Tempgauge.FadeTo(PreviewDimmest, 0.2f).Loop(-1, LoopType.Yoyo);
        }
        else
        {
            Tempgauge.FillTo(model.PreviewFill(), 0.2f);
            if (blink is null || blink.IsKilled) blink = Tempgauge.FadeTo(PreviewDimmest, 0.2f).Loop(-1, LoopType.Yoyo);
        }
        UseTamingItemText.Text = string.Format(Context.Store.GetString(PrisonModel.TextKey(model.PopupItem)), settled);
        PreviewText.Text = model.PreviewText();
    }

    public void CancelTaming()
    {
        // During the tutorial Cancel does nothing and the popup stays open.
        if (Context.Tutorial.IsRunning) return;
        CloseTamingPopup(popState: true);
    }

    /// <summary>
    /// With popState the game state goes back to the one before the popup, for when the prison
    /// stays open. OnClosed passes false and leaves the state stack alone.
    /// </summary>
    private void CloseTamingPopup(bool popState)
    {
        // Callers such as OnClosed need not know whether the popup is open; without this test the
        // state could be stepped back once too often.
        if (!UseTamingItemPopup.Visible) return;
        if (popState) Context.States.BackStack();
        // If the popup closes before it has finished growing, the frames are still in the
        // information panel. They move as a pair, so testing one is enough.
        if (iconframe.Parent != targetinfo)
        {
            iconframe.RemoveFromParent();
            gaugeframe.RemoveFromParent();
            targetinfo.Add(iconframe).Position = iconHome;
            targetinfo.Add(gaugeframe).Position = gaugeHome;
        }
        UseTamingItemPopup.Visible = false;
        blink?.Kill();
        Tempgauge.KillTweens();
        Tempgauge.Visible = false;
        Tempgauge.Opacity = 1;
        model.CloseTaming();
    }

    public void UseTaming()
    {
        var from = pressedTaming ?? tamingleft;
        // Refused (the tutorial's jewel feeding must tame in one go) leaves the popup open.
        var f = model.Use();
        if (f is null) return;
        // Closing first puts the icon frame back in the information panel, which is where
        // MakeHeart then measures the target. The feeding must outlive the closing, as MakeHeart
        // reads InFlight afterwards.
        CloseTamingPopup(popState: true);
        MakeHeart((int)f.Items, from, f.ItemId == TamingRules.PlainItem);
    }

    /// <summary>Launches <paramref name="count"/> items' worth of hearts from the pressed taming button.</summary>
    public void MakeHeart(int count, Node startingposition, bool normal)
    {
        var feeding = model.InFlight!;
        uint h = feeding.Hearts;
        FrontBlind.Visible = true;
        tamingleft.Interactable = tamingright.Interactable = false;
        RefreshItemCounts();
        // The button and the icon have other parents than the hearts, so both points are converted
        // to the heart layer's own coordinates.
        var start = hearts.WorldToLocal(startingposition.WorldPosition);
        var target = hearts.WorldToLocal(iconframe.WorldPosition);
        var rnd = Context.Store.random;
        float step = FixedStep;
        if (h < TamingRules.BigHeartThreshold) SmallHearts(h, start, target, rnd, step);
        else BigHeart(h, start, target, rnd, step);
    }

    private Image NewHeart(Vector2 at, float scale)
    {
        var heart = hearts.Add(UiKit.Picture("Heart", FamiliarUi.Heart, at, new Vector2(96, 96)));
        heart.Scale = new Vector2(scale);
        return heart;
    }

    private void SmallHearts(uint h, Vector2 start, Vector2 target, Random rnd, float step)
    {
        Context.Sound.PlayFx("Heart_Eat_FX");
        // The hearts land in the same moment, in no fixed order: the last to land is the one that
        // counts them all, whichever it is.
        uint arrived = 0;
        for (int i = 0; i < h; i++)
        {
            var heart = NewHeart(start, 0);
            heart.Visible = false;
            var jump = start + new Vector2(rnd.Next(-200, 201), rnd.Next(-200, 201));
            Tweens.Sequence(heart)
                .Delay(i * step)
                .Call(() => heart.Visible = true)
                .Then(heart.ScaleTo(0.5f, 0.1f, Ease.OutBack))
                .With(heart.MoveTo(jump, 0.1f))
                .Delay((h - i) * step)
                .Then(heart.MoveTo(target, 0.3f))
                .Call(() => HeartLanded(++arrived == h))
                .Then(i == h - 1 ? heart.ScaleTo(2f, 0.2f) : new IntervalTween(0))
                .Then(heart.ScaleTo(0f, 0.1f))
                .Call(heart.Destroy);
        }
    }

    /// <summary>
    /// Each heart adds its share to the model and the gauge. The last one settles the feeding, so
    /// Land and Report run once per feeding, and then input is given back.
    /// </summary>
    private void HeartLanded(bool last)
    {
        model.HeartArrived();
        AnimateGauge();
        if (!last) return;
        bool tamed = model.Land(out var feeding);
        Report(feeding, tamed);
        tamingleft.Interactable = tamingright.Interactable = true;
        FrontBlind.Visible = false;
    }

    /// <summary>
    /// Small hearts appear around the button and gather in one big heart, which then flies alone.
    /// The lambdas share the arrived counter, so the last arrival is known by count and not by
    /// index.
    /// </summary>
    private void BigHeart(uint h, Vector2 start, Vector2 target, Random rnd, float step)
    {
        var big = NewHeart(start, 0.4f);
        int arrived = 0;
        for (int i = 0; i < h; i++)
        {
            var heart = NewHeart(start + new Vector2(rnd.Next(-250, 251), rnd.Next(-250, 251)), 0);
            heart.Visible = false;
            Tweens.Sequence(heart)
                .Delay(i * step)
                .Call(() => heart.Visible = true)
                .Then(heart.ScaleTo(0.3f, 0.1f))
                .Then(heart.MoveTo(start, 0.4f))
                .Call(() =>
                {
                    heart.Destroy();
                    arrived++;
                    // The first arrival starts the growth. For 100 hearts and a step of 0.02 the
                    // scale goes from 0.4 to 1.9 in 2 seconds.
                    if (arrived == 1) big.ScaleTo(0.4f + 0.015f * h, h * step);
                    if (arrived == h) BigHeartFlies(big, h, target, rnd);
                });
        }
    }

    private void BigHeartFlies(Image big, uint h, Vector2 target, Random rnd)
    {
        // The last small heart arrives h - 1 steps after the first, but the growth lasts h steps,
        // so it is still running and would work against the scaling below.
        big.KillTweens();
        var from = big.Position;
        // Serves as both middle points of the curve. It lies at the target's height near the
        // starting x, so the heart first rises or falls and then sweeps sideways to the icon.
        var way = new Vector2(from.X + rnd.Next(-150, 151), target.Y);
        Tweens.Value(0, 1, 0.3f, t => big.Position = Bezier(from, way, way, target, t), owner: big)
            .Then(big.ScaleTo(1.4f + 0.015f * h, 0.1f))
            .Then(big.ScaleTo(0f, 0.1f))
            .Call(() =>
            {
                big.Destroy();
                Context.Sound.PlayFx("Heart_Eat_FX");
                // The big heart stands for the whole feeding, so its hearts are counted in one
                // call.
                model.HeartArrived(h);
                // Decides when the feeding is settled. Below the maximum it happens at once; at
                // the maximum it waits for the gauge to finish, so the player sees it fill before
                // the taming is reported. One of the two branches runs, never both.
                bool full = model.SelectedPrisoner is { } p && p.now_like >= p.max_like;
                var gauge = AnimateGauge();
                FrontBlind.Visible = false;
                if (!full)
                {
                    model.Land(out var feeding);
                    Report(feeding, tamed: false);
                }
                gauge.WhenDone(() =>
                {
                    tamingleft.Interactable = tamingright.Interactable = true;
                    if (!full) return;
                    bool tamed = model.Land(out var feeding);
                    Report(feeding, tamed);
                });
            });
    }

    /// <summary>
    /// Cubic curve from a to d, with b and c pulling it aside. At t = 0.5 the weights are 1/8, 3/8,
    /// 3/8 and 1/8.
    /// </summary>
    private static Vector2 Bezier(Vector2 a, Vector2 b, Vector2 c, Vector2 d, float t)
    {
        float u = 1 - t;
        return u * u * u * a + 3 * u * u * t * b + 3 * u * t * t * c + t * t * t * d;
    }

    /// <summary>
    /// Replaces a fill that is still running, as several hearts can land close together. The tween
    /// is returned so that BigHeartFlies can wait for its end.
    /// </summary>
    private Sequence AnimateGauge()
    {
        Gauge.KillTweens();
        if (model.SelectedPrisoner is { } p) targetinfo.Find<Label>("Affection")!.Text = $"{p.now_like} / {p.max_like}";
        return Gauge.FillTo(model.Fill(), 0.2f);
    }

    /// <summary>
    /// The feeding goes to the server first; only when it is recorded is a tamed prisoner's familiar
    /// claimed, and only when that is recorded does the new-familiar popup show it.
    /// </summary>
    private void Report(Feeding feeding, bool tamed)
    {
        var store = Context.Store;
        var prisoner = store.PrisonerData[feeding.Prisoner];
        // The grid's small gauge follows every feeding, not only the one that tames.
        RefreshPicture(feeding.Prisoner);
        var bread = new InvenItemData { ItemID = feeding.ItemId, amount = feeding.Items };
        RefreshItemCounts();
        store.FeedPrisoner(prisoner, bread, ok =>
        {
            if (!ok) { Refused(); return; }
            if (!tamed) return;
            store.ClaimTamedFamiliar(prisoner.familiarID, familiar =>
            {
                if (familiar is null) { Refused(); return; }
                Deselect();
                if (store.GetFamiliarByID(familiar.Familiar_ID) is { } kind && Host.Get<PrisonerGetPannel>() is { } popup)
                    popup.initwithdata(kind);
                Tamed?.Invoke(familiar);
                if (Context.Tutorial.IsRunning) Context.Tutorial.InputMainScene();
            });
        });
    }

    private void Refused()
    {
        Context.Messages.Notice(Context.Store.GetString("STR_UI_UNKNOWN_ERROR"));
        // The answer may come after the panel was closed. Nothing is redrawn then, because the
        // next opening calls InitPrisoners itself.
        if (IsOpen) InitPrisoners();
    }
}
