namespace Varnicle.Server.Teacher.Classes;

/// <summary>A teacher's class: its id (in the pages' addresses), its name, its owner and how many pupils it has.</summary>
public sealed record SchoolClass(string Id, string Name, string OwnerKey, string OwnerName, long CreatedAt, long Pupils);
