using Engine.Platform;
using Game.App;
using Game.Stages;
using Game.Tests.Support;
using Vector2 = System.Numerics.Vector2;

namespace Game.Tests.Stages;

/// <summary>A stage's marker is drawn at its picture's own size × 1.5, as the context's pictures know it.</summary>
public sealed class StageMarkerTests
{
    public static TheoryData<string, float, float> Markers => new()
    {
        { "Map/Marker_Boss", 60f, 90f },     // a tall marker keeps its shape
        { "Map/Marker_Plain", 150f, 150f },
        { "Map/Unknown", 144f, 144f },       // a size nobody knows: the 96 of the template
    };

    [Theory]
    [MemberData(nameof(Markers))]
    public void The_marker_takes_its_pictures_own_size_times_one_and_a_half(string picture, float width, float height)
    {
        var states = new GameStateController();
        var context = new GameContext
        {
            Server = new ScriptedServer(), States = states, Messages = new RecordingMessages(states), Sound = new RecordingSound(),
            Scenes = new RecordingScenes(), Preferences = new MemoryPreferences(),
            Pictures = new ScriptedPictures(("Map/Marker_Boss", 40, 60), ("Map/Marker_Plain", 100, 100)),
        };
        var stage = new Stage(context);
        stage.SetStagePoint(picture);
        Assert.Equal(picture, stage.PointPicture);
        Assert.Equal(new Vector2(width, height), stage.Child("Point")!.Size);
    }
}
