/*
 * Checks PositionalSql in two steps: Of turns named parameters into numbered ones or returns null,
 * and ValuesOf then lines up the given values with those numbers.
 */
using Varnicle.Server.Storage;

namespace Varnicle.Server.Tests.Storage;

/// <summary>Statements rewritten into PostgreSQL's positional form: each name once, in order; texts it cannot rewrite safely keep their names.</summary>
public sealed class PositionalSqlTests
{
    [Theory]
    [InlineData("UPDATE t SET a = @A, b = @B WHERE a < @A", "UPDATE t SET a = $1, b = $2 WHERE a < $1", "@A @B")]
    [InlineData("SELECT CAST(@At AS BIGINT) FROM t WHERE k = @Key_2;", "SELECT CAST($1 AS BIGINT) FROM t WHERE k = $2;", "@At @Key_2")]
    [InlineData("DELETE FROM t WHERE a = @A; DELETE FROM u WHERE a = @A", null, null)]
    [InlineData("SELECT 1 FROM t WHERE name = '@A'", null, null)]
    [InlineData("SELECT $1 FROM t", null, null)]
    public void A_statement_is_rewritten_once_or_left_with_its_names(string sql, string? text, string? names)
    {
        var positional = PositionalSql.Of(sql);

        Assert.Equal(text, positional?.Text);
        Assert.Equal(names, positional is null ? null : string.Join(' ', positional.Names));
    }

    [Fact]
    public void Values_go_in_the_order_of_the_names_and_a_name_not_given_keeps_the_names()
    {
        var positional = PositionalSql.Of("UPDATE t SET a = @A, b = @B WHERE c = @C")!;

        Assert.Equal([1L, null, "c"], positional.ValuesOf([("@C", "c"), ("@A", 1L), ("@B", null), ("@Other", 9L)]));
        Assert.Null(positional.ValuesOf([("@A", 1L), ("@B", 2L)]));
    }
}
