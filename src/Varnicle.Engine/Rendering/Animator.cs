namespace Varnicle.Engine.Rendering;

/// <summary>
/// An animation controller: float and flag parameters that drawing components read, and clips
/// played on the object (a pop when a bubble appears, for example).
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> flags = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);

    public void SetFloat(string name, float value) => floats[name] = value;

    public float GetFloat(string name) => floats.GetValueOrDefault(name);

    public void SetBool(string name, bool value) => flags[name] = value;

    public bool GetBool(string name) => flags.GetValueOrDefault(name);

    /// <summary>The clip playing now, if any.</summary>
    public AnimationClip? CurrentClip { get; private set; }

    /// <summary>Seconds since the current clip started.</summary>
    public float ClipTime { get; private set; }

    public void AddClip(AnimationClip clip) => clips[clip.Name] = clip;

    /// <summary>
    /// Plays a clip from its start; an unknown name is logged and ignored. With reduced motion a clip
    /// that does not loop shows its last frame at once.
    /// </summary>
    public void Play(string clipName)
    {
        if (!clips.TryGetValue(clipName, out var clip))
        {
            Services.Log.Warn($"'{GameObject.Path}' has no animation clip '{clipName}'.");
            return;
        }

        if (Services.ReducedMotion && !clip.Loop)
        {
            CurrentClip = null;
            ClipTime = 0f;
            clip.Apply(GameObject, 1f);
            return;
        }

        CurrentClip = clip;
        ClipTime = 0f;
        clip.Apply(GameObject, 0f);
    }

    protected internal override void Update()
    {
        if (CurrentClip is null)
        {
            return;
        }

        ClipTime += Time.DeltaTime;
        float t = CurrentClip.Duration <= 0 ? 1f : Math.Min(1f, ClipTime / CurrentClip.Duration);
        CurrentClip.Apply(GameObject, t);
        if (t >= 1f && !CurrentClip.Loop)
        {
            CurrentClip = null;
        }
        else if (t >= 1f)
        {
            ClipTime = 0f;
        }
    }
}
