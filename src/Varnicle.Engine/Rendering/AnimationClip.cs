namespace Varnicle.Engine.Rendering;

/// <summary>A named clip: a function of normalised time (0 to 1) applied to the object each frame.</summary>
public sealed class AnimationClip(string name, float duration, Action<SceneObject, float> apply, bool loop = false)
{
    public string Name { get; } = name;

    public float Duration { get; } = duration;

    public bool Loop { get; } = loop;

    public void Apply(SceneObject target, float t) => apply(target, t);

    /// <summary>The bubble's appear effect: grows from 60 % to full size with a small overshoot.</summary>
    public static AnimationClip Pop(string name = "appear", float duration = 0.18f) => new(name, duration, static (obj, t) =>
    {
        float s = t >= 1f ? 1f : Math.Min(1.08f, 0.6f + (0.4f * t) + (0.3f * MathF.Sin(MathF.PI * t)));
        obj.LocalScale = new System.Numerics.Vector2(s, s);
    });
}
