namespace Varnicle.Server.Teacher.Accounts;

/// <summary>A teacher's account: its name as written, the name in lower case that keeps names unique, and the password's hash.</summary>
public sealed record TeacherAccount(string NameKey, string Name, string PasswordHash, long CreatedAt);
