/*
 * Drives the game from a parsed script by feeding pointer, key and text events into the engine's
 * input and watching scenes, state and clock for the results. Each step is a lazy iterator made by
 * Run, and every value it yields means "wait one frame"; BeforeFrame advances the current iterator
 * and moves on when it ends. A step that cannot go on throws a ScriptException, which BeforeFrame
 * turns into a failed finish. Finish is the one way out, whether by failure, a quit step or the
 * end of the list.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Platform;
using Engine.UI;

namespace Engine.Automation;

/// <summary>
/// Plays a script through the engine's real input, a step at a time, one call per frame before the
/// engine ticks. A failing step quits with exit code 1 and a message naming the line and why;
/// the end of the script quits with 0.
/// </summary>
public sealed class ScriptRunner
{
    private readonly EngineCore _core;
    private readonly IReadOnlyList<ScriptStep> _steps;
    private readonly Func<string, Func<string?>>? _shot;
    /// <summary>
    /// The running step, null between steps; it holds that step's local state from frame to frame.
    /// </summary>
    private IEnumerator<bool>? _current;
    private int _index;

    /// <param name="shot">Asks for the canvas to be saved to a file after the next drawn frame and returns a poll
    /// that gives null while pending, "" when saved, or the reason it failed; null when there is no canvas.</param>
    public ScriptRunner(EngineCore core, IReadOnlyList<ScriptStep> steps, Func<string, Func<string?>>? shot)
    {
        _core = core; _steps = steps; _shot = shot;
    }

    /// <summary>The game's answer to "until-state": the name of its current UI state; null when it has none.</summary>
    public Func<string>? StateName { get; init; }

    /// <summary>The real window, when there is one; window steps are skipped (or plain, for window-click) without it.</summary>
    public IScriptWindow? Window { get; set; }

    public bool Finished { get; private set; }
    /// <summary>
    /// Null also while the script is still running, so it tells success only once Finished is true.
    /// </summary>
    public string? Failure { get; private set; }
    /// <summary>
    /// Stays on the failing step after a failure, and equals the step count once the whole list has
    /// run.
    /// </summary>
    public int StepIndex => _index;

    /// <summary>Call once per frame before the engine's tick.</summary>
    public void BeforeFrame()
    {
        if (Finished) return;
        try
        {
            // A step that ends without yielding uses no frame, so several can run in one call: a
            // passed-over when-state step, say, is followed at once by the next one. An empty
            // script finishes on the first call.
            while (true)
            {
                if (_current == null)
                {
                    if (_index >= _steps.Count) { Finish(null); return; }
                    var step = _steps[_index];
                    GameLog.Log($"Script line {step.Line}: {Verb(step.Kind)} {step.Text}".TrimEnd());
                    _current = Run(step).GetEnumerator();
                }
                // Only whether the iterator has more matters; the yielded bool is not read. The
                // step's code runs inside this call, so its exceptions surface here.
                if (_current.MoveNext()) return; // wait a frame
                _current = null;
                _index++;
                // A quit step has finished the run from inside its iterator; without this check
                // the loop would start the step after it.
                if (Finished) return;
            }
        }
        catch (ScriptException e) { Finish(e.Message); }
    }

    private void Finish(string? failure)
    {
        // The first outcome stands: a later call can change neither the failure text nor the exit
        // code.
        if (Finished) return;
        Finished = true;
        Failure = failure;
        if (failure != null)
        {
            GameLog.Error(failure);
            Console.Error.WriteLine(failure);
            _core.Quit(1);
        }
        else
        {
            GameLog.Log("Script finished");
            _core.Quit(0);
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can write "?? throw
    /// Fail(...)". ScriptException adds the line number in front.
    /// </summary>
    private static ScriptException Fail(ScriptStep s, string why) => new(s.Line, $"{Verb(s.Kind)} {s.Text}: {why}".Replace("  ", " "));

    /// <summary>
    /// Gives the word a script uses for a kind, for the log and for error messages, including the
    /// parser's. A kind with a hyphen in its word needs its own case, since the fallback only
    /// lowers the enum name: Wait becomes "wait", but UntilGone would become "untilgone".
    /// </summary>
    public static string Verb(StepKind kind) => kind switch
    {
        StepKind.UntilState => "until-state",
        StepKind.UntilNode => "until-node",
        StepKind.UntilGone => "until-gone",
        StepKind.UntilMoved => "until-moved",
        StepKind.UntilText => "until-text",
        StepKind.WindowShot => "window-shot",
        StepKind.WindowClick => "window-click",
        StepKind.CheckLetterbox => "check-letterbox",
        _ => kind.ToString().ToLowerInvariant(),
    };

    /// <summary>
    /// How long a resize may take to show in the client size before the step fails.
    /// </summary>
    private const double WindowSettleSeconds = 5;

    private IEnumerable<bool> ResizeWindow(ScriptStep s)
    {
        if (Window == null) { GameLog.Log("Script resize skipped: no window in headless mode"); yield break; }
        if (Window.IsFullScreen) throw Fail(s, "the window is fullscreen");
        // The cast loses nothing, because the parser accepts only whole sizes from 64 to 8192.
        int w = (int)s.Numbers[0], h = (int)s.Numbers[1];
        Window.Resize(w, h);
        double deadline = _core.Clock.UnscaledTime + WindowSettleSeconds;
        // The size must match exactly; a window held to another size runs into the deadline.
        while (Window.ClientSize != (w, h))
        {
            if (_core.Clock.UnscaledTime > deadline) throw Fail(s, $"the window is still {Window.ClientSize.Width}x{Window.ClientSize.Height}");
            yield return true;
        }
        // A frame for the back buffer to follow and one to draw at the new size.
        yield return true;
        yield return true;
    }

    /// <summary>
    /// A click as the mouse gives it: the node's centre is placed in the window from the window's size, the
    /// press goes through the window's mapping back to the canvas and must land on that centre.
    /// </summary>
    private IEnumerable<bool> WindowClick(ScriptStep s)
    {
        var node = _core.Scenes.Find(s.Text) ?? throw Fail(s, "no node at that path");
        if (!node.VisibleInTree) throw Fail(s, "the node is not visible");
        if (node is Widget { Interactable: false }) throw Fail(s, "the node is not enabled");
        var at = InputSystem.WorldToCanvas(node.WorldCenter);
        if (Window == null)
        {
            _core.Input.PointerDown(at);
            yield return true;
            _core.Input.PointerUp(at);
            yield return true;
            yield break;
        }
        var pixel = Window.CanvasToWindow(at);
        // A real mouse reports whole pixels, so the target is rounded too; the tolerance below
        // absorbs the difference.
        pixel = new Vector2(MathF.Round(pixel.X), MathF.Round(pixel.Y));
        Window.SendPointer(WindowEventKind.Motion, pixel);
        Window.SendPointer(WindowEventKind.ButtonDown, pixel);
        // The window takes the events before its next frame and the engine dispatches them in that frame's tick,
        // after this runner: two frames.
        yield return true;
        yield return true;
        // Read before the release is sent, while the pointer still stands where the press put it.
        var landed = InputSystem.WorldToCanvas(_core.Input.PointerPosition);
        // A window pixel spans more than one canvas pixel when the window is smaller than the canvas.
        var (cw, ch) = Window.ClientSize;
        // With a canvas twice the window's size on its larger ratio, one window pixel covers 2
        // canvas pixels and the tolerance is 3; with a window as large as the canvas or larger it
        // stays 1.5.
        float tolerance = 1.5f * MathF.Max(1f, MathF.Max(EngineCore.CanvasWidth / (float)cw, EngineCore.CanvasHeight / (float)ch));
        // Must be read before the button goes up. The release is then sent ahead of the check, so
        // a failed check does not leave the button down.
        bool held = _core.Input.IsPointerDown;
        Window.SendPointer(WindowEventKind.ButtonUp, pixel);
        if (!held || Vector2.Distance(landed, at) > tolerance)
            throw Fail(s, $"the press at window ({pixel.X:0},{pixel.Y:0}) reached canvas ({landed.X:0.#},{landed.Y:0.#}), not the centre ({at.X:0.#},{at.Y:0.#})");
        // The release takes the same two frames as the press to reach the game, so the next step
        // sees its effect.
        yield return true;
        yield return true;
    }

    /// <summary>
    /// Null means there is no node or it carries no text, which differs from a node showing an
    /// empty text.
    /// </summary>
    private static string? TextOf(Scenes.Node? node) => node switch
    {
        TextField f => f.Text,
        Tweening.ITextNode t => t.Text,
        _ => null,
    };

    /// <summary>Follows a node while the pointer is held: it must move before the release (a list that jumps only on release fails).</summary>
    private IEnumerable<bool> UntilMoved(ScriptStep s)
    {
        // The node is looked up once and followed as an object, unlike the other until steps,
        // which search the path again each frame.
        var node = _core.Scenes.Find(s.Text) ?? throw Fail(s, "no node at that path");
        var start = node.WorldPosition;
        bool wasHeld = false;
        double deadline = _core.Clock.UnscaledTime + s.Numbers[0];
        while (true)
        {
            bool held = _core.Input.IsPointerDown;
            // Distance is measured from the starting place, not from the last frame, so slow
            // movement adds up: 0.6 and then 0.6 more the same way passes the threshold of 1.
            if (Vector2.Distance(node.WorldPosition, start) > 1f)
            {
                if (held) break;
                throw Fail(s, wasHeld ? "the node moved only after the pointer was released" : "the node moved with no pointer held");
            }
            // Remembered only to word the failure, so the message tells a late jump from a pointer
            // that never went down.
            wasHeld |= held;
            if (_core.Clock.UnscaledTime > deadline) throw Fail(s, $"the node has not moved after {s.Numbers[0]} s{(wasHeld ? " of holding" : "; the pointer was never held")}");
            yield return true;
        }
        GameLog.Log(FormattableString.Invariant($"Moved {s.Text} by {Vector2.Distance(node.WorldPosition, start):0.#} while held"));
    }

    /// <summary>
    /// Nothing here runs until BeforeFrame advances the iterator. Each yield hands one frame to the
    /// engine, and leaving the switch ends the step.
    /// </summary>
    private IEnumerable<bool> Run(ScriptStep s)
    {
        // The state is checked once, as the step starts, and is not waited for. Without a
        // StateName the condition cannot be answered, so the script fails instead of skipping the
        // step.
        if (s.WhenState != null && (StateName ?? throw Fail(s, "the game reports no state"))() != s.WhenState)
        {
            GameLog.Log($"Script line {s.Line}: passed over, the state is not {s.WhenState}");
            yield break;
        }
        var input = _core.Input;
        switch (s.Kind)
        {
            case StepKind.Wait:
            {
                // Runs on Clock.Time, while the time limits of the until steps run on
                // UnscaledTime. The small slack keeps a sum of frame times that falls a hair short
                // from costing an extra frame; a wait of 0 takes none.
                double until = _core.Clock.Time + s.Numbers[0];
                while (_core.Clock.Time + 1e-6 < until) yield return true;
                break;
            }
            case StepKind.Click:
            {
                var node = _core.Scenes.Find(s.Text) ?? throw Fail(s, "no node at that path");
                if (!node.VisibleInTree) throw Fail(s, "the node is not visible");
                if (node is Widget { Interactable: false }) throw Fail(s, "the node is not enabled");
                // The centre is taken once, so the release lands where the press did even if the
                // node moves in between.
                var at = InputSystem.WorldToCanvas(node.WorldCenter);
                input.PointerDown(at);
                // Press and release fall in separate frames so the engine ticks once with the
                // pointer down; the second wait lets it handle the release before the next step.
                yield return true;
                input.PointerUp(at);
                yield return true;
                break;
            }
            case StepKind.Tap:
            {
                // Canvas pixels straight from the script, with no check that anything is there to
                // be hit.
                var at = new Vector2(s.Numbers[0], s.Numbers[1]);
                input.PointerDown(at);
                yield return true;
                input.PointerUp(at);
                yield return true;
                break;
            }
            case StepKind.Drag:
            {
                var from = new Vector2(s.Numbers[0], s.Numbers[1]);
                var to = new Vector2(s.Numbers[2], s.Numbers[3]);
                float seconds = s.Numbers[4];
                input.PointerDown(from);
                yield return true;
                // Started after the press has had its frame, so that frame does not count towards
                // the drag's duration.
                double start = _core.Clock.UnscaledTime;
                while (true)
                {
                    // The share of the way covered: 0.5 s into a 2 s drag gives 0.25, a quarter of
                    // the line. A duration of 0 goes straight to the end and avoids dividing by
                    // zero.
                    float t = seconds <= 0 ? 1f : (float)Math.Min(1.0, (_core.Clock.UnscaledTime - start) / seconds);
                    input.PointerMove(Vector2.Lerp(from, to, t));
                    yield return true;
                    // Tested after the yield, so the last move to the end point gets its own frame
                    // before the release.
                    if (t >= 1f) break;
                }
                input.PointerUp(to);
                yield return true;
                break;
            }
            case StepKind.Key:
                input.KeyDown(s.Key);
                yield return true;
                input.KeyUp(s.Key);
                yield return true;
                break;
            case StepKind.Type:
                // The whole text goes in during one frame, in order, one character at a time.
                foreach (var c in s.Text) input.TextInput(c);
                yield return true;
                break;
            case StepKind.Shot:
                if (_shot == null) GameLog.Log("Script shot skipped: no canvas in headless mode");
                else
                {
                    // The request is made once and then polled each frame. There is no time limit
                    // here, so the poll itself must end with "" or a reason.
                    var poll = _shot(s.Text);
                    string? result;
                    while ((result = poll()) == null) yield return true;
                    if (result.Length > 0) throw Fail(s, result);
                }
                break;
            case StepKind.UntilState:
            {
                var probe = StateName ?? throw Fail(s, "the game reports no state");
                double deadline = _core.Clock.UnscaledTime + s.Numbers[0];
                // The condition is tested before the deadline, so a state reached in the last
                // frame still passes. With a limit of 0 the first check is not yet past the
                // deadline, which leaves one more frame to get there.
                while (probe() != s.Text)
                {
                    if (_core.Clock.UnscaledTime > deadline) throw Fail(s, $"state is still {probe()} after {s.Numbers[0]} s");
                    yield return true;
                }
                break;
            }
            case StepKind.UntilNode:
            {
                double deadline = _core.Clock.UnscaledTime + s.Numbers[0];
                // Searched afresh each frame, so a node created after the step began is found; one
                // that exists but is hidden does not count.
                while (_core.Scenes.Find(s.Text) is not { VisibleInTree: true })
                {
                    if (_core.Clock.UnscaledTime > deadline) throw Fail(s, $"no visible node after {s.Numbers[0]} s");
                    yield return true;
                }
                break;
            }
            case StepKind.UntilGone:
            {
                double deadline = _core.Clock.UnscaledTime + s.Numbers[0];
                // A missing node and a hidden one both count as gone, so the step passes at once
                // when nothing is shown there.
                while (_core.Scenes.Find(s.Text) is { VisibleInTree: true })
                {
                    if (_core.Clock.UnscaledTime > deadline) throw Fail(s, $"the node is still shown after {s.Numbers[0]} s");
                    yield return true;
                }
                break;
            }
            case StepKind.UntilText:
            {
                double deadline = _core.Clock.UnscaledTime + s.Numbers[0];
                string? shown = null;
                // The match is exact, including case, and the node need not be visible. The parser
                // joins the expected words with single spaces.
                while ((shown = TextOf(_core.Scenes.Find(s.Text))) != s.Expected)
                {
                    if (_core.Clock.UnscaledTime > deadline) throw Fail(s, shown == null ? "no text node at that path" : $"it shows \"{shown}\", not \"{s.Expected}\"");
                    yield return true;
                }
                break;
            }
            case StepKind.UntilMoved:
                // An iterator cannot yield another's frames by itself, so they are passed on one
                // by one; a failure inside comes out through the loop.
                foreach (var frame in UntilMoved(s)) yield return frame;
                break;
            case StepKind.Locate:
            {
                var node = _core.Scenes.Find(s.Text) ?? throw Fail(s, "no node at that path");
                var at = InputSystem.WorldToCanvas(node.WorldCenter);
                // With no window the canvas position is logged in both places.
                var w = Window?.CanvasToWindow(at) ?? at;
                GameLog.Log(FormattableString.Invariant($"Locate {s.Text}: window {MathF.Round(w.X):0} {MathF.Round(w.Y):0} canvas {at.X:0.#} {at.Y:0.#}"));
                break;
            }
            case StepKind.Quit:
                // Ends the run without yielding; BeforeFrame notices Finished as soon as this
                // iterator is done.
                Finish(null);
                break;
            case StepKind.Resize:
                foreach (var frame in ResizeWindow(s)) yield return frame;
                break;
            case StepKind.WindowShot:
                if (Window == null) GameLog.Log("Script window-shot skipped: no window in headless mode");
                else
                {
                    var poll = Window.RequestWindowShot(s.Text);
                    string? result;
                    while ((result = poll()) == null) yield return true;
                    if (result.Length > 0) throw Fail(s, result);
                }
                break;
            case StepKind.CheckLetterbox:
                if (Window == null) GameLog.Log("Script check-letterbox skipped: no window in headless mode");
                else
                {
                    // With no mode named either one is accepted; a named mode must match before
                    // the picture itself is checked.
                    if (s.Text.Length > 0 && Window.IsFullScreen != (s.Text == "fullscreen"))
                        throw Fail(s, $"the window is {(Window.IsFullScreen ? "fullscreen" : "windowed")}");
                    var poll = Window.CheckLetterbox();
                    string? result;
                    while ((result = poll()) == null) yield return true;
                    if (result.Length > 0) throw Fail(s, result);
                }
                break;
            case StepKind.WindowClick:
                foreach (var frame in WindowClick(s)) yield return frame;
                break;
        }
    }
}
