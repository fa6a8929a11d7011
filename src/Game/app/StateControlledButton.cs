using System.Numerics;
using Engine.Platform;
using Engine.Tweening;
using Engine.UI;

namespace Game.App;

/// <summary>
/// A button that acts only in the listed UI states. Press and release animate in every state
/// (a shrink with a back ease); only the click is gated.
/// </summary>
public class StateControlledButton : Button
{
    private Vector2? _originscale;
    private Sequence? _scaleSeq;

    public StateControlledButton(string name = "Button", params GameState[] activeStates) : base(name)
    {
        ActiveState = activeStates.Length > 0 ? new List<GameState>(activeStates) : null;
    }

    public List<GameState>? ActiveState { get; set; }
    public string PlayFX_Name { get; set; } = "Button_FX";
    public bool isScaleOnPress { get; set; } = true;
    public float TweenScaleValue { get; set; } = 0.9f;

    /// <summary>The scale the button had when it started; a zero scale counts as 1.</summary>
    public Vector2 originscale
    {
        get
        {
            if (_originscale == null)
            {
                var s = Scale;
                _originscale = s == Vector2.Zero ? Vector2.One : s;
            }
            return _originscale.Value;
        }
        set => _originscale = value;
    }

    protected override void Update(float deltaTime) => _ = originscale;

    protected override void OnClick()
    {
        if (ActiveState == null || ActiveState.Count == 0)
        {
            GameLog.Error("ActiveState have nothing");
            return;
        }
        // The screen's context decides; a button outside any screen's scene has no state to be live in.
        if (GameContext.Of(this) is not { } context || !ActiveState.Contains(context.States.GetState())) return;
        if (!string.IsNullOrEmpty(PlayFX_Name)) context.Sound.PlayFx(PlayFX_Name);
        InvokeClicked();
    }

    protected override void OnPress()
    {
        if (!isScaleOnPress || Transition != ButtonTransition.None) return;
        ScaleTween(originscale * TweenScaleValue);
    }

    protected override void OnRelease()
    {
        if (!isScaleOnPress || Transition != ButtonTransition.None) return;
        ScaleTween(originscale);
    }

    private void ScaleTween(Vector2 to)
    {
        _scaleSeq?.Kill();
        _scaleSeq = this.ScaleTo(to, 0.15f, Ease.OutBack).Unscaled();
    }

    /// <summary>A coloured button with a caption, live in the given states.</summary>
    public static StateControlledButton Create(string name, string caption, Vector2 position, Vector2 size, Microsoft.Xna.Framework.Color color, params GameState[] states)
    {
        var b = new StateControlledButton(name, states) { Position = position, Size = size, Tint = color };
        if (caption.Length > 0) b.Add(new Label("Text", caption) { Size = size, FontSize = 28, HitTestable = false });
        return b;
    }
}
