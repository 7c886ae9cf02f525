using System.Numerics;

namespace Varnicle.Game.Scenes.Prefabs;

/// <summary>
/// A classmate: tagged "Classmate", standing with an idle animation, a solid body at the feet, a
/// trigger zone around it that starts a conversation, a speech bubble and the seven mood markers
/// ("Mood0".."Mood6": three sad, neutral, three happy) in a row over the head.
/// </summary>
public static class ClassmatePrefab
{
    public const string Tag = "Classmate";

    public static ClassmateActions Build(Scene s, SceneObject parent, ContentLibrary content, string name, int order, string look, Vector2 feet)
    {
        var o = s.CreateObject(name, parent);
        o.Tag = Tag;
        o.LocalPosition = new Vector3(feet, 0);
        float height = content.FrameHeight / 16f;
        var body = o.AddComponent<SpriteRenderer>();
        body.Size = new Vector2(content.FrameWidth / 16f, height);
        body.Pivot = new Vector2(0.5f, 0f);
        body.SortingOrder = SortingOrders.Objects;
        var idle = o.AddComponent<ClassmateIdle>();
        idle.sheet = look;
        idle.frameWidth = content.FrameWidth;
        idle.frameHeight = content.FrameHeight;
        idle.offset = order * 0.77f;

        SceneKit.Solid(o, SchoolMapTypes.ClassmateBody, new Vector2(0, SchoolMapTypes.ClassmateBody.Y / 2));
        var zone = o.AddComponent<BoxCollider2D>();
        zone.IsTrigger = true;
        (zone.Size, zone.Offset) = SchoolMapTypes.ClassmateZone;

        SpeechBubblePrefab.Build(s, o, content, height + 0.35f).GameObject.SetActive(false);

        var actions = o.AddComponent<ClassmateActions>();
        actions.classmateOrder = order;
        actions.info = new Classmate { firstName = name, icon = content.CharacterFrame(look, 0, 0) };
        string[] pictures = ["mood_sad", "mood_sad", "mood_sad", "mood_neutral", "mood_happy", "mood_happy", "mood_happy"];

        // The first mark of each kind sits in the middle, the second to its right, the third to its left.
        float[] slots = [0f, 0.5f, -0.5f, 0f, 0f, 0.5f, -0.5f];
        var markers = s.CreateObject("Mood", o);
        markers.LocalPosition = new Vector3(0, height + 0.05f, 0);
        for (int i = 0; i < pictures.Length; i++)
        {
            var marker = SceneKit.Standing(s, markers, "Mood" + i, content.Picture(pictures[i]), new Vector2(slots[i], 0), new Vector2(0.5f, 0.5f), SortingOrders.Bubble - 1);
            marker.SetActive(ClassmateActions.IsMarkerShown(0, i));
            actions.moodObjects[i] = marker;
        }

        return actions;
    }
}
