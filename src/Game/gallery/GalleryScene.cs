using Engine.Scenes;

namespace Game.Gallery;

public sealed class GalleryScene : Scene
{
    public const string SceneName = "Gallery";
    public GalleryScene() : base(SceneName) { }
}
