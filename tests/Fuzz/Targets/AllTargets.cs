/*
 * Turns a target's name into a new target instance. Names also feeds the run over all targets and
 * the error text, so a new target needs an entry there and in Create.
 */
namespace Fuzz.Targets;

public static class AllTargets
{
    public static IReadOnlyList<string> Names { get; } = ["reply", "cipher", "savedrecord", "preferences", "tables"];

    public static FuzzTarget Create(string name) => name switch
    {
        "reply" => new ReplyTarget(),
        "cipher" => new CipherTarget(),
        "savedrecord" => new SavedRecordTarget(),
        "preferences" => new PreferencesTarget(),
        "tables" => new TableTarget(),
        _ => throw new ArgumentException($"no fuzz target \"{name}\"; targets: {string.Join(", ", Names)}"),
    };
}
