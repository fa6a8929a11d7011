/*
 * Checks the rich-text parser and the automation script language. Parsing is tested by direct
 * calls that compare runs, steps and exact error messages. Playback goes through Run, which builds
 * a scene in a headless host and alternates the script runner with engine frames until the engine
 * asks to quit. The tests then read the runner's failure, the exit code and variables captured by
 * the scene-building lambdas.
 */
using System.Numerics;
using Engine.Automation;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Microsoft.Xna.Framework;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Tests;

public class RichTextTests
{
    [Fact]
    public void Colour_tags_split_text_into_coloured_runs()
    {
        var runs = new List<TextRun>();
        // Closing the inner colour must bring back the outer one, not clear it: "d" is green
        // again, and only "e", outside both tags, has no colour.
        RichText.Parse("a<color=green>b<color=#8A4729ff>c</color>d</color>e", runs);
        Assert.Equal(new[] { "a", "b", "c", "d", "e" }, runs.Select(r => r.Text));
        Assert.Null(runs[0].Color);
        Assert.Equal(new Color(0, 128, 0), runs[1].Color);
        Assert.Equal(new Color(0x8A, 0x47, 0x29, 0xFF), runs[2].Color);
        Assert.Equal(new Color(0, 128, 0), runs[3].Color);
        Assert.Null(runs[4].Color);
    }

    /// <summary>
    /// A refused opening tag stays visible while its closing tag is still dropped, as the first
    /// case shows. A hex colour with five digits is refused just like an unknown name, and bare
    /// angle brackets pass through.
    /// </summary>
    [Theory]
    [InlineData("<color=nosuch>x</color>", "<color=nosuch>x")]
    [InlineData("1 < 2 > 0", "1 < 2 > 0")]
    [InlineData("<b>굵게</b> 보통", "굵게 보통")]
    [InlineData("<color=#12345>x", "<color=#12345>x")]
    public void Unknown_tags_stay_as_text(string text, string plain) => Assert.Equal(plain, RichText.Strip(text));
}

public class ScriptTests
{
    [Fact]
    public void Parse_reads_every_step_and_skips_comments()
    {
        var steps = Script.Parse("""
            # comment
            wait 0.5
            click MainCanvas/ShopPopup/Tab_2

            tap 360 640
            drag 10 20 30 40 0.5
            key Escape
            type 곰돌이 bear
            shot out/a.png
            until-state Main 3
            until-node Dropdown List/Panel 2
            quit
            """);
        Assert.Equal(new[] { StepKind.Wait, StepKind.Click, StepKind.Tap, StepKind.Drag, StepKind.Key, StepKind.Type, StepKind.Shot, StepKind.UntilState, StepKind.UntilNode, StepKind.Quit },
            steps.Select(s => s.Kind));
        Assert.Equal(3, steps[1].Line);
        Assert.Equal("곰돌이 bear", steps[5].Text);
        // The path itself may hold spaces, so only the last word, 2, is taken as the seconds.
        Assert.Equal("Dropdown List/Panel", steps[8].Text);
        Assert.Equal(2f, steps[8].Numbers[0]);
    }

    /// <summary>
    /// Messages are compared whole, so rewording one breaks its case. The leading newline in the
    /// fourth case shows that blank lines are counted too.
    /// </summary>
    [Theory]
    [InlineData("jump 1", "script line 1: unknown step 'jump'")]
    [InlineData("wait", "script line 1: wait takes 1 number")]
    [InlineData("tap 1 x", "script line 1: 'x' is not a number of zero or more")]
    [InlineData("\nwait -1", "script line 2: '-1' is not a number of zero or more")]
    [InlineData("key Home", "script line 1: unknown key 'Home' (use Escape, Left, Right, Up, Down, Enter, Backspace)")]
    [InlineData("until-node 5", "script line 1: until-node PATH SECONDS expected")]
    public void Parse_errors_name_the_line_and_why(string text, string message) =>
        Assert.Equal(message, Assert.Throws<ScriptException>(() => Script.Parse(text)).Message);

    /// <summary>
    /// Plays a script against a one-scene game and returns both objects for inspection. Without a
    /// stateName, until-state has nothing to compare with and fails.
    /// </summary>
    private static (HeadlessHost host, ScriptRunner runner) Run(string script, Action<Scene> build, Func<string>? stateName = null)
    {
        var host = new HeadlessHost();
        host.Register("S", () => new ActionScene("S", s => build(s)));
        host.Load("S");
        var runner = new ScriptRunner(host.Engine, Script.Parse(script), null) { StateName = stateName };
        // The 2000-frame cap keeps a script that never quits from hanging the test run. The runner
        // goes before the step, so each frame runs after the script has acted.
        for (int i = 0; i < 2000 && !host.Engine.QuitRequested; i++)
        {
            runner.BeforeFrame();
            host.Step();
        }
        return (host, runner);
    }

    [Fact]
    public void A_script_clicks_drags_types_and_waits_through_real_input()
    {
        int clicks = 0;
        Slider? slider = null;
        TextField? field = null;
        var (host, runner) = Run("""
            until-node Panel/Go 1
            click Panel/Go
            drag 160 400 560 400 0.2
            click Panel/Field
            type 안녕
            key Backspace
            wait 0.5
            """, s =>
        {
            var panel = s.Root.Add(new Node("Panel") { Size = new Vector2(720, 1280) });
            panel.Add(Button.Create("Go", "Go", new Vector2(0, -300), new Vector2(200, 80), Color.Gray)).Clicked += () => clicks++;
            // The drag in the script follows from this geometry: centred on a 720 by 1280 canvas,
            // a 400-wide slider spans x 160 to 560, and an upward offset of 240 puts it at y 640 -
            // 240 = 400. Dragging end to end therefore gives exactly 1.
            slider = panel.Add(Slider.Create("S", new Vector2(0, 240), 400, Color.Gray, Color.Green));
            field = panel.Add(TextField.Create("Field", new Vector2(0, 0), new Vector2(300, 60), Color.Gray, ""));
        });
        Assert.Null(runner.Failure);
        Assert.Equal(0, host.Engine.ExitCode);
        Assert.Equal(1, clicks);
        Assert.Equal(1f, slider!.Value);
        // Backspace removes one whole syllable, leaving the first of the two typed.
        Assert.Equal("안", field!.Text);
    }

    [Theory]
    [InlineData("click Panel/Missing", "script line 1: click Panel/Missing: no node at that path")]
    [InlineData("wait 0.1\nclick Panel/Hidden", "script line 2: click Panel/Hidden: the node is not visible")]
    [InlineData("until-node Panel/Later 0.5", "script line 1: until-node Panel/Later: no visible node after 0.5 s")]
    [InlineData("until-state Main 0.2", "script line 1: until-state Main: the game reports no state")]
    public void A_failing_step_quits_with_a_non_zero_code_and_names_the_line(string script, string message)
    {
        var (host, runner) = Run(script, s =>
        {
            var panel = s.Root.Add(new Node("Panel"));
            // The node exists but is invisible, which separates the "not visible" failure from the
            // "no node" one.
            panel.Add(new Button("Hidden") { Size = new Vector2(10, 10), Visible = false });
        });
        Assert.Equal(message, runner.Failure);
        Assert.Equal(1, host.Engine.ExitCode);
    }

    [Fact]
    public void Until_state_waits_for_the_game_to_report_it()
    {
        var state = "Title";
        // The second lambda reads the captured variable at each call, so the runner sees the
        // change made after one second.
        var (host, runner) = Run("until-state Main 5", s => s.Engine.Scheduler.After(1f, () => state = "Main"), () => state);
        Assert.Null(runner.Failure);
        // The clock stops advancing once the script quits, so its time shows how long the wait
        // lasted, with 0.2 s of slack.
        Assert.InRange(host.Engine.Clock.Time, 1.0, 1.2);
    }

    [Theory]
    [InlineData("Popup", 2)]
    [InlineData("Main", 1)]
    public void When_state_runs_its_step_only_in_that_state(string state, int clicks)
    {
        int n = 0;
        // In Popup both clicks run, giving 2; in Main only the unguarded one does, giving 1. The
        // doubled space in the last line must be accepted.
        var (_, runner) = Run("""
            click Panel/Go
            when-state Popup click Panel/Go
            when-state Popup  until-state Gone 0.1
            """, s => s.Root.Add(new Node("Panel")).Add(Button.Create("Go", "Go", Vector2.Zero, new Vector2(200, 80), Color.Gray)).Clicked += () => n++,
            () => state);
        Assert.Equal(clicks, n);
        // The guarded wait fails only where it ran.
        Assert.Equal(state == "Popup" ? "script line 3: until-state Gone: state is still Popup after 0.1 s" : null, runner.Failure);
    }

    /// <summary>
    /// The guarded step is checked while parsing, so a bad one is reported whatever the state would
    /// be.
    /// </summary>
    [Theory]
    [InlineData("when-state Main", "script line 1: when-state NAME STEP expected")]
    [InlineData("when-state Main jump", "script line 1: unknown step 'jump'")]
    public void When_state_needs_a_state_and_a_step(string text, string message) =>
        Assert.Equal(message, Assert.Throws<ScriptException>(() => Script.Parse(text)).Message);
}
