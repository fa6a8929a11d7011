using ArchUnitNET.Domain;
using ArchUnitNET.Fluent;
using ArchUnitNET.Fluent.Syntax.Elements.Types;
using ArchUnitNET.Loader;
using ArchUnitNET.xUnit;
using static ArchUnitNET.Fluent.ArchRuleDefinition;

namespace Game.Tests.Architecture;

/// <summary>The game's namespaces against the allowed layers: no cycles, and no screen reaching into a screen above it.</summary>
public sealed class NamespaceLayerTests
{
    // The engine is loaded too, so calls into it (the flow's EngineCore.Current) can be named.
    private static readonly ArchUnitNET.Domain.Architecture Game =
        new ArchLoader().LoadAssemblies(typeof(global::Game.App.GameContext).Assembly, typeof(Engine.Hosting.EngineCore).Assembly).Build();

    /// <summary>
    /// The folder-level namespace of a type of the game's own assembly: "Game.App.Ui" and "Game.App" are
    /// both "App"; null for other assemblies (the battle rules library shares "Game.Battle" but lies below).
    /// </summary>
    private static string? Layer(IType type)
    {
        if (type.Assembly?.FullName != typeof(global::Game.App.GameContext).Assembly.FullName) return null;
        var ns = type.Namespace?.FullName ?? "";
        if (!ns.StartsWith("Game.", StringComparison.Ordinal)) return null;
        var rest = ns["Game.".Length..];
        int dot = rest.IndexOf('.');
        return dot < 0 ? rest : rest[..dot];
    }

    /// <summary>Which folder-level namespace uses which, with one type dependency as the example of each edge.</summary>
    private static Dictionary<string, Dictionary<string, string>> LayerGraph()
    {
        var graph = new Dictionary<string, Dictionary<string, string>>();
        foreach (var type in Game.Types)
        {
            if (Layer(type) is not { } from) continue;
            var edges = graph.TryGetValue(from, out var e) ? e : graph[from] = new();
            foreach (var d in type.Dependencies)
                if (d.Target is not GenericParameter && Layer(d.Target) is { } to && to != from && !edges.ContainsKey(to))
                    edges[to] = type.FullName + " -> " + d.Target.FullName;
        }
        return graph;
    }

    [Fact]
    public void The_folders_of_the_game_use_one_another_without_a_cycle()
    {
        var graph = LayerGraph();
        Assert.Contains("App", graph.Keys); // the graph was read at all
        var state = new Dictionary<string, int>(); // 1 on the path, 2 done
        var path = new List<string>();
        string? cycle = null;

        bool Visit(string n)
        {
            state[n] = 1;
            path.Add(n);
            foreach (var (to, example) in graph.GetValueOrDefault(n) ?? new())
            {
                if (state.GetValueOrDefault(to) == 1)
                {
                    var loop = path.Skip(path.IndexOf(to)).Append(to).ToList();
                    cycle = string.Join(" -> ", loop) + "\n" + string.Join("\n",
                        loop.Zip(loop.Skip(1), (a, b) => graph[a][b]));
                    return true;
                }
                if (state.GetValueOrDefault(to) == 0 && Visit(to)) return true;
            }
            path.RemoveAt(path.Count - 1);
            state[n] = 2;
            return false;
        }

        foreach (var n in graph.Keys.Order())
            if (state.GetValueOrDefault(n) == 0 && Visit(n)) break;
        Assert.True(cycle is null, "cycle: " + cycle);
    }

    public static TheoryData<string, string> Forbidden => new()
    {
        // from, to
        { "Game.Title", "Game.Lobby" },
        { "Game.Lobby", "Game.Title" },
        { "Game.Battle", "Game.Lobby" },
        { "Game.Stages", "Game.Lobby" },
        { "Game.App", "Game.Lobby" },
        { "Game.App", "Game.Title" },
        { "Game.App", "Game.Stages" },
        { "Game.App", "Game.Battle" },
        { "Game.App", "Game.Host" },
        { "Game.Data", "Game.App" },
        { "Game.Net", "Game.App" },
    };

    [Theory]
    [MemberData(nameof(Forbidden))]
    public void A_layer_does_not_use_one_above_it(string from, string to) =>
        Types().That().ResideInNamespaceMatching("^" + from.Replace(".", "\\.") + "(\\..*)?$")
            .Should().NotDependOnAny(Types().That().ResideInNamespaceMatching("^" + to.Replace(".", "\\.") + "(\\..*)?$"))
            .Check(Game);

    /// <summary>
    /// The screens: every node of the game (the frame's panels and popups too, such as the settings and the
    /// sound popup), the screen folders, the gallery and the frame's panel and UI kit folders.
    /// </summary>
    private static GivenTypesConjunction Screens() =>
        Types().That().AreAssignableTo(typeof(Engine.Scenes.Node)).And().ResideInNamespaceMatching("^Game\\.")
            .Or().ResideInNamespaceMatching("^Game\\.(Title|Lobby|Stages|Battle|Familiars|Inventory|Shop|Tutorial|Ads|Iap|Gallery|App\\.Screens|App\\.Ui)(\\..*)?$");

    public static TheoryData<string> StaticWays => new() { "GetInstance", "EngineCore.Current" };

    /// <summary>What a screen must not call: a part's GetInstance (any spelling), or the engine of the flow.</summary>
    private static IObjectProvider<MethodMember> Calls(string way) => way switch
    {
        "GetInstance" => MethodMembers().That().HaveNameStartingWith("GetInstance").Or().HaveNameStartingWith("getInstance"),
        _ => MethodMembers().That().AreDeclaredIn(typeof(Engine.Hosting.EngineCore)).And().HaveNameStartingWith("get_Current"),
    };

    [Theory]
    [MemberData(nameof(StaticWays))]
    public void Screens_reach_the_game_and_the_engine_only_through_their_context(string way) =>
        Screens().Should().NotCallAny(Calls(way)).Check(Game);
}
