using System.Numerics;

namespace Varnicle.Game.Tests.Scenes;

public sealed class SchoolSceneTests
{
    private sealed class ZoneLog : Component
    {
        public List<string> Events { get; } = [];

        protected override void OnTriggerEnter2D(Collider2D other) => Events.Add("enter " + other.GameObject.Name);

        protected override void OnTriggerExit2D(Collider2D other) => Events.Add("exit " + other.GameObject.Name);
    }

    private static HeadlessHost School(Action<Scene>? extra = null)
    {
        var host = new HeadlessHost();
        var content = GameFixture.Content(host);
        host.Load(SceneNames.School, s =>
        {
            new SchoolScene(content).Build(s);
            extra?.Invoke(s);
        });
        host.Step();
        return host;
    }

    [Fact]
    public void The_school_starts_with_the_player_at_the_spawn_point_and_the_greeting_typing()
    {
        var host = School();
        Assert.Equal(SchoolScene.PlayerSpawn, host.Get("Player").Position2D);
        Assert.Contains("MainCanvas/Arrows/LeftButton", host.ShownObjects());
        Assert.Equal(Color.White, host.TintOf("MainCanvas/Arrows/LeftButton"));
        host.Get("MainCanvas").GetComponent<Canvas>()!.Enabled = false;
        Assert.DoesNotContain("MainCanvas/Arrows/LeftButton", host.ShownObjects());
        host.Get("MainCanvas").GetComponent<Canvas>()!.Enabled = true;

        host.StepSeconds(1);
        var bubble = host.Get("Player/ChatBubble").GetComponent<ChatBubble>()!;
        Assert.StartsWith("Hi! Walk", host.RawTextOf("Player/ChatBubble/Text"), StringComparison.Ordinal);
        Assert.Equal(1f, bubble.GameObject.LocalScale.X);
        Assert.False(bubble.MessageCompleted());
        Assert.Equal(SchoolScene.WelcomeLine, host.RawTextOf("Player/ChatBubble/Text"));

        // Every picture the room uses was found in the content folder.
        Assert.DoesNotContain(host.Log.Lines, l => l.Contains("cannot be read", StringComparison.Ordinal) || l.Contains("no tile named", StringComparison.Ordinal));
    }

    [Fact]
    public void Walking_the_player_into_a_zone_raises_its_entry_once()
    {
        ZoneLog? log = null;
        var host = School(s =>
        {
            var zone = s.CreateObject("Classmate");
            zone.Tag = "Classmate";
            zone.LocalPosition = new Vector3(13f, 6.5f, 0);
            var c = zone.AddComponent<BoxCollider2D>();
            c.IsTrigger = true;
            c.Size = new Vector2(1.2f, 1.2f);
            log = zone.AddComponent<ZoneLog>();
        });

        Assert.True(host.WalkInto(host.Get("Player"), host.Get("Classmate")));
        host.Step(10);
        Assert.Equal(["enter Player"], log!.Events);
    }

    [Fact]
    public void The_walk_animation_faces_the_way_the_player_walks()
    {
        var host = School();
        var walk = host.Get("Player").GetComponent<CharacterAnimation>()!;
        var sprite = host.Get("Player").GetComponent<SpriteRenderer>()!;
        Assert.Equal((0, 0), (walk.Facing, walk.Frame));

        foreach (var (key, facing) in new[] { (Key.A, 1), (Key.D, 2), (Key.W, 3), (Key.S, 0) })
        {
            host.Hold(key);
            host.StepSeconds(0.3);
            Assert.Equal(facing, walk.Facing);
            Assert.NotEqual(0, walk.Frame);
            Assert.Equal(facing * 24, sprite.Sprite!.Y);
            host.ReleaseAllKeys();
        }

        host.Step(2);
        Assert.Equal(0, walk.Frame);
    }
}
