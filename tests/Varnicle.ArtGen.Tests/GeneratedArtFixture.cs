using Varnicle.ArtGen.Output;

namespace Varnicle.ArtGen.Tests;

/// <summary>Draws the whole art set once per test class that needs it; drawing takes about a second.</summary>
public sealed class GeneratedArtFixture
{
    public GeneratedArtFixture()
    {
        (Art, Files) = ArtBuilder.Build();
    }

    public GeneratedArt Art { get; }

    public ContentSet Files { get; }

    public byte[] File(string path) => Files.Files.First(f => f.Key == path).Value;
}
