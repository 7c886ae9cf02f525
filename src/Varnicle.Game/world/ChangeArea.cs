using System.Collections;
using System.Numerics;

namespace Varnicle.Game.World;

/// <summary>
/// A door: walking into its zone places the player at its target point in the next area and
/// switches to that area's camera. The door named "Principal_door" is locked; it only reports that a
/// key is needed and opens after the key's code question is answered right. A door out of the
/// office empties it of anything left there: what the student did not take stays behind.
/// </summary>
public sealed class ChangeArea : Component
{
    public const string PrincipalDoorName = "Principal_door";
    public const string LockedLine = "The door is locked. I need a key!";

    [Wired] private SceneObject? activeCamera;
    [Wired] private SceneObject? targetCamera;
    [Wired] private SceneObject? targetPos;
    public bool triggeredDoor;
    internal Collider2D? col;
    [Wired] private PlayerInteraction? playerInteraction;
    [Wired] private ItemsInAreas? itemsInAreas;
    [Wired] private SceneObject? player;

    /// <summary>The door leads out of the principal's office (set by the builder from the map).</summary>
    internal bool leavesOffice;

    /// <summary>Where the door leads.</summary>
    public SceneObject? TargetPoint => targetPos;

    public SceneObject? TargetCamera => targetCamera;

    /// <summary>The camera of the area the door stands in.</summary>
    public SceneObject? ActiveCamera => activeCamera;

    /// <summary>
    /// The builder's wiring step: the cameras of the area the door stands in and of the one it leads
    /// to, the point it leads to, the player (who speaks at a locked door) and the hiding places.
    /// </summary>
    public void Wire(SceneObject? activeCamera, SceneObject? targetCamera, SceneObject targetPos, PlayerInteraction playerInteraction, ItemsInAreas? itemsInAreas, SceneObject? player)
    {
        this.activeCamera = activeCamera;
        this.targetCamera = targetCamera;
        this.targetPos = targetPos;
        this.playerInteraction = playerInteraction;
        this.itemsInAreas = itemsInAreas;
        this.player = player;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        col = other;
        if (GameObject.Name == PrincipalDoorName)
        {
            triggeredDoor = true;
            playerInteraction?.StartSequence(playerInteraction.PlayerTalk(LockedLine, 3, true));
            return;
        }

        // Only leaving the office empties it: a fetch mission asked for in a classroom must
        // survive the student walking out of that classroom on the way to the office.
        if (leavesOffice)
        {
            itemsInAreas?.RemoveItemsPrincipalArea();
        }

        player?.GetComponent<PlayerObjectDistance>()?.enteredOffice = false;

        OpenDoor();
    }

    protected override void OnTriggerExit2D(Collider2D other) => triggeredDoor = false;

    /// <summary>Takes the player through: the classmate's remark, the new place, the new camera.</summary>
    public void OpenDoor()
    {
        if (playerInteraction is not null)
        {
            if (playerInteraction.Missions.Current == Mission.FetchGrades)
            {
                playerInteraction.StartSequence(AskAfterItem("Hey, did you find them?"));
            }
            else if (playerInteraction.Missions.Current == Mission.FetchPhone)
            {
                playerInteraction.StartSequence(AskAfterItem("Hey, did you find it?"));
            }
        }

        if (col is not null && targetPos is not null)
        {
            var target = targetPos.Position;
            var mover = col.GameObject;
            var body = mover.GetComponent<Rigidbody2D>();
            body?.Position = new Vector2(target.X, target.Y);
            mover.Position = target;
        }

        activeCamera?.SetActive(false);
        targetCamera?.SetActive(true);
    }

    /// <summary>
    /// The classmate's question after the item, a moment after the door. When the student has
    /// already walked up to him (a door right beside him), the hand-over has begun and the
    /// question would stand in its way: it is left out.
    /// </summary>
    private IEnumerator AskAfterItem(string line)
    {
        yield return Wait.Seconds(RemarkDelay);
        if (playerInteraction is { doingTask: true, Missions.IsFetch: true })
        {
            yield return playerInteraction.ClassmateTalk(line, 0);
        }
    }

    /// <summary>How long after a door the classmate asks after his item.</summary>
    public const float RemarkDelay = 0.7f;

    /// <summary>The end of the door's code question: a right answer opens the office.</summary>
    public IEnumerator CheckLockedDoor(bool playerAnswer)
    {
        if (playerAnswer)
        {
            player?.GetComponent<PlayerObjectDistance>()?.enteredOffice = true;

            OpenDoor();
            yield break;
        }

        if (playerInteraction is null)
        {
            yield break;
        }

        playerInteraction.StartSequence(playerInteraction.PlayerTalk("Oh no! I can't open it.", 2, true));
        if (playerInteraction.Missions.IsFetch)
        {
            yield return Wait.Seconds(3);

            // The failed mission's outcome starts first, so that it still sees the old mission.
            StartSequence(playerInteraction.AfterTaskAction(false, 0));
            playerInteraction.Missions.EndFetch(false);
        }
    }
}
