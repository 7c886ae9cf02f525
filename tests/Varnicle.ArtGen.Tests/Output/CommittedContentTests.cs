/*
 * Compares the Content folder in the source tree with files freshly made in memory by
 * GeneratedArtFixture. Sprites and sounds go through Differences, while fonts are checked by their
 * first bytes and their licence text. ContentRoot finds the folder from where the tests run, so
 * they need the source tree around them.
 */
using Varnicle.ArtGen.Output;

namespace Varnicle.ArtGen.Tests.Output;

/// <summary>
/// The committed sprites and sounds are exactly what the generator draws, so a change to the
/// drawing code without regenerating (or a hand edit that the next run would undo) shows up here.
/// </summary>
public class CommittedContentTests(GeneratedArtFixture fixture) : IClassFixture<GeneratedArtFixture>
{
    private readonly GeneratedArtFixture fixture = fixture;

    private static string ContentRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs until a folder holds the solution file. Above the drive's root Parent is null,
        // which ends the loop and fails the assertion below.
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Varnicle.slnx")))
        {
            dir = dir.Parent;
        }

        Assert.NotNull(dir);
        return Path.Combine(dir.FullName, "src", "Varnicle.Game", "Content");
    }

    [Fact]
    public void Committed_sprites_and_sounds_match_a_fresh_run()
    {
        var differences = fixture.Files.Differences(ContentRoot());

        Assert.True(differences.Count == 0,
            "Regenerate with: dotnet run --project tools/Varnicle.ArtGen -- src/Varnicle.Game/Content\n" + string.Join('\n', differences));
    }

    [Fact]
    public void Drawing_twice_gives_the_same_bytes()
    {
        // A second build is compared with the fixture's, so drawing that depends on time, unseeded
        // randomness or leftover state shows up.
        var (_, again) = ArtBuilder.Build();

        // The names are compared first, in order, because Zip pairs by position and stops at the
        // shorter list, which would hide a missing file.
        Assert.Equal(fixture.Files.Files.Select(f => f.Key), again.Files.Select(f => f.Key));
        Assert.All(fixture.Files.Files.Zip(again.Files), pair => Assert.True(pair.First.Value.AsSpan().SequenceEqual(pair.Second.Value), pair.First.Key));
    }

    [Theory]
    [InlineData("DejaVuSans.ttf")]
    [InlineData("DejaVuSans-Bold.ttf")]
    [InlineData("DejaVuSansMono.ttf")]
    public void The_fonts_are_committed_as_truetype_files(string font)
    {
        var bytes = File.ReadAllBytes(Path.Combine(ContentRoot(), "fonts", font));

        Assert.Equal(new byte[] { 0, 1, 0, 0 }, bytes[..4]);
    }

    [Fact]
    public void The_font_licence_is_committed_next_to_the_fonts()
    {
        var licence = File.ReadAllText(Path.Combine(ContentRoot(), "fonts", "LICENSE-DejaVu.txt"));

        Assert.Contains("Bitstream", licence, StringComparison.Ordinal);
        Assert.Contains("Permission is hereby granted", licence, StringComparison.Ordinal);
    }
}
