namespace Varnicle.Bench;

/// <summary>Objects and components of a scene, printed beside its figures so a grown workload shows.</summary>
public static class SceneSize
{
    public static (int Objects, int Components) Of(Scene scene)
    {
        int objects = 0;
        void Walk(SceneObject o)
        {
            objects++;
            foreach (var c in o.Children)
            {
                Walk(c);
            }
        }

        foreach (var r in scene.Roots)
        {
            Walk(r);
        }

        return (objects, scene.AllComponents.Count);
    }
}
