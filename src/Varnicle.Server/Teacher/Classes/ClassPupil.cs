namespace Varnicle.Server.Teacher.Classes;

/// <summary>A pupil of a class: the login name, and the name from the roster (null for a pupil who signed up themselves).</summary>
public sealed record ClassPupil(string NameKey, string Name, string? RosterName);
