namespace Varnicle.Server.Teacher.Classes;

/// <summary>What a pupil needs to log in for the first time: shown once, on the printable slips page, and never stored.</summary>
public sealed record LoginSlip(string RosterName, string LoginName, string Password);
