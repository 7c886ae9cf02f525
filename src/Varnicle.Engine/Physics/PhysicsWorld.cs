/*
 * Moves bodies and turns trigger overlaps into enter and exit calls. ComponentAdded and
 * ComponentRemoved keep the lists of colliders and bodies that Step works from. Step first carries
 * out the pending moves, each through MoveBody and SweepAxis, and only then calls UpdateContacts,
 * so overlaps are judged at final positions. UpdateContacts compares the new pairs with those of
 * the previous step and hands the differences to Notify, which calls the components on both
 * objects through Send.
 */
using System.Numerics;

namespace Varnicle.Engine.Physics;

/// <summary>
/// The scene's 2D physics: bodies move with collisions against solid boxes resolved (one axis
/// at a time, swept, so a thin wall cannot be skipped), and trigger zones report entry and exit
/// exactly once per crossing, to the components of both objects.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>
    /// Gap kept between a stopped box and the wall, in world units. It is also the depth to which
    /// two boxes may already overlap and still count as one ahead of the other.
    /// </summary>
    private const float Skin = 0.0005f;

    private readonly Scene scene;
    private readonly List<Collider2D> colliders = [];
    private readonly List<Rigidbody2D> bodies = [];
    private List<Contact> contacts = [];
    /// <summary>
    /// Filled afresh in each step and then swapped with contacts, so the two lists are reused and
    /// contacts holds the previous step's pairs.
    /// </summary>
    private List<Contact> nextContacts = [];

    internal PhysicsWorld(Scene scene)
    {
        this.scene = scene;
    }

    public ListView<Collider2D> Colliders => new(colliders);

    /// <summary>
    /// Value equality on the two colliders is what lets Contains recognise the same pair from one
    /// step to the next.
    /// </summary>
    private readonly record struct Contact(Collider2D BodyCollider, Collider2D Other);

    internal void ComponentAdded(Component c)
    {
        if (c is Collider2D col)
        {
            colliders.Add(col);
        }
        else if (c is Rigidbody2D body)
        {
            bodies.Add(body);
        }
    }

    internal void ComponentRemoved(Component c)
    {
        if (c is Collider2D col)
        {
            colliders.Remove(col);
        }
        else if (c is Rigidbody2D body)
        {
            bodies.Remove(body);
        }
    }

    internal void Step()
    {
        // Bodies move in list order, and each sweep reads the others' current bounds, so a later
        // body meets an earlier one where it has just stopped.
        foreach (var body in bodies)
        {
            if (body.PendingMove is { } target)
            {
                // Cleared before the activity check, so a move asked of an inactive object is
                // dropped and not carried out when it wakes.
                body.ClearPendingMove();
                if (body.GameObject.ActiveInHierarchy)
                {
                    MoveBody(body, target);
                }
            }
        }

        UpdateContacts();
    }

    private void MoveBody(Rigidbody2D body, Vector2 target)
    {
        // Only the first live solid collider of the object is swept; with none, the body goes
        // straight to its target.
        var shape = SolidColliderOf(body.GameObject);
        var start = body.GameObject.Position2D;
        if (shape is null)
        {
            SetPosition(body, target);
            return;
        }

        // X is resolved before Y, and Y starts from the X result. A body blocked sideways
        // therefore still gets its vertical move and slides along the wall.
        float x = SweepAxis(shape, start, target.X - start.X, horizontal: true);
        SetPosition(body, new Vector2(start.X + x, start.Y));
        var mid = body.GameObject.Position2D;
        float y = SweepAxis(shape, mid, target.Y - mid.Y, horizontal: false);
        SetPosition(body, new Vector2(mid.X, mid.Y + y));
    }

    private static void SetPosition(Rigidbody2D body, Vector2 p)
    {
        var old = body.GameObject.Position;
        body.GameObject.Position = new Vector3(p.X, p.Y, old.Z);
    }

    /// <summary>How far the shape can travel along one axis before it meets a solid box.</summary>
    private float SweepAxis(Collider2D shape, Vector2 from, float delta, bool horizontal)
    {
        if (delta == 0f)
        {
            return 0f;
        }

        var box = Rect2.FromCenter(from + shape.Offset, shape.Size);
        float allowed = delta;
        foreach (var other in colliders)
        {
            // Solid boxes on other bodies block too; only triggers, colliders that are not live
            // and the body's own object are passed over.
            if (other.IsTrigger || !other.IsLive || other.GameObject == shape.GameObject)
            {
                continue;
            }

            var o = other.Bounds;
            var (boxMin, boxMax) = Span(box, horizontal);
            var (otherMin, otherMax) = Span(o, horizontal);
            var (boxCrossMin, boxCrossMax) = Span(box, !horizontal);
            var (otherCrossMin, otherCrossMax) = Span(o, !horizontal);

            // Only boxes that overlap across the direction of travel can be met.
            if (!(boxCrossMin < otherCrossMax && otherCrossMin < boxCrossMax))
            {
                continue;
            }

            // With the box's right edge at 1, a wall starting at 3 and a delta of 5, the travel
            // allowed is 3 - 1 - 0.0005 = 1.9995. The inner Max stops a wall closer than the skin
            // from pushing the box back. A box overlapped more deeply than the skin does not count
            // as ahead and does not block.
            if (delta > 0 && otherMin >= boxMax - Skin)
            {
                allowed = Math.Min(allowed, Math.Max(0f, otherMin - boxMax - Skin));
            }
            else if (delta < 0 && otherMax <= boxMin + Skin)
            {
                // Travel is negative here, so Max picks the shortest move and Min keeps it from
                // turning positive.
                allowed = Math.Max(allowed, Math.Min(0f, otherMax - boxMin + Skin));
            }
        }

        return allowed;
    }

    /// <summary>The extent of a box along one axis.</summary>
    private static (float Min, float Max) Span(in Rect2 r, bool horizontal) => horizontal ? (r.MinX, r.MaxX) : (r.MinY, r.MaxY);

    private static Collider2D? SolidColliderOf(SceneObject obj)
    {
        foreach (var c in obj.Components)
        {
            if (c is Collider2D col && !col.IsTrigger && col.IsLive)
            {
                return col;
            }
        }

        return null;
    }

    private void UpdateContacts()
    {
        nextContacts.Clear();
        foreach (var body in bodies)
        {
            // A skipped body adds no pairs, so those it had in the previous step are reported as
            // exits below.
            if (!body.GameObject.ActiveInHierarchy || body.Removed)
            {
                continue;
            }

            foreach (var own in body.GameObject.Components)
            {
                if (own is not Collider2D mine || !mine.IsLive)
                {
                    continue;
                }

                var bounds = mine.Bounds;
                foreach (var other in colliders)
                {
                    // At least one side must be a trigger; two solid boxes never form a contact.
                    if (other.GameObject == body.GameObject || !other.IsLive || !(mine.IsTrigger || other.IsTrigger))
                    {
                        continue;
                    }

                    // A pair of two bodies is seen from both sides; keep one.
                    if (other.AttachedBody is not null && other.GameObject.Id < body.GameObject.Id)
                    {
                        // The body whose object has the lower Id keeps the pair: with 3 and 7, the
                        // view from 7 is skipped and the one from 3 is recorded.
                        continue;
                    }

                    if (bounds.Overlaps(other.Bounds))
                    {
                        nextContacts.Add(new Contact(mine, other));
                    }
                }
            }
        }

        // Exits first, then entries, so leaving one zone and entering the next reads in that order.
        foreach (var old in contacts)
        {
            if (!nextContacts.Contains(old))
            {
                Notify(old, enter: false);
            }
        }

        foreach (var now in nextContacts)
        {
            if (!contacts.Contains(now))
            {
                Notify(now, enter: true);
            }
        }

        (contacts, nextContacts) = (nextContacts, contacts);
    }

    private void Notify(Contact contact, bool enter)
    {
        // The other collider's object hears first, then the body's; each is given the collider of
        // the opposite side.
        Send(contact.Other.GameObject, contact.BodyCollider, enter);
        Send(contact.BodyCollider.GameObject, contact.Other, enter);
    }

    private void Send(SceneObject target, Collider2D other, bool enter)
    {
        // A handler called earlier in the same step may have destroyed this object.
        if (target.IsDestroyed)
        {
            return;
        }

        var list = target.Components;
        // Count is read again on each pass because a handler may change the object's components.
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Removed || c is Collider2D)
            {
                continue;
            }

            if (enter)
            {
                scene.Guard(c, x => x.OnTriggerEnter2D(other), "in its trigger entry");
            }
            else
            {
                scene.Guard(c, x => x.OnTriggerExit2D(other), "in its trigger exit");
            }
        }
    }
}
