using System.Reflection;
using Engine.Hosting;

namespace Game.Tests.Architecture;

/// <summary>
/// The parts a running game has one of live in its application scope (or its context), never in a
/// static field: a static would be shared by every game in the process and tests would have to reset it.
/// </summary>
public sealed class NoStaticPartsTests
{
    private static readonly Type[] Parts =
    {
        typeof(EngineCore), typeof(Engine.Tweening.TweenManager), typeof(AppScope), typeof(Engine.Scenes.Node),
        typeof(global::Game.Data.DataManager), typeof(global::Game.App.GameStateController), typeof(global::Game.App.SystemTextManager), typeof(global::Game.App.SoundManager),
        typeof(global::Game.App.GameContext), typeof(global::Game.Net.ServerHelper), typeof(global::Game.Net.CloudServiceManager), typeof(global::Game.Ads.RewardAdsManager),
        typeof(global::Game.Iap.IAPManager), typeof(global::Game.Platform.Store.IStoreController), typeof(global::Game.Host.FrameServices), typeof(global::Game.Net.ServerConnection),
        typeof(Func<Engine.Scenes.Node?>), typeof(Func<string>),
        // the engine's services as screens reach them through the context
        typeof(Engine.Platform.IBrowser), typeof(global::Game.App.IPictureCatalog), typeof(global::Game.App.IScreenInput), typeof(global::Game.App.IFrameRate),
        typeof(global::Game.App.IMessageLayerHost),
    };

    public static TheoryData<string> Assemblies => new() { typeof(EngineCore).Assembly.GetName().Name!, typeof(global::Game.App.GameContext).Assembly.GetName().Name! };

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void No_static_field_holds_a_part_of_a_running_game(string assembly)
    {
        var types = AppDomain.CurrentDomain.GetAssemblies().Single(a => a.GetName().Name == assembly).GetTypes();
        var found = (from t in types
                     where !t.Name.Contains('<') // the compiler's caches of method groups and lambdas
                     from f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                     where !f.IsLiteral && Parts.Any(p => p.IsAssignableFrom(f.FieldType))
                     select t.FullName + "." + f.Name).ToList();
        Assert.Contains(types, t => t == typeof(EngineCore) || t == typeof(global::Game.App.GameContext)); // the assembly was read
        Assert.True(found.Count == 0, "static fields holding a game's part: " + string.Join(", ", found));
    }
}
