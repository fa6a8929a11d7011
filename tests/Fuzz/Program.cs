using System.Globalization;
using Fuzz;
using Fuzz.Targets;
using SharpFuzz;

// fuzz run <target|all> [--seconds N] [--inputs N] [--seed S] [--findings DIR]   seeded in-process mutation
// fuzz afl <target>          under afl-fuzz (instrumented assemblies, see scripts/fuzz.sh)
// fuzz seeds <target> DIR    writes the seed corpus as files
// fuzz dict <target> FILE    writes the target's tokens as an AFL dictionary
// fuzz repro <target> FILE   runs one input and prints what happened
// fuzz capture DIR           records real replies of the game's own server as seeds
if (args.Length < 2) return Usage();
var command = args[0];
var name = args[1];
switch (command)
{
    case "run":
    {
        var options = new CampaignOptions
        {
            Seed = OptionInt("--seed", 29),
            Duration = TimeSpan.FromSeconds(Option("--seconds", 10)),
            Inputs = Option("--inputs", long.MaxValue),
            InputTimeout = TimeSpan.FromSeconds(Option("--timeout", 5)),
            FindingsFolder = Text("--findings"),
        };
        var failed = false;
        foreach (var target in name == "all" ? AllTargets.Names : [name])
        {
            var result = Campaign.Run(AllTargets.Create(target), options);
            Console.WriteLine(result);
            if (result.Finding is { } f) { Console.WriteLine(f); failed = true; }
        }
        return failed ? 1 : 0;
    }
    case "afl":
    {
        // Instrumented code may run only once the fuzzer's coverage map is set up: create the target inside.
        FuzzTarget? target = null;
        Fuzzer.OutOfProcess.Run(stream =>
        {
            using var buffer = new MemoryStream();
            stream.CopyTo(buffer);
            (target ??= AllTargets.Create(name)).Run(buffer.ToArray());
        });
        return 0;
    }
    case "seeds":
    {
        var dir = args.Length > 2 ? args[2] : throw new ArgumentException("seeds <target> DIR");
        Directory.CreateDirectory(dir);
        var n = 0;
        foreach (var seed in AllTargets.Create(name).Seeds().Concat(Campaign.Regressions(name)))
            File.WriteAllBytes(Path.Combine(dir, $"{n++:D3}-{seed.Name}"), seed.Data);
        Console.WriteLine($"{n} seeds written to {dir}");
        return 0;
    }
    case "dict":
    {
        // AFL's dictionary form: one quoted token a line, bytes outside printable ASCII as \xNN.
        var file = args.Length > 2 ? args[2] : throw new ArgumentException("dict <target> FILE");
        var lines = AllTargets.Create(name).Dictionary.Select((token, i) =>
            $"t{i}=\"" + string.Concat(token.Select(b => b is >= 0x20 and < 0x7F and not (byte)'"' and not (byte)'\\' ? ((char)b).ToString() : $"\\x{b:X2}")) + "\"");
        File.WriteAllLines(file, lines);
        return 0;
    }
    case "repro":
    {
        var file = args.Length > 2 ? args[2] : throw new ArgumentException("repro <target> FILE");
        try
        {
            AllTargets.Create(name).Run(File.ReadAllBytes(file));
            Console.WriteLine("no fault");
            return 0;
        }
        catch (Exception e)
        {
            Console.WriteLine(e);
            return 1;
        }
    }
    case "capture":
        await ReplyCapture.RunAsync(name);
        return 0;
    default:
        return Usage();
}

int Usage()
{
    Console.Error.WriteLine("usage: fuzz run <target|all> [--seconds N] [--inputs N] [--seed S] [--timeout S] [--findings DIR]");
    Console.Error.WriteLine("       fuzz afl <target> | seeds <target> DIR | dict <target> FILE | repro <target> FILE | capture DIR");
    Console.Error.WriteLine("targets: " + string.Join(", ", AllTargets.Names));
    return 2;
}

long Option(string key, long fallback)
{
    var i = Array.IndexOf(args, key);
    return i >= 0 && i + 1 < args.Length ? long.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
}

int OptionInt(string key, int fallback) => (int)Option(key, fallback);

string? Text(string key)
{
    var i = Array.IndexOf(args, key);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}
