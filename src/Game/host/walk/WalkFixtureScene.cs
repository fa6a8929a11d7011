using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Game.App.Ui;
using Microsoft.Xna.Framework;
using Vector2 = System.Numerics.Vector2;

namespace Game.Host.Walk;

/// <summary>
/// The walk's own test screen: a clean panel with a readable caption and a free button, and one of each
/// fault the walk must catch, named for it: "Wide" (text wider than its box), "Tiny" (16 px text),
/// "Faint" (grey on grey), "Covered" (a button under a clear node that takes the pointer).
/// scripts/smoke_walk.sh runs it in the window first (--scene WalkFixture); the tests look at it headless.
/// </summary>
public sealed class WalkFixtureScene : Scene
{
    public const string SceneName = "WalkFixture";

    public WalkFixtureScene() : base(SceneName) { }

    public static void Register() => SceneRegistry.Add(SceneName, _ => new WalkFixtureScene());

    public override void Start() => Build(Root);

    /// <summary>Builds the screen under <paramref name="root"/>; with <paramref name="faults"/> false only the clean part.</summary>
    public static void Build(Node root, bool faults = true)
    {
        root.Add(Image.Rect("Backdrop", Vector2.Zero, new Vector2(720, 1280), new Color(30, 34, 48))).HitTestable = false;
        var clean = root.Add(Image.Rect("Clean", new Vector2(0, 350), new Vector2(600, 360), Palette.Face));
        clean.HitTestable = false;
        clean.Add(UiKit.Text("Caption", "Readable text", new Vector2(0, 90), new Vector2(520, 60), 34, Palette.Ink));
        clean.Add(UiKit.SkinButton(new Button("Free"), "Grey", "OK", new Vector2(0, -70), new Vector2(240, 90), 34));
        if (!faults) return;

        var wide = root.Add(UiKit.Text("Wide", "This caption runs far past the edge of its box", new Vector2(0, 90), new Vector2(300, 50), 30, Color.White));
        wide.Wrap = false;
        // Built by hand: the kit never makes text this small.
        root.Add(Label.Create("Tiny", "Small print", new Vector2(0, 0), new Vector2(400, 40), 16, Color.White)).HitTestable = false;
        var plate = root.Add(Image.Rect("FaintPlate", new Vector2(0, -120), new Vector2(500, 80), new Color(120, 120, 120)));
        plate.HitTestable = false;
        plate.Add(UiKit.Text("Faint", "Hard to read", Vector2.Zero, new Vector2(460, 60), 30, new Color(140, 140, 140)));
        root.Add(UiKit.SkinButton(new Button("Covered"), "Grey", "Press", new Vector2(0, -300), new Vector2(240, 90), 34));
        // A clear pane over the button: the player sees the button, the pointer finds the pane.
        var pane = root.Add(new Image("Pane") { Position = new Vector2(0, -300), Size = new Vector2(300, 120), DrawBackground = false });
        pane.HitTestable = true;
    }
}
