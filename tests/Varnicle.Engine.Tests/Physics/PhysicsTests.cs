/*
 * Checks 2D movement and contacts: solid boxes stop a moving body, and trigger boxes report entry
 * and exit. World builds a scene with one player that has a body, a 0.8 wide box and a Mover, then
 * lets the test add its own boxes. Mover pushes the body by its velocity in each physics step, and
 * the host's stepping drives it all. Mover and ZoneListener record the trigger calls, so both
 * sides of a contact can be compared.
 */
using System.Numerics;

namespace Varnicle.Engine.Tests.Physics;

public sealed class PhysicsTests
{
    private sealed class Mover : Component
    {
        public Vector2 Velocity { get; set; }

        public List<string> Events { get; } = [];

        protected override void FixedUpdate()
        {
            var body = GetComponent<Rigidbody2D>()!;
            // Velocity is in units per second, so one step moves the body by its velocity times
            // the step length.
            body.MovePosition(body.Position + (Velocity * Time.FixedDeltaTime));
        }

        protected override void OnTriggerEnter2D(Collider2D other) => Events.Add("enter " + other.GameObject.Name);

        protected override void OnTriggerExit2D(Collider2D other) => Events.Add("exit " + other.GameObject.Name);
    }

    private sealed class ZoneListener : Component
    {
        public List<string> Events { get; } = [];

        protected override void OnTriggerEnter2D(Collider2D other) => Events.Add("enter " + other.GameObject.Name);

        protected override void OnTriggerExit2D(Collider2D other) => Events.Add("exit " + other.GameObject.Name);
    }

    /// <summary>
    /// The extra callback runs last, inside the same Load, so the objects it adds belong to the
    /// scene from the start, together with the player.
    /// </summary>
    private static (HeadlessHost, Mover) World(Action<Scene> extra, Vector2 start, Vector2 velocity)
    {
        var host = new HeadlessHost();
        Mover? mover = null;
        host.Load("T", s =>
        {
            var p = s.CreateObject("Player");
            p.LocalPosition = new Vector3(start, 0);
            p.AddComponent<Rigidbody2D>();
            p.AddComponent<BoxCollider2D>().Size = new Vector2(0.8f, 0.8f);
            mover = p.AddComponent<Mover>();
            mover.Velocity = velocity;
            extra(s);
        });
        return (host, mover!);
    }

    /// <summary>
    /// Center and size describe the whole box, so a side lies half the size away from the center.
    /// </summary>
    private static void Box(Scene s, string name, Vector2 center, Vector2 size, bool trigger = false)
    {
        var o = s.CreateObject(name);
        o.LocalPosition = new Vector3(center, 0);
        var c = o.AddComponent<BoxCollider2D>();
        c.Size = size;
        c.IsTrigger = trigger;
    }

    [Theory]
    [InlineData(4f, 0.05f)]      // walking pace against a thin wall
    [InlineData(400f, 0.05f)]    // far faster than any walk: still no tunnelling
    public void A_solid_wall_stops_the_body_at_its_face(float speed, float wallThickness)
    {
        var (host, mover) = World(s => Box(s, "Wall", new Vector2(3, 0), new Vector2(wallThickness, 4)), Vector2.Zero, new Vector2(speed, 0));
        host.StepSeconds(2);
        float face = 3 - (wallThickness / 2);
        // The body's front is 0.4 ahead of its position. With a 0.05 thick wall the face is at
        // 2.975, and the body may rest up to 0.01 short of it but not beyond.
        Assert.InRange(mover.GameObject.Position.X + 0.4f, face - 0.01f, face);
    }

    [Fact]
    public void Sliding_along_a_wall_keeps_the_free_axis()
    {
        var (host, mover) = World(s => Box(s, "Wall", new Vector2(1, 0), new Vector2(0.2f, 10)), Vector2.Zero, new Vector2(2, 1));
        host.StepSeconds(1);
        // One second at 1 unit a second moves y by about 1, although x is blocked all the while.
        Assert.InRange(mover.GameObject.Position.Y, 0.95f, 1.05f);
        // The wall's near face is at 0.9 and half the body is 0.4, so x stops at about 0.5 instead
        // of reaching 2.
        Assert.True(mover.GameObject.Position.X < 0.51f);
    }

    [Fact]
    public void A_trigger_zone_reports_entry_and_exit_once_per_crossing_to_both_objects()
    {
        ZoneListener? zone = null;
        var (host, mover) = World(
            s =>
            {
                Box(s, "Zone", new Vector2(2, 0), new Vector2(1, 1), trigger: true);
                zone = s.Find("Zone")!.AddComponent<ZoneListener>();
            },
            Vector2.Zero,
            new Vector2(2, 0));

        // The zone spans x from 1.5 to 2.5, so the body overlaps it while its position is between
        // 1.1 and 2.9. Three seconds carry it to x = 6, and the many steps spent inside add no
        // further entries.
        host.StepSeconds(3);
        Assert.Equal(["enter Zone", "exit Zone"], mover.Events);
        Assert.Equal(["enter Player", "exit Player"], zone!.Events);
    }

    [Fact]
    public void Placing_a_body_in_a_zone_enters_it_at_the_next_step_and_deactivating_the_zone_exits_it()
    {
        ZoneListener? zone = null;
        var (host, mover) = World(
            s =>
            {
                Box(s, "Door", new Vector2(10, 10), new Vector2(1, 1), trigger: true);
                zone = s.Find("Door")!.AddComponent<ZoneListener>();
            },
            Vector2.Zero,
            Vector2.Zero);

        // Sets the position directly instead of moving there. The entry is reported by the physics
        // steps that follow.
        mover.GetComponent<Rigidbody2D>()!.Position = new Vector2(10, 10);
        host.Step(2);
        Assert.Equal(["enter Player"], zone!.Events);
        // Nothing moves here: the exit comes from the zone going inactive while the body is still
        // inside it.
        host.Scene.Find("Door")!.SetActive(false);
        host.Step(2);
        Assert.Equal(["enter Door", "exit Door"], mover.Events);
    }
}
