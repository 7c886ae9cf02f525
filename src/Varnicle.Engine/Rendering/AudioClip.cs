namespace Varnicle.Engine.Rendering;

/// <summary>A sound clip by its file name under Content/sounds, e.g. "correct".</summary>
public sealed record AudioClip(string Name);
