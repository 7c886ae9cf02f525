using Varnicle.Server.Teacher.Classes;

namespace Varnicle.Server.Teacher.Pages;

/// <summary>The links between a class's pages, with the one shown marked.</summary>
public sealed record ClassNav(SchoolClass Class, string Section, bool ShowOwner);
