using System.Runtime.CompilerServices;
using Engine.Hosting;
using Engine.Scenes;
using Engine.UI;

namespace Game.App.Ui;

/// <summary>
/// The player's access choices applied to the frame: the text size of every scene's tree (and of the
/// layer in front of the scenes), and one keyboard focus per engine over the controls in front, on
/// while the choice is on. In a battle the board keeps the arrow keys and Enter, so focus there only
/// works in the pause panel and the leave question.
/// </summary>
public static class AccessFrame
{
    public const float LargeScale = 1.15f, LargestScale = 1.3f;

    private static readonly ConditionalWeakTable<EngineCore, FocusNavigator> Navigators = new();

    public static float ScaleOf(TextSize size) => size switch
    {
        TextSize.Large => LargeScale,
        TextSize.Largest => LargestScale,
        _ => 1f,
    };

    /// <summary>The frame's engine: the layer in front of the scenes takes the text size; the keyboard focus is made once.</summary>
    public static FocusNavigator Install(EngineCore engine, GameContext context)
    {
        TextScale.Use(engine.Scenes.Persistent, () => ScaleOf(context.Access.TextSize));
        if (Navigators.TryGetValue(engine, out var known)) return known;
        var navigator = new FocusNavigator(engine)
        {
            Enabled = () => context.Access.KeyboardFocus && !BoardOwnsKeys(engine),
            IsLive = IsLive,
        };
        Navigators.Add(engine, navigator);
        return navigator;
    }

    /// <summary>The engine's keyboard focus, when a context was made on it.</summary>
    public static FocusNavigator? Focus(EngineCore engine) => Navigators.TryGetValue(engine, out var n) ? n : null;

    /// <summary>A scene's tree takes the context's text size.</summary>
    public static void Attach(GameContext context, Scene scene) =>
        TextScale.Use(scene.Root, () => ScaleOf(context.Access.TextSize));

    /// <summary>A state-gated button is live only in its states, as a click finds it.</summary>
    public static bool IsLive(Widget w) =>
        w is not StateControlledButton b
        || (b.ActiveState is { Count: > 0 } states && GameContext.Of(b) is { } c && states.Contains(c.States.GetState()));

    private static bool BoardOwnsKeys(EngineCore engine)
    {
        if (engine.Scenes.Current is not { Name: SceneNames.Battle } battle) return false;
        var ui = battle.Root.Child("UI");
        return !(ui?.Child("PausePanel") is { Visible: true } || ui?.Child("ExitPopup") is { Visible: true });
    }
}
