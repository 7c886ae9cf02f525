namespace Varnicle.Bench;

/// <summary>The shipped school on a headless host, with the backpack's "Play" used, as a student starts.</summary>
internal static class SchoolAtPlay
{
    public static Scene Open(HeadlessHost host)
    {
        var content = new ContentLibrary(ContentLibrary.DefaultRoot, host.Log);
        GameScenes.Register(host.Manager, content);
        var scene = host.Load(SceneNames.School);
        host.Step();
        host.Press(Key.I);
        host.Press(Key.Digit5);
        return scene;
    }
}
