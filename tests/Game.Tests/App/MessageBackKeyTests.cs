using Game.App;
using Game.Tests.Data;
using Microsoft.Xna.Framework.Input;

namespace Game.Tests.App;

/// <summary>Escape on the system's popups: the message popup closes as its button does; the fatal one stays.</summary>
public sealed class MessageBackKeyTests
{
    [Theory]
    [InlineData(false, false, new[] { GameState.Main })]
    [InlineData(true, false, new[] { GameState.Main, GameState.NormalPopup })]   // the tutorial refuses the key
    [InlineData(false, true, new[] { GameState.Main, GameState.NormalPopup })]   // the fatal popup only quits
    public void Escape_closes_the_message_popup_unless_refused(bool tutorial, bool fatal, GameState[] stack)
    {
        using var app = new AppFixture(tutorial: tutorial);
        app.States.ChangeState(GameState.Main);
        var m = SystemTextManager.GetInstance();
        if (fatal) m.SystemQuitCall("gone");
        else m.SystemPopupCall("hello");
        app.Host.Run(0.1f);
        app.Host.Key(Keys.Escape);
        app.Host.Run(0.1f);
        Assert.Equal(stack, app.States.statestack);
        Assert.Equal(fatal || tutorial, (fatal ? m.QuitPopup : m.Popup)!.Visible);
    }
}
