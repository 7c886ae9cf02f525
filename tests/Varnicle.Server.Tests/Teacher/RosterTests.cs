/*
 * Runs the roster reader and the login-name builder on fixed inputs, with no server or database.
 * One theory gives raw text to Roster.Read and expects no problem and the names in order; the
 * other checks Roster.LoginBase and that PlayerNames.IsValid accepts what it makes.
 */
using Varnicle.Server.Teacher.Classes;

namespace Varnicle.Server.Tests.Teacher;

/// <summary>How a class list a teacher pastes or uploads is read, and the login names made from it.</summary>
public sealed class RosterTests
{
    /// <summary>
    /// The second row pins two rules at once: runs of spaces shrink to one, and a repeat differing
    /// only in case is dropped, the first spelling kept.
    /// </summary>
    public static readonly TheoryData<string, string[]> Rosters = new()
    {
        { "Ana Silva\nBen Okafor", ["Ana Silva", "Ben Okafor"] },
        { "  Ana   Silva \r\n\r\nana silva\n", ["Ana Silva"] },
        { "Name,Form\n\"Silva, Ana\",7B\nBen Okafor,7B\n", ["Silva, Ana", "Ben Okafor"] },
        { "first name;last name\nAna;Silva\nBen;\n", ["Ana Silva", "Ben"] },
        { "Ana\t7B\nBen\t7B", ["Ana", "Ben"] },
        { "\"Quote \"\"Q\"\" Smith\",x", ["Quote \"Q\" Smith"] },
    };

    [Theory]
    [MemberData(nameof(Rosters))]
    public void A_roster_is_read_one_name_a_line_or_from_its_CSV_name_columns(string text, string[] names)
    {
        var (read, problem) = Roster.Read(text);
        Assert.Null(problem);
        Assert.Equal(names, read);
    }

    [Theory]
    [InlineData("Zoë van Dijk", "zoe.van.dijk")]
    [InlineData("Jean-Luc O'Neill", "jean-luc.o.neill")]
    [InlineData("Maximilian Alexander Großmann", "maximilian.alexander")]
    [InlineData("Al", "al0")]
    [InlineData("王芳", null)]
    public void A_login_name_is_made_of_the_roster_name_in_plain_lower_case_letters(string rosterName, string? login)
    {
        Assert.Equal(login, Roster.LoginBase(rosterName));
        if (login is not null)
        {
            Assert.True(Varnicle.Server.Accounts.PlayerNames.IsValid(login));
        }
    }
}
