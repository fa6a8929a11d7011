/*
 * Turns the program's arguments into one immutable record of settings, or stops with a
 * UsageException that says what is wrong. Parse walks the list once, taking each option's value
 * through a local function that moves the shared index, and checks values as it meets them. Rules
 * that involve two options are checked after the loop, so the order of the arguments does not
 * matter to them. Nothing is started or opened here; the caller acts on the record.
 */
namespace Game.Host;

/// <summary>The game's command line.</summary>
public sealed record CommandLine(string? Script, bool Headless, string? Data, string? Server, string? Scene, string? CheckImage,
    string? AdFill = null, bool StoreOffline = false, bool TestAds = false, bool? Tutorial = null, bool TutorialBot = false, int? BotStopAt = null)
{
    /// <summary>A screenshot whose floating notice must read at 4.5 : 1 or better.</summary>
    public string? CheckNotice { get; init; }

    /// <summary>--test-commands: the test panel is on, and the built-in server accepts its commands.</summary>
    public bool TestCommands { get; init; }

    /// <summary>--walk OUT: every scripted screenshot is looked at as a player would (Walk/WalkMode), the report in OUT.</summary>
    public string? Walk { get; init; }

    /// <summary>--text-size normal|large|largest: the player's text size is set to it before the game starts (the walk at each size).</summary>
    public Game.App.TextSize? TextSize { get; init; }
    /// <summary>--play-bot short|full [--bot-seed N]: the whole game played by the bot, checked against the server after each step.</summary>
    public Bot.BotScope? PlayBot { get; init; }
    public int BotSeed { get; init; } = 1;
    /// <summary>--soak-stats FILE [--soak-minutes N] [--soak-warmup N]: a long run's figures (Soak/SoakRecorder).</summary>
    public Soak.SoakOptions? Soak { get; init; }

    /// <summary>
    /// Written by hand beside the switch in Parse, so an option added there has to be added here
    /// too.
    /// </summary>
    public const string Usage =
        "usage: Game [--scene NAME] [--script FILE] [--headless] [--data DIR] [--server URL]\n" +
        "            [--ad-fill first=R,second=R] [--store-offline] [--test-ads] [--test-commands]   (R: 0 to 1, or fail)\n" +
        "            [--tutorial on|off] [--tutorial-bot [--bot-stop-at CHECKPOINT]] [--walk OUT]\n" +
        "            [--text-size normal|large|largest]\n" +
        "            [--play-bot short|full [--bot-seed N]]\n" +
        "            [--soak-stats FILE [--soak-minutes N] [--soak-warmup N]]\n" +
        "       Game --check-image FILE   (exit 0 when the PNG is not blank)\n" +
        "       Game --check-notice FILE  (exit 0 when the screenshot's notice text contrasts 4.5 : 1 with its band)";

    /// <summary>
    /// Stops at the first bad argument. An option given twice keeps its last value.
    /// </summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        string? script = null, data = null, server = null, scene = null, check = null, fill = null, notice = null, walk = null;
        bool headless = false, storeOffline = false, testAds = false, testCommands = false, bot = false;
        // Stays null when the option is absent, which callers can tell apart from an explicit off.
        bool? tutorial = null;
        int? stopAt = null;
        Game.App.TextSize? textSize = null;
        Bot.BotScope? play = null;
        int seed = 1;
        string? soak = null;
        double soakMinutes = 20, soakWarmup = 3;
        for (int i = 0; i < args.Count; i++)
        {
            // Moves the loop's own index past the value. For --scene Gallery --headless it returns
            // Gallery with i at 1, and the loop then goes on to 2. A next argument that starts
            // with two dashes counts as a missing value; a single dash does not, so -5 reaches the
            // option's own check.
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"{args[i]} needs a value");
                return args[++i];
            }
            switch (args[i])
            {
                case "--script": script = Value(); break;
                case "--headless": headless = true; break;
                case "--data": data = Value(); break;
                case "--server":
                    server = Value();
                    // An absolute address may have another scheme, such as ftp or file, so parsing
                    // alone is not enough and the scheme is checked as well.
                    if (!Uri.TryCreate(server, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps))
                        throw new UsageException($"--server needs an http or https address, not '{server}'");
                    break;
                case "--scene": scene = Value(); break;
                case "--check-image": check = Value(); break;
                case "--check-notice": notice = Value(); break;
                case "--ad-fill":
                    fill = Value();
                    // Parsed here just to reject bad text early; the record carries the string
                    // itself.
                    if (Platform.Ads.AdFill.ParsePair(fill, Platform.Ads.AdFill.Always, Platform.Ads.AdFill.Always) is null)
                        throw new UsageException($"--ad-fill needs first=R,second=R with R from 0 to 1 or fail, not '{fill}'");
                    break;
                case "--store-offline": storeOffline = true; break;
                case "--test-ads": testAds = true; break;
                case "--tutorial":
                    var t = Value();
                    tutorial = t switch { "on" => true, "off" => false, _ => throw new UsageException($"--tutorial takes on or off, not '{t}'") };
                    break;
                case "--tutorial-bot": bot = true; break;
                case "--bot-stop-at":
                    var v = Value();
                    if (!int.TryParse(v, out var c) || c is < 1 or > 4) throw new UsageException($"--bot-stop-at takes a checkpoint from 1 to 4, not '{v}'");
                    stopAt = c;
                    break;
                case "--test-commands": testCommands = true; break;
                case "--walk": walk = Value(); break;
                case "--text-size":
                    var size = Value();
                    // Enum.TryParse also accepts numbers. IsDefined refuses those without a
                    // member, and the int test refuses the rest, so a size can be given by name
                    // but not as a digit.
                    textSize = Enum.TryParse<Game.App.TextSize>(size, ignoreCase: true, out var parsed) && Enum.IsDefined(parsed) && !int.TryParse(size, out _)
                        ? parsed : throw new UsageException($"--text-size takes normal, large or largest, not '{size}'");
                    break;
                case "--play-bot":
                    var p = Value();
                    play = p switch { "short" => Bot.BotScope.Short, "full" => Bot.BotScope.Full, _ => throw new UsageException($"--play-bot takes short or full, not '{p}'") };
                    break;
                case "--bot-seed":
                    var n = Value();
                    // TryParse writes straight into seed and leaves 0 on failure, but the
                    // exception follows at once, so that 0 is not used. A seed of 0 given by the
                    // user is accepted.
                    if (!int.TryParse(n, out seed) || seed < 0) throw new UsageException($"--bot-seed takes a whole number, not '{n}'");
                    break;
                case "--soak-stats": soak = Value(); break;
                // Arguments are evaluated from left to right, so args[i] is still the option's
                // name when it is read, before Value moves the index. Swapping the two would put
                // the value into the error message.
                case "--soak-minutes": soakMinutes = Minutes(args[i], Value()); break;
                case "--soak-warmup": soakWarmup = Minutes(args[i], Value()); break;
                default: throw new UsageException($"unknown argument '{args[i]}'");
            }
        }
        if (soak != null && headless) throw new UsageException("--soak-stats measures the window; it cannot run with --headless");
        // The defaults take part: --soak-minutes 2 alone is refused, because the warm-up is still
        // 3. Without --soak-stats the two times are not compared.
        if (soak != null && soakWarmup >= soakMinutes) throw new UsageException("--soak-warmup must be shorter than --soak-minutes");
        // Soak stays null without a file name, and the minutes and warm-up are then dropped.
        return new CommandLine(script, headless, data, server, scene, check, fill, storeOffline, testAds, tutorial, bot, stopAt) { CheckNotice = notice, TestCommands = testCommands, Walk = walk, TextSize = textSize, PlayBot = play, BotSeed = seed,
            Soak = soak != null ? new Soak.SoakOptions(soak, soakMinutes, soakWarmup) : null,
        };
    }

    /// <summary>
    /// The invariant culture makes 1.5 mean the same on every machine. The upper limit is 1440
    /// minutes, one day; infinity fails it, and NaN fails both comparisons.
    /// </summary>
    private static double Minutes(string option, string value) =>
        double.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var m) && m > 0 && m <= 24 * 60
            ? m : throw new UsageException($"{option} takes minutes above 0, not '{value}'");
}

/// <summary>
/// A type of its own lets the caller tell a mistake on the command line, whose message is meant for
/// the user, from other failures.
/// </summary>
public sealed class UsageException : Exception
{
    public UsageException(string message) : base(message) { }
}
